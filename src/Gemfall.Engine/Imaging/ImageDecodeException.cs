namespace Gemfall.Engine.Imaging;

/// <summary>The bytes are no picture this codec reads, or the picture is beyond the limits.</summary>
public sealed class ImageDecodeException(string message) : Exception(message);
