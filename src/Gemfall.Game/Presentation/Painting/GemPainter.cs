using System.Runtime.CompilerServices;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>
/// Paints cut gems: a flat table facet in the middle, crown facets around it lit by their slope (light from the
/// top left, shade at the bottom right), faint facet edges, a glint and a thin dark outline.
/// </summary>
internal static class GemPainter
{
    private static readonly Color Ink = Color.FromHex("#140B28");

    /// <summary>The gem's outline at <paramref name="scale"/>, centred at <paramref name="offset"/>.</summary>
    public static Bitmap.Sdf ShapeAt(GemCut cut, float scale, Vector2 offset = default) =>
        (x, y) => cut.Shape((x - offset.X) / scale, (y - offset.Y) / scale) * scale;

    public static void Paint(Bitmap canvas, GemCut cut, Color colour, float scale = 1f, Vector2 offset = default, float alpha = 1f)
    {
        Bitmap.Sdf shape = ShapeAt(cut, scale, offset);
        float px = canvas.Pixel;
        float outline = 0.055f * scale;
        Color ink = Sdf.Mix(Sdf.Darken(colour, 0.35f), Ink, 0.55f);
        Color light = Sdf.Lighten(colour, 0.55f);
        Color deep = Sdf.Mix(Sdf.Darken(colour, 0.5f), Ink, 0.15f);

        canvas.Fill(shape, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            // Work in the cut's own units.
            float ux = (x - offset.X) / scale, uy = (y - offset.Y) / scale;
            float ud = d / scale, upx = px / scale;
            var rel = new Vector2(ux - cut.Centre.X, uy - cut.Centre.Y);
            float table = cut.Shape(cut.Centre.X + rel.X / cut.Table, cut.Centre.Y + rel.Y / cut.Table) * cut.Table;

            Color body;
            float angle = GemCut.Wrap(MathF.Atan2(rel.Y, rel.X));
            int k = Sector(cut.FacetEdges, angle, out float edgeGap);
            float brightness;
            if (table < 0f)
            {
                brightness = 0.35f - 0.18f * (ux + uy);
            }
            else
            {
                float mid = MidAngle(cut.FacetEdges, k);
                var n = Vector3.Normalize(new Vector3(MathF.Cos(mid) * 0.75f, MathF.Sin(mid) * 0.75f, 1f));
                brightness = (Vector3.Dot(n, Sdf.Light) - 0.6f) * 2.1f;
                // Facets darken a little towards the girdle, as if they curved away.
                brightness -= 0.25f * Math.Clamp(1f + ud / 0.3f, 0f, 1f);
            }

            // Overall: light at the top left, shade at the bottom right.
            brightness -= 0.22f * (ux + uy) * 0.5f;
            body = brightness >= 0f ? Sdf.Mix(colour, light, MathF.Min(brightness, 1f)) : Sdf.Mix(colour, deep, MathF.Min(-brightness, 1f));

            // Facet edges: thin lighter lines along the table and between crown facets.
            float line = 1f - Math.Clamp((MathF.Abs(table) - 0.008f) / upx, 0f, 1f);
            if (table > 0f)
            {
                float gap = edgeGap * rel.Length();
                line = MathF.Max(line, 1f - Math.Clamp((gap - 0.006f) / upx, 0f, 1f));
            }

            body = Sdf.Mix(body, Sdf.Lighten(body, 0.5f), line * 0.45f);

            // The glint on the table's top left and a small sparkle of light.
            var g = new Vector2(ux - cut.Centre.X + 0.3f, uy - cut.Centre.Y + 0.33f);
            float gx = g.X * 0.8f + g.Y * 0.6f, gy = -g.X * 0.6f + g.Y * 0.8f;
            float e = gx * gx / 0.03f + gy * gy / 0.006f;
            if (e < 1f) body = Sdf.Mix(body, Color.white, 0.85f * Sdf.Smoothstep(1f, 0.4f, e));
            float dot = Vector2.Distance(new Vector2(ux, uy), cut.Centre + new Vector2(0.28f, 0.3f));
            body = Sdf.Mix(body, Sdf.Darken(deep, 0.9f), 0.25f * Sdf.Smoothstep(0.45f, 0f, dot) * (table > 0 ? 1f : 0.4f));

            // The outline.
            return Sdf.Mix(body, ink, Sdf.Step(ud + outline / scale, upx));
        }, alpha, (offset.X - scale, offset.Y - scale, offset.X + scale, offset.Y + scale));
    }

    /// <summary>The sector of <paramref name="angle"/> and its angular distance to the nearest facet edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Sector(float[] edges, float angle, out float gap)
    {
        int n = edges.Length;
        int k = n - 1;
        for (int i = 0; i < n; i++)
        {
            if (angle < edges[i])
            {
                k = i - 1;
                break;
            }
        }

        if (k < 0) k = n - 1;
        float a0 = edges[k], a1 = edges[(k + 1) % n];
        float d0 = GemCut.Wrap(angle - a0), d1 = GemCut.Wrap(a1 - angle);
        gap = MathF.Sin(MathF.Min(MathF.Min(d0, d1), MathF.PI / 2f));
        return k;
    }

    private static float MidAngle(float[] edges, int k)
    {
        float a0 = edges[k], a1 = edges[(k + 1) % edges.Length];
        float span = GemCut.Wrap(a1 - a0);
        if (span == 0f) span = MathF.PI * 2f;
        return a0 + span / 2f;
    }
}
