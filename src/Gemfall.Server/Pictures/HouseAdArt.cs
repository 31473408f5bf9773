/*
 * Paints each picture into a byte array holding one palette index per pixel, row by row, then
 * encodes it. A draw method fills the background first, then the gems, then the text, and later
 * steps simply overwrite earlier ones, so that order decides what lies on top. The PNG path looks
 * the indices up in the palette and encodes frame 0 as RGBA, while the GIF path hands all frames
 * and the palette to GifWriter unchanged. The only shared state is the palette and font tables,
 * which are built once and only read; every call draws anew.
 */
namespace Gemfall.Server.Pictures;

/// <summary>
/// The house ads this server hands out, drawn here: a banner and a full-screen picture, each as a still PNG and as a
/// looping GIF of gems sparkling across the night-sky gradient, labelled in a small pixel font so that nobody takes
/// them for a real advertiser's.
/// </summary>
internal static class HouseAdArt
{
    public const int BannerWidth = 640;
    public const int BannerHeight = 100;
    public const int FullWidth = 540;
    public const int FullHeight = 960;
    /// <summary>
    /// The bob advances by π/4 per frame, so eight frames make one full sine turn and the last
    /// leads back into the first without a jump. Another count needs another step.
    /// </summary>
    public const int GifFrames = 8;

    /// <summary>
    /// Indices 0 to 23 are the gradient, 24 to 29 the gems, then white (30), outline (31) and teal
    /// (32). BuildPalette must add its colours in this same order.
    /// </summary>
    private const int GradientSteps = 24;
    private const byte White = GradientSteps + 6;
    private const byte Outline = GradientSteps + 7;
    private const byte Teal = GradientSteps + 8;

    private static readonly (byte R, byte G, byte B)[] Palette = BuildPalette();

    public static byte[] BannerPng() => Png(BannerWidth, BannerHeight, DrawBanner(0));

    public static byte[] FullScreenPng() => Png(FullWidth, FullHeight, DrawFull(0));

    /// <summary>
    /// Eight frames of 12 hundredths each make a loop of 0.96 seconds.
    /// </summary>
    public static byte[] BannerGif() =>
        GifWriter.Encode(BannerWidth, BannerHeight, Palette, Enumerable.Range(0, GifFrames).Select(DrawBanner).ToList(), 12);

    public static byte[] FullScreenGif() =>
        GifWriter.Encode(FullWidth, FullHeight, Palette, Enumerable.Range(0, GifFrames).Select(DrawFull).ToList(), 12);

    private static byte[] DrawBanner(int frame)
    {
        byte[] p = Background(BannerWidth, BannerHeight);
        // Three gems each side of the title, clear of its letters.
        for (int g = 0; g < 6; g++)
        {
            // Centres are 25, 65, 105 and 535, 575, 615. With radius 16 the gems end at x = 121
            // and resume at 519, while the title covers 130 to 509.
            int x = g < 3 ? 25 + g * 40 : 535 + (g - 3) * 40;
            int y = 50 + (int)Math.Round(Math.Sin((frame + g) * Math.PI / 4) * 8);
            Gem(p, BannerWidth, BannerHeight, x, y, 16, g);
        }
        Text(p, BannerWidth, BannerHeight, "GEMFALL HOUSE AD", 4, 42, White);
        return p;
    }

    private static byte[] DrawFull(int frame)
    {
        byte[] p = Background(FullWidth, FullHeight);
        for (int g = 0; g < 12; g++)
        {
            int col = g % 3, row = g / 3;
            // The highest gem tip is at 340 - 14 - 44 = 282, and "HOUSE AD" ends at row 265; the
            // lowest is at 788, above the last line at 860.
            int x = 110 + col * 160;
            // Below the title even at the top of their bob.
            int y = 340 + row * 130 + (int)Math.Round(Math.Sin((frame + g) * Math.PI / 4) * 14);
            // The remainder keeps the colour within the six gem entries; a 6 would select white.
            Gem(p, FullWidth, FullHeight, x, y, 44, g % 6);
        }
        Text(p, FullWidth, FullHeight, "GEMFALL", 12, 120, White);
        Text(p, FullWidth, FullHeight, "HOUSE AD", 8, 210, Teal);
        Text(p, FullWidth, FullHeight, "TAP TO VISIT", 5, 860, White);
        return p;
    }

    private static byte[] Background(int w, int h)
    {
        byte[] p = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            // Integer division gives equal bands: at height 960 each shade fills 40 rows.
            byte shade = (byte)Math.Min(GradientSteps - 1, y * GradientSteps / h);
            p.AsSpan(y * w, w).Fill(shade);
        }
        return p;
    }

    /// <summary>A gem of colour <paramref name="gem"/> with a dark rim and a white glint at its top left.</summary>
    private static void Gem(byte[] p, int w, int h, int cx, int cy, int r, int gem)
    {
        for (int y = cy - r; y <= cy + r; y++)
        {
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                // Adding the two distances, rather than squaring them, yields a diamond. The
                // outermost three values of d form the rim.
                int d = Math.Abs(x - cx) + Math.Abs(y - cy);
                if (d > r) continue;
                byte c = d > r - 3 ? Outline : (byte)(GradientSteps + gem);
                int gx = x - (cx - r / 3), gy = y - (cy - r / 3);
                // Tested last, so the glint wins over body and rim. For r = 16 its centre lies 5
                // pixels up and left, and squared distances below 10 are white.
                if (gx * gx + gy * gy < r * r / 25) c = White;
                p[y * w + x] = c;
            }
        }
    }

    /// <summary>Centred text in the pixel font, each font pixel <paramref name="scale"/> pixels wide.</summary>
    private static void Text(byte[] p, int w, int h, string text, int scale, int top, byte colour)
    {
        // Each character takes six columns, five of glyph and one of gap, and the gap after the
        // last is dropped: 16 characters at scale 4 give 380 pixels.
        int width = text.Length * 6 * scale - scale;
        int left = (w - width) / 2;
        for (int n = 0; n < text.Length; n++)
        {
            // A character without a glyph, such as the space, draws nothing but still takes up its
            // cell.
            if (!Font.TryGetValue(text[n], out string[]? rows)) continue;
            for (int fy = 0; fy < 7; fy++)
            {
                for (int fx = 0; fx < 5; fx++)
                {
                    if (rows[fy][fx] != '#') continue;
                    for (int sy = 0; sy < scale; sy++)
                    {
                        for (int sx = 0; sx < scale; sx++)
                        {
                            int x = left + (n * 6 + fx) * scale + sx, y = top + fy * scale + sy;
                            if (x >= 0 && y >= 0 && x < w && y < h) p[y * w + x] = colour;
                        }
                    }
                }
            }
        }
    }

    private static byte[] Png(int w, int h, byte[] indices)
    {
        byte[] rgba = new byte[w * h * 4];
        for (int i = 0; i < indices.Length; i++)
        {
            var (r, g, b) = Palette[indices[i]];
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = 255;
        }
        return PngWriter.Encode(w, h, rgba);
    }

    private static (byte R, byte G, byte B)[] BuildPalette()
    {
        var palette = new List<(byte, byte, byte)>();
        for (int i = 0; i < GradientSteps; i++)
        {
            // Dividing by 23 makes t run from exactly 0 to exactly 1, so both end colours appear.
            double t = i / (double)(GradientSteps - 1);
            palette.Add(((byte)(0x1B + (0x3A - 0x1B) * t), (byte)(0x10 + (0x1F - 0x10) * t), (byte)(0x36 + (0x6B - 0x36) * t)));
        }
        palette.AddRange([(0xE8, 0x36, 0x4F), (0xF3, 0x9A, 0x2B), (0xF7, 0xD9, 0x4C), (0x3C, 0xC4, 0x6A), (0x3A, 0x8D, 0xF0), (0xA8, 0x5B, 0xE8)]);
        palette.Add((0xFF, 0xFF, 0xFF));
        palette.Add((0x12, 0x0A, 0x24));
        palette.Add((0x19, 0xC2, 0xB0));
        return palette.ToArray();
    }

    /// <summary>
    /// Seven rows of five characters per glyph; Text indexes them unchecked, so a shorter one would
    /// throw. Only the capitals used in the captions are here, so new wording may need new glyphs.
    /// </summary>
    private static readonly Dictionary<char, string[]> Font = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
    };
}
