using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>Sprites of effects. White, so a renderer's colour tints them.</summary>
internal static class EffectPainter
{
    /// <summary>The stripe beam: a bright core with a wide glow, fading at its ends. Painted 8:1.</summary>
    public static void Beam(Bitmap c)
    {
        float half = c.Height / 2f / c.Scale;
        c.Fill((x, y) => MathF.Abs(y) - half, (x, y, _) =>
        {
            float v = MathF.Abs(y) / half;
            float ends = Sdf.Smoothstep(1f, 0.7f, MathF.Abs(x));
            float core = Sdf.Smoothstep(0.3f, 0.1f, v);
            float glow = (1f - v) * (1f - v);
            return Color.white.WithAlpha(MathF.Min(1f, core + 0.6f * glow) * ends);
        });
    }

    /// <summary>A four-pointed spark with a soft core: the particle of fireworks and glitter.</summary>
    public static void Spark(Bitmap c)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 1f), (x, y, _) =>
        {
            float ax = MathF.Abs(x), ay = MathF.Abs(y);
            float ray = MathF.Max(MathF.Max(0f, 1f - ax) * MathF.Max(0f, 1f - ay / 0.1f), MathF.Max(0f, 1f - ay) * MathF.Max(0f, 1f - ax / 0.1f));
            float r = MathF.Sqrt(x * x + y * y);
            float core = MathF.Max(0f, 1f - r / 0.35f);
            float glow = MathF.Max(0f, 1f - r) * 0.35f;
            return Color.white.WithAlpha(MathF.Min(1f, ray * ray + core * core + glow * glow));
        });
    }

    /// <summary>A ring of light that an explosion blows outwards.</summary>
    public static void Ring(Bitmap c)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 1f), (x, y, _) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float band = MathF.Abs(r - 0.78f);
            float a = MathF.Max(Sdf.Smoothstep(0.2f, 0f, band), 0.25f * Sdf.Smoothstep(0.8f, 0f, r));
            return Color.white.WithAlpha(a);
        });
    }

    /// <summary>A round glow, brightest in the middle.</summary>
    public static void Glow(Bitmap c)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 1f), (x, y, _) =>
        {
            float t = 1f - MathF.Sqrt(x * x + y * y);
            return Color.white.WithAlpha(t * t);
        });
    }

    /// <summary>A shard of a broken layer or gem: a small bevelled triangle.</summary>
    public static void Shard(Bitmap c)
    {
        Vector2[] v = [new(0f, -0.9f), new(0.8f, 0.6f), new(-0.7f, 0.75f)];
        Bitmap.Sdf s = (x, y) => Sdf.Polygon(x, y, v) - 0.05f;
        c.Fill(s, (x, y, d) => Color.Lerp(Color.white, new Color(0.7f, 0.7f, 0.75f), Math.Clamp((x + y) * 0.5f + 0.5f, 0f, 1f)));
    }
}
