namespace Gemfall.Server.Pictures;

/// <summary>
/// The card picture of a tournament, drawn here so the lobby has art without any download: the night-sky mine
/// gradient, a teal band, and a cut gem whose colour and shape follow from the tournament's key.
/// </summary>
internal static class TournamentArt
{
    public const int Width = 512;
    public const int Height = 256;

    // Ruby, amber, topaz, emerald, sapphire, amethyst.
    private static readonly (byte R, byte G, byte B)[] Gems =
    [
        (0xE8, 0x36, 0x4F), (0xF3, 0x9A, 0x2B), (0xF7, 0xD9, 0x4C), (0x3C, 0xC4, 0x6A), (0x3A, 0x8D, 0xF0), (0xA8, 0x5B, 0xE8),
    ];

    public static byte[] Draw(string key)
    {
        int pick = (int)(StableHash(key) % (uint)Gems.Length);
        (byte R, byte G, byte B) gem = Gems[pick];
        int sides = pick + 3 > 6 ? 8 : pick + 3;
        byte[] rgba = new byte[Width * Height * 4];
        double cx = Width / 2.0, cy = Height / 2.0, radius = Height * 0.34;
        for (int y = 0; y < Height; y++)
        {
            double t = y / (double)(Height - 1);
            for (int x = 0; x < Width; x++)
            {
                // Background: #1B1036 at the top to #3A1F6B at the bottom, with a teal band across the middle.
                double r = Lerp(0x1B, 0x3A, t), g = Lerp(0x10, 0x1F, t), b = Lerp(0x36, 0x6B, t);
                double band = Math.Max(0, 1 - Math.Abs(y - cy) / (Height * 0.16));
                r = Lerp(r, 0x19, band * 0.45);
                g = Lerp(g, 0xC2, band * 0.45);
                b = Lerp(b, 0xB0, band * 0.45);

                double dx = x - cx, dy = y - cy;
                double inside = PolygonDistance(dx, dy, sides, radius);
                if (inside < 0)
                {
                    // Lit from the top left, shaded to the bottom right.
                    double light = Math.Clamp(0.75 - (dx + dy) / (radius * 3.2), 0.35, 1.25);
                    r = Math.Min(255, gem.R * light);
                    g = Math.Min(255, gem.G * light);
                    b = Math.Min(255, gem.B * light);
                    if (inside > -4)
                    {
                        r *= 0.35;
                        g *= 0.35;
                        b *= 0.35;
                    }
                }
                int i = (y * Width + x) * 4;
                rgba[i] = (byte)r;
                rgba[i + 1] = (byte)g;
                rgba[i + 2] = (byte)b;
                rgba[i + 3] = 255;
            }
        }
        return PngWriter.Encode(Width, Height, rgba);
    }

    /// <summary>Distance-like measure to a regular polygon with a corner at the top: negative inside.</summary>
    private static double PolygonDistance(double x, double y, int sides, double radius)
    {
        double angle = Math.Atan2(y, x) + Math.PI / 2;
        double sector = 2 * Math.PI / sides;
        double local = ((angle % sector) + sector) % sector - sector / 2;
        double distance = Math.Sqrt(x * x + y * y) * Math.Cos(local);
        return distance - radius * Math.Cos(sector / 2);
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    private static uint StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char ch in text)
        {
            hash = (hash ^ ch) * 16777619;
        }
        return hash;
    }
}
