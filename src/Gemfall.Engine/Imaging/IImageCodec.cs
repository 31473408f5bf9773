namespace Gemfall.Engine.Imaging;

/// <summary>Picture decoding and encoding, independent of any window or GPU.</summary>
public interface IImageCodec
{
    ImageLimits Limits { get; }

    /// <summary>Reads the header only; throws <see cref="ImageDecodeException"/> when the bytes are no PNG, JPEG or GIF.</summary>
    ImageHeader ReadHeader(ReadOnlySpan<byte> bytes);

    /// <summary>Decodes a PNG, JPEG or (its first frame) GIF into RGBA.</summary>
    Texture Decode(byte[] bytes, string name = "image");

    /// <summary>All frames of a GIF (a still picture gives one frame).</summary>
    IReadOnlyList<GifFrame> DecodeGif(byte[] bytes, string name = "gif");

    byte[] EncodePng(Texture picture);
}
