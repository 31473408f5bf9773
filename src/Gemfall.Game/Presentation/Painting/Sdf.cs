using System.Runtime.CompilerServices;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>Signed distances (negative inside) of the shapes the art is built from, and small colour helpers. y points down.</summary>
internal static class Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    /// <summary>A box of half-size (bx, by) with corners rounded by <paramref name="round"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Box(float x, float y, float bx, float by, float round = 0f)
    {
        float qx = MathF.Abs(x) - bx + round, qy = MathF.Abs(y) - by + round;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    /// <summary>Distance to the segment a–b minus a radius: a capsule.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Capsule(float x, float y, Vector2 a, Vector2 b, float r)
    {
        var p = new Vector2(x, y);
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Any simple polygon, exact distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(float x, float y, Vector2[] v)
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }

        return s * MathF.Sqrt(d);
    }

    public static Vector2[] Regular(int sides, float radius, float startDegrees, Vector2 centre = default)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return points;
    }

    /// <summary>A star with <paramref name="points"/> points, the first pointing up.</summary>
    public static Vector2[] Star(int points, float outer, float inner, Vector2 centre = default)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / points;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }

        return v;
    }

    /// <summary>A blend of two distances that rounds the seam by <paramref name="k"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Smoothstep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>0 inside, 1 outside, blended over one pixel around the edge d = 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Step(float d, float pixel) => Math.Clamp(0.5f + d / pixel, 0f, 1f);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Darken(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public static Color Lighten(Color c, float t) => Color.Lerp(c, new Color(1f, 1f, 1f, c.a), t);

    /// <summary>Light from the top left, towards the viewer.</summary>
    public static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, -0.62f, 0.6f));

    /// <summary>
    /// Lambert light on a shape whose rim rises over <paramref name="bevel"/> units to a flat top: 1 on the flat
    /// top, more towards the light on the rim, less away from it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Bevel(Bitmap.Sdf sdf, float x, float y, float d, float bevel, float steep = 1f)
    {
        if (d < -bevel) return 1f;
        const float e = 0.004f;
        float gx = sdf(x + e, y) - sdf(x - e, y), gy = sdf(x, y + e) - sdf(x, y - e);
        var g = new Vector2(gx, gy);
        float len = g.Length();
        if (len < 1e-6f) return 1f;
        g /= len;
        float slope = steep * (1f - Math.Clamp(-d / bevel, 0f, 1f));
        var n = Vector3.Normalize(new Vector3(g.X * slope, g.Y * slope, 1f));
        return Vector3.Dot(n, Light) / Light.Z;
    }

    /// <summary>Smooth value noise in 0..1, repeatable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Noise(float x, float y, int seed = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int seed = 0)
    {
        float sum = 0, amp = 0.5f;
        for (int i = 0; i < 4; i++)
        {
            sum += amp * Noise(x, y, seed + i * 17);
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }

        return sum / 0.9375f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
