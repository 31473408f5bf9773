namespace Gemfall.Engine.Imaging;

/// <summary>What the header of a picture says, read without decoding its pixels.</summary>
public readonly record struct ImageHeader(ImageFormat Format, int Width, int Height, int FrameCount);
