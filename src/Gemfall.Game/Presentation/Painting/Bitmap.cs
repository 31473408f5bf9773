using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>
/// A picture being painted in code for the menus and the level map: premultiplied float RGBA, origin top left,
/// y down, one unit a pixel. Shapes are drawn from signed distance functions (negative inside, in pixels), so
/// every edge is anti-aliased and the same code paints any size. The board's pictures use <see cref="Picture"/>,
/// which works in world units instead.
/// </summary>
internal sealed class Bitmap
{
    public delegate float Sdf(float x, float y);
    public delegate Color Shader(float x, float y, float distance);

    private readonly float[] _px;

    public int Width { get; }
    public int Height { get; }

    public Bitmap(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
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

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0f) continue;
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
