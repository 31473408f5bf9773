using System.Runtime.CompilerServices;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>
/// A picture being painted: premultiplied float RGBA, rows from the top. Painters work in their own units with
/// the origin at the centre and y pointing down; <see cref="Pixel"/> is the size of one pixel in those units,
/// so shaders can soften their inner edges by exactly one pixel. Shape edges come from signed distances and are
/// supersampled where they cross a pixel.
/// </summary>
internal sealed class Picture
{
    public delegate float Sdf(float x, float y);
    public delegate Color Shader(float x, float y, float d);

    // A rotated 2 x 2 grid: four samples that still separate near-horizontal and near-vertical edges.
    private static readonly (float X, float Y)[] SubSamples = [(0.125f, 0.375f), (0.375f, -0.125f), (-0.125f, -0.375f), (-0.375f, 0.125f)];

    private readonly float[] _px;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels per unit.</summary>
    public float Scale { get; }
    public float Pixel => 1f / Scale;

    /// <param name="halfWidth">Units from the centre to the left and right edges.</param>
    public Picture(int width, int height, float halfWidth)
    {
        Width = width;
        Height = height;
        Scale = width / (2f * halfWidth);
        _px = new float[width * height * 4];
    }

    private float X(float px) => (px - Width / 2f) / Scale;
    private float Y(float py) => (py - Height / 2f) / Scale;

    /// <summary>Paints the inside of <paramref name="sdf"/> (negative inside) with <paramref name="shade"/>.</summary>
    /// <param name="within">Where the shape can be, in units (x0, y0, x1, y1); nothing outside is looked at.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Sdf sdf, Shader shade, float alpha = 1f, (float X0, float Y0, float X1, float Y1)? within = null)
    {
        float edge = 1.5f * Pixel;
        var (px0, py0, px1, py1) = Rows(within);
        for (int py = py0; py < py1; py++)
        {
            float y = Y(py + 0.5f);
            for (int px = px0; px < px1; px++)
            {
                float x = X(px + 0.5f);
                float d = sdf(x, y);
                if (d > edge) continue;
                if (d < -edge)
                {
                    Blend(px, py, shade(x, y, d), alpha);
                    continue;
                }

                // Near the edge: four samples, each with its own coverage.
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var (ox, oy) in SubSamples)
                {
                    float sx = x + ox * Pixel, sy = y + oy * Pixel;
                    float sd = sdf(sx, sy);
                    float cover = Math.Clamp(0.5f - sd * Scale * 2f, 0f, 1f);
                    if (cover <= 0f) continue;
                    Color c = shade(sx, sy, sd);
                    float ca = c.a * cover;
                    r += c.r * ca; g += c.g * ca; b += c.b * ca; a += ca;
                }

                if (a <= 0f) continue;
                BlendPremultiplied(px, py, r / 4f, g / 4f, b / 4f, a / 4f, alpha);
            }
        }
    }

    /// <summary>A soft halo outside <paramref name="sdf"/>, fading to nothing at <paramref name="radius"/> units out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Halo(Sdf sdf, Color colour, float radius, float strength, (float X0, float Y0, float X1, float Y1)? within = null)
    {
        var (px0, py0, px1, py1) = Rows(within, radius);
        for (int py = py0; py < py1; py++)
        {
            float y = Y(py + 0.5f);
            for (int px = px0; px < px1; px++)
            {
                float d = sdf(X(px + 0.5f), y);
                if (d >= radius) continue;
                float t = d <= 0f ? 1f : 1f - d / radius;
                Blend(px, py, colour, t * t * strength);
            }
        }
    }

    /// <summary>The pixel range of a box in units, grown by <paramref name="margin"/> units and a pixel.</summary>
    private (int X0, int Y0, int X1, int Y1) Rows((float X0, float Y0, float X1, float Y1)? within, float margin = 0f)
    {
        if (within is not { } b) return (0, 0, Width, Height);
        float m = margin + 2f * Pixel;
        int x0 = Math.Max(0, (int)MathF.Floor((b.X0 - m) * Scale + Width / 2f));
        int x1 = Math.Min(Width, (int)MathF.Ceiling((b.X1 + m) * Scale + Width / 2f));
        int y0 = Math.Max(0, (int)MathF.Floor((b.Y0 - m) * Scale + Height / 2f));
        int y1 = Math.Min(Height, (int)MathF.Ceiling((b.Y1 + m) * Scale + Height / 2f));
        return (x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    public void Blend(int px, int py, Color c, float alpha = 1f)
    {
        float a = c.a * alpha;
        if (a <= 0f) return;
        BlendPremultiplied(px, py, c.r * a, c.g * a, c.b * a, a, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlendPremultiplied(int px, int py, float r, float g, float b, float a, float alpha)
    {
        r *= alpha; g *= alpha; b *= alpha; a *= alpha;
        int i = (py * Width + px) * 4;
        float k = 1f - a;
        _px[i] = r + _px[i] * k;
        _px[i + 1] = g + _px[i + 1] * k;
        _px[i + 2] = b + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0.0005f) continue;
            float inv = 1f / a;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }

        return new Texture(name, Width, Height, bytes);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
