/*
 * Paints pictures into a float buffer on the CPU and turns it into an opaque texture. Gradient
 * fills the background first, as it overwrites every pixel; Draw then blends pictures over it in
 * call order, later ones on top. Draw walks the target pixels, maps each back into the picture and
 * asks Sample for a smoothed colour. ToTexture rounds the buffer to bytes.
 */
using Gemfall.Engine;

namespace Gemfall.Tools.Art;

/// <summary>A small software compositor for the preview sheets: scaled, rotated, tinted pictures over a background.</summary>
internal sealed class Compositor(int width, int height)
{
    /// <summary>
    /// Four floats per pixel (r, g, b, a), row by row. At width 10, pixel (3, 2) starts at (2 * 10
    /// + 3) * 4 = 92.
    /// </summary>
    private readonly float[] _px = new float[width * height * 4];

    public int Width { get; } = width;
    public int Height { get; } = height;

    public void Gradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // Without the cast, integer division would give 0 for every row.
            Color c = Color.Lerp(top, bottom, y / (float)Height);
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                _px[i] = c.r; _px[i + 1] = c.g; _px[i + 2] = c.b; _px[i + 3] = 1f;
            }
        }
    }

    /// <summary>Draws <paramref name="t"/> centred at (cx, cy) in pixels, w × h pixels, turned counter-clockwise by degrees.</summary>
    public void Draw(Texture t, float cx, float cy, float w, float h, float degrees = 0f, Color? tint = null)
    {
        Color k = tint ?? Color.white;
        // The angle is negated because y grows downwards. At 90 degrees cos is 0 and sin is -1, so
        // a point 10 above the centre (dy = -10) maps to u = 10: the picture's right side points
        // up.
        float a = -degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Half the size of the turned picture's bounding box, plus one pixel for the soft edge:
        // 100 × 40 at 90 degrees gives ex = 21, ey = 51.
        float ex = (MathF.Abs(w * cos) + MathF.Abs(h * sin)) / 2f + 1f, ey = (MathF.Abs(w * sin) + MathF.Abs(h * cos)) / 2f + 1f;
        for (int y = (int)MathF.Max(0, cy - ey); y < MathF.Min(Height, cy + ey); y++)
        {
            for (int x = (int)MathF.Max(0, cx - ex); x < MathF.Min(Width, cx + ex); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Back into the picture's frame (screen y is down; the turn is counter-clockwise on screen).
                float u = dx * cos + dy * sin, v = -dx * sin + dy * cos;
                // Texel centres lie on whole numbers here, hence the -0.5: at u = 0 a 32-texel
                // width gives 15.5, midway between texels 15 and 16.
                float su = (u / w + 0.5f) * t.width - 0.5f, sv = (v / h + 0.5f) * t.height - 0.5f;
                // A border of one texel is let through, where Sample fades the edge into
                // transparency.
                if (su < -1 || sv < -1 || su > t.width || sv > t.height) continue;
                Color c = Sample(t, su, sv) * k;
                if (c.a <= 0f) continue;
                int i = (y * Width + x) * 4;
                _px[i] = c.r * c.a + _px[i] * (1f - c.a);
                _px[i + 1] = c.g * c.a + _px[i + 1] * (1f - c.a);
                _px[i + 2] = c.b * c.a + _px[i + 2] * (1f - c.a);
            }
        }
    }

    private static Color Sample(Texture t, float x, float y)
    {
        // Floor, not a plain cast: -0.5 must become -1 with fx = 0.5, while a cast would give 0.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color P(int px, int py) => px < 0 || py < 0 || px >= t.width || py >= t.height ? Color.clear : t.GetPixel(px, py);
        // Colours are weighted by alpha before mixing and divided by it at the end, so transparent
        // texels don't bleed their colour into the edges.
        Color Pm(int px, int py) { Color c = P(px, py); return new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a); }
        Color top = Color.Lerp(Pm(x0, y0), Pm(x0 + 1, y0), fx), bottom = Color.Lerp(Pm(x0, y0 + 1), Pm(x0 + 1, y0 + 1), fx);
        Color m = Color.Lerp(top, bottom, fy);
        return m.a <= 0f ? Color.clear : new Color(m.r / m.a, m.g / m.a, m.b / m.a, m.a);
    }

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        // Adding 0.5 rounds to the nearest step: 0.5 becomes 128.
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)(_px[i] * 255f + 0.5f), 0, 255);
        for (int i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
        return new Texture(name, Width, Height, bytes);
    }
}
