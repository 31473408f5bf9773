/*
 * Tells picture kinds apart; Unknown is the value of a default ImageHeader.
 */
namespace Gemfall.Engine.Imaging;

public enum ImageFormat { Unknown, Png, Jpeg, Gif }
