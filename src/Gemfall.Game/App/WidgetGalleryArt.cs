namespace Gemfall.Game.App;

/// <summary>The gallery's animated picture, painted and encoded here so the gallery needs no asset file.</summary>
internal static class WidgetGalleryArt
{
    public const int GifSize = 48, GifFrames = 8;

    /// <summary>
    /// A GIF of a gem with a spark circling it, eight frames of 100 ms. The LZW stream is written the simplest
    /// valid way: a clear code before every pair of pixels, so the code width never grows.
    /// </summary>
    public static byte[] SparkGif()
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        b.AddRange([GifSize, 0, GifSize, 0, 0xF1, 0, 0]);
        b.AddRange([20, 24, 48, 220, 40, 90, 255, 200, 40, 255, 255, 255]);
        b.AddRange([0x21, 0xFF, 11, .. "NETSCAPE2.0"u8.ToArray(), 3, 1, 0, 0, 0]);
        for (int f = 0; f < GifFrames; f++)
        {
            b.AddRange([0x21, 0xF9, 4, 0, 10, 0, 0, 0]);
            b.AddRange([0x2C, 0, 0, 0, 0, GifSize, 0, GifSize, 0, 0]);
            b.Add(2);
            var codes = new List<(int, int)>();
            double a = f * Math.PI * 2 / GifFrames;
            double sx = GifSize / 2.0 + Math.Sin(a) * 17, sy = GifSize / 2.0 - Math.Cos(a) * 17;
            for (int p = 0; p < GifSize * GifSize; p++)
            {
                int x = p % GifSize, y = p / GifSize;
                double dx = x - GifSize / 2.0 + 0.5, dy = y - GifSize / 2.0 + 0.5;
                double ds = Math.Sqrt((x - sx + 0.5) * (x - sx + 0.5) + (y - sy + 0.5) * (y - sy + 0.5));
                int c = ds < 5 ? 2 : ds < 7 ? 3 : Math.Abs(dx) + Math.Abs(dy) < 13 ? 1 : 0;
                if (p % 2 == 0) codes.Add((4, 3));
                codes.Add((c, 3));
            }
            codes.Add((5, 3));
            var packed = Pack(codes);
            for (int i = 0; i < packed.Count; i += 255)
            {
                int n = Math.Min(255, packed.Count - i);
                b.Add((byte)n);
                b.AddRange(packed.GetRange(i, n));
            }
            b.Add(0);
        }
        b.Add(0x3B);
        return b.ToArray();
    }

    private static List<byte> Pack(List<(int Code, int Width)> codes)
    {
        var o = new List<byte>();
        int acc = 0, n = 0;
        foreach (var (c, width) in codes)
        {
            acc |= c << n;
            n += width;
            while (n >= 8) { o.Add((byte)acc); acc >>= 8; n -= 8; }
        }
        if (n > 0) o.Add((byte)acc);
        return o;
    }
}
