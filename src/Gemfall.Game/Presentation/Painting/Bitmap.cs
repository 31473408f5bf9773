using System.Runtime.CompilerServices;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>
/// A picture being painted in code: premultiplied float RGBA, rows from the top, y down. Shapes are drawn from
/// signed distance functions (negative inside), so every edge is anti-aliased and the same code paints any size.
/// Two ways to place them: the menus, HUD and map draw in pixels from the top left, each shape around a centre
/// (<see cref="Draw"/>, <see cref="Fill(float, float, float, Sdf, Color, float)"/>, <see cref="Glow"/>); the board's
/// pieces are drawn in their own units with the origin at the middle of the picture
/// (<see cref="Fill(Sdf, Shader, float, ValueTuple{float, float, float, float}?)"/>), where <see cref="Pixel"/> is one
/// pixel in those units so shaders can soften their inner edges by exactly one pixel, and edges are supersampled.
/// </summary>
internal sealed class Bitmap
{
    public delegate float Sdf(float x, float y);
    public delegate Color Shader(float x, float y, float distance);

    // A rotated 2 x 2 grid: four samples that still separate near-horizontal and near-vertical edges.
    private static readonly (float X, float Y)[] SubSamples = [(0.125f, 0.375f), (0.375f, -0.125f), (-0.125f, -0.375f), (-0.375f, 0.125f)];

    private readonly float[] _px;

    // Supersampled edges leave specks of coverage far too faint to see; a picture painted in units drops them
    // rather than keep their colour in a pixel that shows as clear anyway.
    private readonly float _clearBelow;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels per unit.</summary>
    public float Scale { get; } = 1f;
    public float Pixel => 1f / Scale;

    /// <summary>A picture painted in pixels.</summary>
    public Bitmap(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    /// <summary>A picture painted in units around its middle.</summary>
    /// <param name="halfWidth">Units from the centre to the left and right edges.</param>
    public Bitmap(int width, int height, float halfWidth) : this(width, height)
    {
        Scale = width / (2f * halfWidth);
        _clearBelow = 0.0005f;
    }

    /// <summary>
    /// Replaces every pixel with a gradient from <paramref name="top"/> to <paramref name="bottom"/>;
    /// <paramref name="curve"/> below 1 moves the middle of it up.
    /// </summary>
    public void FillVertical(Color top, Color bottom, float curve = 1f)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = MathF.Pow((y + 0.5f) / Height, curve);
            var c = Color.Lerp(top, bottom, t);
            for (int x = 0; x < Width; x++) Set(x, y, c);
        }
    }

    /// <summary>
    /// Composites a straight top-to-bottom gradient over what is already painted: see-through colours let it
    /// show, unlike <see cref="FillVertical"/>, which replaces it.
    /// </summary>
    public void BlendVertical(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, (y + 0.5f) / Height);
            for (int x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    /// <summary>Composites <paramref name="c"/> (straight alpha) over the pixel with the given coverage.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.a * coverage;
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        _px[i] = c.r * a + _px[i] * k;
        _px[i + 1] = c.g * a + _px[i + 1] * k;
        _px[i + 2] = c.b * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>Adds light (for glows): brightens without covering.</summary>
    public void Add(int x, int y, Color c, float amount)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || amount <= 0f) return;
        int i = (y * Width + x) * 4;
        float a = c.a * amount;
        _px[i] = MathF.Min(1f, _px[i] + c.r * a);
        _px[i + 1] = MathF.Min(1f, _px[i + 1] + c.g * a);
        _px[i + 2] = MathF.Min(1f, _px[i + 2] + c.b * a);
        _px[i + 3] = MathF.Min(1f, _px[i + 3] + a);
    }

    private void Set(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        _px[i] = c.r * c.a; _px[i + 1] = c.g * c.a; _px[i + 2] = c.b * c.a; _px[i + 3] = c.a;
    }

    /// <summary>
    /// Paints a shape centred at (cx, cy) within <paramref name="extent"/> of it: <paramref name="sdf"/> gets pixel
    /// offsets from the centre and returns the signed distance in pixels; <paramref name="shade"/> colours each
    /// covered pixel.
    /// </summary>
    public void Draw(float cx, float cy, float extent, Sdf sdf, Shader shade, float alpha = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(cx - extent)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + extent));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - extent)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + extent));
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f - cy;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f - cx;
                float d = sdf(px, py);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(x, y, shade(px, py, d), cover * alpha);
            }
        }
    }

    /// <summary>Paints a shape in one colour.</summary>
    public void Fill(float cx, float cy, float extent, Sdf sdf, Color c, float alpha = 1f) =>
        Draw(cx, cy, extent, sdf, (_, _, _) => c, alpha);

    /// <summary>A soft halo outside (and inside) a shape, fading over <paramref name="reach"/> pixels.</summary>
    public void Halo(float cx, float cy, float extent, Sdf sdf, Color c, float reach, float strength)
    {
        int x0 = Math.Max(0, (int)(cx - extent)), x1 = Math.Min(Width - 1, (int)(cx + extent) + 1);
        int y0 = Math.Max(0, (int)(cy - extent)), y1 = Math.Min(Height - 1, (int)(cy + extent) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = sdf(x + 0.5f - cx, y + 0.5f - cy);
                float t = 1f - Math.Max(0f, d) / reach;
                if (t > 0f) Blend(x, y, c, t * t * strength);
            }
    }

    /// <summary>A soft round glow of light, strongest at the centre: a <see cref="Halo"/> of a point.</summary>
    public void Glow(float cx, float cy, float radius, Color c, float strength)
    {
        int x0 = Math.Max(0, (int)(cx - radius)), x1 = Math.Min(Width - 1, (int)(cx + radius) + 1);
        int y0 = Math.Max(0, (int)(cy - radius)), y1 = Math.Min(Height - 1, (int)(cy + radius) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float t = 1f - MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (t > 0f) Blend(x, y, c, t * t * strength);
            }
    }

    private float X(float px) => (px - Width / 2f) / Scale;
    private float Y(float py) => (py - Height / 2f) / Scale;

    /// <summary>Paints the inside of <paramref name="sdf"/> (in units, negative inside) with <paramref name="shade"/>.</summary>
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

    /// <summary>A soft halo outside <paramref name="sdf"/> (in units), fading to nothing at <paramref name="radius"/> units out.</summary>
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
            if (a <= _clearBelow) continue;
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
