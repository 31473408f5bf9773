/*
 * Checks that the image codec reads, writes and refuses pictures, using inputs built in memory.
 * Checker supplies pixels for PNG round trips, while Gif and its helper Pack write a small
 * animated GIF byte by byte. JPEG input comes from the StbImageWriteSharp writer. The refusal
 * tests pass tight ImageLimits to the codec and expect ImageDecodeException.
 */
using System.Buffers.Binary;
using Gemfall.Engine.Imaging;

namespace Gemfall.Engine.Tests.Imaging;

public class ImageCodecTests
{
    /// <summary>
    /// Odd squares are blue at half alpha, so a round trip that dropped or multiplied in alpha
    /// would change the pixels.
    /// </summary>
    private static Texture Checker(int w, int h)
    {
        var t = new Texture("c", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, ((x + y) & 1) == 0 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 0f, 1f, 0.5f));
        return t;
    }

    /// <summary>A GIF of <paramref name="frames"/> 2x2 frames, each a different colour of a 4-colour table.</summary>
    internal static byte[] Gif(int frames, int width = 2, int height = 2)
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        // Sizes are little-endian. The low three bits of 0xF1 are 1, which declares a table of
        // 2^(1+1) = 4 colours and must match the 12 bytes that follow.
        b.AddRange([(byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0xF1, 0, 0]);
        b.AddRange([255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255]);
        for (int f = 0; f < frames; f++)
        {
            b.AddRange([0x21, 0xF9, 4, 0, 10, 0, 0, 0]); // 100 ms
            // The frame itself is 2x2 whatever width and height are passed; those change only the
            // screen size in the header.
            b.AddRange([0x2C, 0, 0, 0, 0, 2, 0, 2, 0, 0]);
            // LZW, code size 2: clear (4), c, then 6 (= c c, not yet in the table), c, end (5); the
            // table reaches 8 entries before the end code, which therefore takes 4 bits.
            byte c = (byte)(f & 3);
            b.Add(2);
            var packed = Pack([(4, 3), (c, 3), (6, 3), (c, 3), (5, 4)]);
            b.Add((byte)packed.Length);
            b.AddRange(packed);
            b.Add(0);
        }
        b.Add(0x3B);
        return b.ToArray();
    }

    /// <summary>
    /// Packs codes with the lowest bit first, as GIF's LZW needs. For c = 1 the codes 4, 1, 6 fill
    /// 9 bits with value 396, so 0x8C goes out and one bit stays; 1 and 5 then bring it to 8 bits,
    /// 0x53.
    /// </summary>
    private static byte[] Pack((int Code, int Width)[] codes)
    {
        var o = new List<byte>();
        int acc = 0, n = 0;
        foreach (var (c, width) in codes)
        {
            acc |= c << n; n += width;
            while (n >= 8) { o.Add((byte)acc); acc >>= 8; n -= 8; }
        }
        // Leftover bits go out as a last byte padded with zeros. The codes used by Gif add up to
        // 16 bits, so they leave none.
        if (n > 0) o.Add((byte)acc);
        return o.ToArray();
    }

    [Fact]
    public void Png_round_trips_through_encode_and_decode_with_alpha()
    {
        var codec = new ImageCodec();
        var src = Checker(5, 3);
        var png = codec.EncodePng(src);
        Assert.Equal(new ImageHeader(ImageFormat.Png, 5, 3, 1), codec.ReadHeader(png));
        var back = codec.Decode(png);
        Assert.Equal(src.Pixels, back.Pixels);
    }

    [Fact]
    public void Gif_frames_come_out_with_their_colours_and_delays()
    {
        var codec = new ImageCodec();
        var frames = codec.DecodeGif(Gif(3));
        Assert.Equal(3, frames.Count);
        Assert.All(frames, f => Assert.Equal(100, f.DelayMs));
        // Frame f is filled with table entry f & 3, so frame 0 is red and frame 1 green.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), frames[0].Picture.GetPixel(1, 1));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), frames[1].Picture.GetPixel(0, 0));
        Assert.Equal(3, codec.ReadHeader(Gif(3)).FrameCount);
    }

    [Fact]
    public void A_png_claiming_a_huge_size_is_refused_from_its_header()
    {
        var codec = new ImageCodec(new ImageLimits(MaxWidth: 64, MaxHeight: 64, MaxPixels: 64 * 64));
        var png = codec.EncodePng(Checker(2, 2));
        // Offset 16 follows the 8-byte signature and the chunk's 4-byte length and 4-byte type.
        // The height stays 2, and the message check below ties the refusal to the claimed size
        // rather than to other damage.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 100_000); // width in IHDR
        var e = Assert.Throws<ImageDecodeException>(() => codec.Decode(png));
        Assert.Contains("100000 x 2", e.Message);
        // One pixel over the width limit, though far below the pixel limit. A codec with default
        // limits encodes it, so the refusal comes from decoding.
        Assert.Throws<ImageDecodeException>(() => codec.Decode(new ImageCodec().EncodePng(Checker(65, 1))));
    }

    [Fact]
    public void A_gif_with_too_many_frames_is_refused_before_decoding()
    {
        var codec = new ImageCodec(new ImageLimits(MaxFrames: 4));
        // The limit is inclusive: four frames pass and five do not.
        Assert.Equal(4, codec.DecodeGif(Gif(4)).Count);
        Assert.Throws<ImageDecodeException>(() => codec.DecodeGif(Gif(5)));
    }

    /// <summary>
    /// The last case opens with JPEG's start marker but has no frame header, so matching the first
    /// bytes is not enough.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0x00 })]
    public void Bytes_that_are_no_picture_are_refused(byte[] bytes)
    {
        Assert.Throws<ImageDecodeException>(() => new ImageCodec().Decode(bytes));
    }
}

public class JpegDecodeTests
{
    [Fact]
    public void A_jpeg_is_sized_from_its_frame_header_and_decodes()
    {
        var src = new Texture("j", 16, 8);
        // A flat value in all channels survives lossy compression closely, so the decoded red may
        // be held to within 10 of 200.
        for (int i = 0; i < src.Pixels.Length; i++) src.Pixels[i] = 200;
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(src.Pixels, 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 90);
        var codec = new ImageCodec();
        Assert.Equal(new ImageHeader(ImageFormat.Jpeg, 16, 8, 1), codec.ReadHeader(ms.ToArray()));
        var t = codec.Decode(ms.ToArray());
        Assert.Equal((16, 8), (t.width, t.height));
        Assert.InRange(t.Pixels[0], 190, 210);
    }
}
