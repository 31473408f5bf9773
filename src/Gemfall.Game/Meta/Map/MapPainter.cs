using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// A picture of the map being painted in code: premultiplied float RGBA, origin top left, y down. Shapes come
/// from signed distance functions (negative inside, in pixels), so every edge is anti-aliased at any size.
/// </summary>
internal sealed class MapPainter
{
    public delegate float Sdf(float x, float y);
    public delegate Color Shader(float x, float y, float distance);

    private readonly float[] _px;

    public int Width { get; }
    public int Height { get; }

    public MapPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public void FillVertical(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, (y + 0.5f) / Height);
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
        }
    }

    public void Blend(int x, int y, Color c, float coverage)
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

    /// <summary>Paints the shape <paramref name="sdf"/> (given offsets from the centre) within <paramref name="extent"/> of (cx, cy).</summary>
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
                if (cover > 0f) Blend(x, y, shade(px, py, d), cover * alpha);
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

    public void Glow(float cx, float cy, float radius, Color c, float strength) =>
        Halo(cx, cy, radius + 1f, (x, y) => MathF.Sqrt(x * x + y * y), c, radius, strength);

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

    // ---- shapes (y down, origin at the centre) ----

    public static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    public static float Ellipse(float x, float y, float rx, float ry)
    {
        // Close enough for soft shadows and pebbles: the circle distance in stretched space, scaled back.
        float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        return (k - 1f) * MathF.Min(rx, ry);
    }

    public static float RoundedBox(float x, float y, float bx, float by, float round)
    {
        float qx = MathF.Abs(x) - bx + round, qy = MathF.Abs(y) - by + round;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    /// <summary>A ring of radius <paramref name="r"/> and half thickness <paramref name="half"/>.</summary>
    public static float Ring(float x, float y, float r, float half) => MathF.Abs(MathF.Sqrt(x * x + y * y) - r) - half;

    /// <summary>A five-pointed star pointing up, outer radius <paramref name="r"/>, inner ratio <paramref name="rf"/>.</summary>
    public static float Star(float x, float y, float r, float rf = 0.5f)
    {
        const float k1x = 0.809017f, k1y = -0.58778525f;
        const float k2x = -k1x, k2y = k1y;
        float px = MathF.Abs(x), py = -y;
        float d = 2f * MathF.Max(k1x * px + k1y * py, 0f);
        px -= d * k1x; py -= d * k1y;
        d = 2f * MathF.Max(k2x * px + k2y * py, 0f);
        px -= d * k2x; py -= d * k2y;
        px = MathF.Abs(px);
        py -= r;
        float bax = rf * -k1y * r, bay = rf * k1x * r - r;
        float h = Math.Clamp((px * bax + py * bay) / (bax * bax + bay * bay), 0f, 1f);
        float ex = px - bax * h, ey = py - bay * h;
        return MathF.Sqrt(ex * ex + ey * ey) * MathF.Sign(py * bax - px * bay);
    }

    /// <summary>A regular polygon of <paramref name="sides"/> with circumradius <paramref name="r"/>, turned by <paramref name="turn"/>.</summary>
    public static float Polygon(float x, float y, float r, int sides, float turn = 0f)
    {
        float a = MathF.Atan2(x, -y) + turn;
        float seg = 2f * MathF.PI / sides;
        float local = a - seg * MathF.Floor(a / seg + 0.5f);
        float len = MathF.Sqrt(x * x + y * y);
        return len * MathF.Cos(local) - r * MathF.Cos(seg / 2f);
    }

    /// <summary>A line segment from (ax, ay) to (bx, by), <paramref name="half"/> thick on each side.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - half;
    }
}
