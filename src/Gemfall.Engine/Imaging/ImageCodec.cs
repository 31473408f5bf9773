/*
 * Recognises a picture by its leading bytes, refuses it if it breaks the limits, and only then
 * hands it to the stb decoder. Decode and DecodeGif both run ReadHeader, then CheckSize, before
 * any pixel work; ReadHeader itself reports sizes without judging them. Failures in parsing, in
 * the limits or in the decoder surface as ImageDecodeException, while OutOfMemoryException passes
 * through. The only state is the immutable Limits, and EncodePng does not consult it.
 */
using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Gemfall.Engine.Imaging;

/// <summary>
/// PNG and JPEG decoding, GIF frames and PNG encoding with the stb ports. The header is read by hand first
/// (dimensions, and for a GIF the number of frames, by walking its blocks) and checked against the limits
/// before the decoder allocates anything.
/// </summary>
public sealed class ImageCodec(ImageLimits? limits = null) : IImageCodec
{
    public ImageLimits Limits { get; } = limits ?? ImageLimits.Default;

    public ImageHeader ReadHeader(ReadOnlySpan<byte> b)
    {
        // 24 bytes cover the 8-byte signature, the chunk length and type, and the width and height
        // at 16 and 20, so the slices below stay in range.
        if (b.Length >= 24 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            if (!b.Slice(12, 4).SequenceEqual("IHDR"u8)) throw new ImageDecodeException("The PNG has no header chunk.");
            uint w = BinaryPrimitives.ReadUInt32BigEndian(b.Slice(16, 4));
            uint h = BinaryPrimitives.ReadUInt32BigEndian(b.Slice(20, 4));
            return new ImageHeader(ImageFormat.Png, Clamp(w), Clamp(h), 1);
        }
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
        {
            var (w, h) = JpegSize(b);
            return new ImageHeader(ImageFormat.Jpeg, w, h, 1);
        }
        if (b.Length >= 13 && (b[..6].SequenceEqual("GIF87a"u8) || b[..6].SequenceEqual("GIF89a"u8)))
        {
            int w = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(6, 2));
            int h = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(8, 2));
            // Counting may go one past the limit, so with MaxFrames 300 a result of 301 means "too
            // many" while the walk still ends early.
            return new ImageHeader(ImageFormat.Gif, w, h, CountGifFrames(b, Limits.MaxFrames + 1));
        }
        throw new ImageDecodeException("Not a PNG, JPEG or GIF picture.");
    }

    public Texture Decode(byte[] bytes, string name = "image")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var header = ReadHeader(bytes);
        CheckSize(header);
        ImageResult r;
        // The decoder is asked for four channels whatever the source holds, so the texture gets
        // RGBA even from a JPEG.
        try { r = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new ImageDecodeException("The picture is damaged: " + e.Message); }
        return new Texture(name, r.Width, r.Height, r.Data);
    }

    public IReadOnlyList<GifFrame> DecodeGif(byte[] bytes, string name = "gif")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var header = ReadHeader(bytes);
        CheckSize(header);
        // A still picture takes the single-picture path and becomes one frame with delay 0.
        if (header.Format != ImageFormat.Gif) return [new GifFrame(Decode(bytes, name), 0)];
        if (header.FrameCount > Limits.MaxFrames)
            throw new ImageDecodeException($"The GIF has more than {Limits.MaxFrames} frames.");
        // The product needs long: 4096 x 4096 x 300 overflows int. With the default limits, four
        // frames of 4096 x 4096 are exactly 67,108,864 pixels and pass; a fifth is refused.
        if ((long)header.Width * header.Height * header.FrameCount > Limits.MaxTotalFramePixels)
            throw new ImageDecodeException("The GIF's frames together are too large.");
        var frames = new List<GifFrame>(header.FrameCount);
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            foreach (var f in ImageResult.AnimatedGifFramesFromStream(stream, ReadComponents.RedGreenBlueAlpha))
            {
                // Checked again because the decoder finds frames by its own reading, which need
                // not agree with the header walk's count.
                if (frames.Count >= Limits.MaxFrames) throw new ImageDecodeException($"The GIF has more than {Limits.MaxFrames} frames.");
                // The decoder reuses its buffer from frame to frame.
                frames.Add(new GifFrame(new Texture($"{name}#{frames.Count}", f.Width, f.Height, (byte[])f.Data.Clone()), f.DelayInMs));
            }
        }
        catch (ImageDecodeException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new ImageDecodeException("The GIF is damaged: " + e.Message); }
        // A GIF whose walk counted zero frames passes the earlier checks, so the empty result is
        // caught here.
        if (frames.Count == 0) throw new ImageDecodeException("The GIF has no frame.");
        return frames;
    }

    public byte[] EncodePng(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(picture.Pixels, picture.width, picture.height, WriteComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Zero is refused first; the area is computed in long so that large sides cannot wrap below
    /// MaxPixels.
    /// </summary>
    private void CheckSize(ImageHeader h)
    {
        if (h.Width <= 0 || h.Height <= 0) throw new ImageDecodeException("The picture has no size.");
        if (h.Width > Limits.MaxWidth || h.Height > Limits.MaxHeight || (long)h.Width * h.Height > Limits.MaxPixels)
            throw new ImageDecodeException($"The picture is {h.Width} x {h.Height}, larger than allowed.");
    }

    /// <summary>
    /// A plain cast would turn 0xFFFFFFFF into -1; capping keeps the size positive, so CheckSize
    /// reports it as too large rather than as having no size.
    /// </summary>
    private static int Clamp(uint v) => v > int.MaxValue ? int.MaxValue : (int)v;

    /// <summary>
    /// Walks the marker segments after the two-byte start marker until a frame header gives the
    /// size. Running out of bytes or reaching the scan data first ends in an exception.
    /// </summary>
    private static (int W, int H) JpegSize(ReadOnlySpan<byte> b)
    {
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) throw new ImageDecodeException("The JPEG is damaged.");
            byte marker = b[i + 1];
            // Extra 0xFF bytes may pad a marker, so step one byte and look again.
            if (marker == 0xFF) { i++; continue; }
            // These markers stand alone with no length field; reading one would take the next
            // marker's bytes as a length.
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            int len = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 2, 2));
            // The length counts its own two bytes, so anything below 2 is invalid.
            if (len < 2) throw new ImageDecodeException("The JPEG is damaged.");
            // C4, C8 and CC lie inside the frame header range but carry no picture size.
            bool sof = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (sof)
            {
                // From the marker: two bytes of marker, two of length, one of precision, then
                // height at 5 and width at 7, nine in all.
                if (i + 9 > b.Length) break;
                int h = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 5, 2));
                int w = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 7, 2));
                return (w, h);
            }
            if (marker == 0xDA) break;
            i += 2 + len;
        }
        throw new ImageDecodeException("The JPEG has no frame header.");
    }

    /// <summary>Counts image descriptors by walking the GIF's blocks; stops counting at <paramref name="stopAt"/>.</summary>
    internal static int CountGifFrames(ReadOnlySpan<byte> b, int stopAt)
    {
        // The fixed header is 13 bytes, which the caller must have checked. A global colour table
        // follows when bit 7 is set: low bits 7 give 3 << 8 = 768 bytes, 256 colours of three
        // bytes.
        int i = 13;
        byte flags = b[10];
        if ((flags & 0x80) != 0) i += 3 << ((flags & 7) + 1);
        int frames = 0;
        while (i < b.Length)
        {
            byte kind = b[i++];
            if (kind == 0x3B) break; // trailer
            if (kind == 0x21)
            {
                if (i >= b.Length) break;
                i++; // label
                if (!SkipSubBlocks(b, ref i)) break;
            }
            else if (kind == 0x2C)
            {
                if (i + 9 > b.Length) break;
                byte f = b[i + 8];
                i += 9;
                if ((f & 0x80) != 0) i += 3 << ((f & 7) + 1);
                i++; // LZW minimum code size
                // Image data cut off before its terminator still counts as a frame.
                if (!SkipSubBlocks(b, ref i)) { frames++; break; }
                if (++frames >= stopAt) break;
            }
            else
            {
                throw new ImageDecodeException("The GIF is damaged.");
            }
        }
        return frames;
    }

    /// <summary>
    /// Each sub-block is a length byte and that many bytes; length 0 ends the chain. A length
    /// pointing past the end leaves i beyond the data, so the loop stops and the result is false.
    /// </summary>
    private static bool SkipSubBlocks(ReadOnlySpan<byte> b, ref int i)
    {
        while (i < b.Length)
        {
            int n = b[i++];
            if (n == 0) return true;
            i += n;
        }
        return false;
    }
}
