namespace Gemfall.Engine.Imaging;

/// <summary>Scales pictures down for display (avatars, downloaded banners) so they do not keep full-size pixels.</summary>
public static class PictureScaling
{
    /// <summary>
    /// The picture scaled down to fit in <paramref name="maxWidth"/> × <paramref name="maxHeight"/> with its aspect
    /// kept, each new pixel the average of the source pixels it covers; the picture itself when it already fits.
    /// </summary>
    public static Texture FitWithin(Texture source, int maxWidth, int maxHeight)
    {
        if (maxWidth <= 0 || maxHeight <= 0) throw new ArgumentOutOfRangeException(nameof(maxWidth));
        if (source.width <= maxWidth && source.height <= maxHeight) return source;
        double k = Math.Min((double)maxWidth / source.width, (double)maxHeight / source.height);
        int w = Math.Max(1, (int)Math.Round(source.width * k)), h = Math.Max(1, (int)Math.Round(source.height * k));
        w = Math.Min(w, maxWidth);
        h = Math.Min(h, maxHeight);
        var dst = new byte[w * h * 4];
        var src = source.Pixels;
        for (int y = 0; y < h; y++)
        {
            int y0 = y * source.height / h, y1 = Math.Max(y0 + 1, (y + 1) * source.height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * source.width / w, x1 = Math.Max(x0 + 1, (x + 1) * source.width / w);
                // Colours are averaged weighted by alpha, so transparent pixels do not darken the edges.
                long r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * source.width + sx) * 4;
                        int al = src[i + 3];
                        r += src[i] * al; g += src[i + 1] * al; b += src[i + 2] * al; a += al;
                        n++;
                    }
                int o = (y * w + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)(r / a); dst[o + 1] = (byte)(g / a); dst[o + 2] = (byte)(b / a);
                }
                dst[o + 3] = (byte)(a / n);
            }
        }
        return new Texture(source.name, w, h, dst) { Smooth = source.Smooth };
    }
}
