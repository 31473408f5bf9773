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
        Vector2 highlight = cut.Highlight;

        canvas.Fill(shape, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            // Work in the cut's own units.
            float ux = (x - offset.X) / scale, uy = (y - offset.Y) / scale;
            float ud = d / scale, upx = px / scale;
            var rel = new Vector2(ux - cut.Centre.X, uy - cut.Centre.Y);
            float table = cut.Shape(cut.Centre.X + rel.X / cut.Table, cut.Centre.Y + rel.Y / cut.Table) * cut.Table;

            Color body;
            float angle = GemCut.Wrap(MathF.Atan2(rel.Y, rel.X));
            int k = Sector(cut.FacetEdges, angle, out float edgeGap, out float mid, out float span);
            float brightness;
            // Where the point sits between the table's edge (0) and the girdle (1).
            float t = table <= 0f ? 0f : table / MathF.Max(table - ud, 1e-5f);
            if (table < 0f)
            {
                brightness = 0.35f - 0.18f * (ux + uy);
            }
            else
            {
                // Two rows of crown facets, as a brilliant is cut: a gentle upper row of one facet per side, and a
                // steeper lower row split in two along each side's middle, so every side shows three planes.
                float facing = mid, tilt = 0.62f;
                if (t > 0.5f)
                {
                    float half = GemCut.Wrap(angle - mid + MathF.PI) - MathF.PI;
                    facing = mid + MathF.Sign(half) * span * 0.36f;
                    tilt = 1.05f;
                }

                var n = Vector3.Normalize(new Vector3(MathF.Cos(facing) * tilt, MathF.Sin(facing) * tilt, 1f));
                brightness = (Vector3.Dot(n, Sdf.Light) - 0.6f) * 2.4f;
                // Odd sides a shade apart, so neighbouring facets never melt into one.
                brightness += (k & 1) == 0 ? 0.06f : -0.06f;
                brightness -= 0.18f * Math.Clamp(1f + ud / 0.3f, 0f, 1f);
            }

            // Overall: light at the top left, shade at the bottom right.
            brightness -= 0.22f * (ux + uy) * 0.5f;
            body = brightness >= 0f ? Sdf.Mix(colour, light, MathF.Min(brightness, 1f)) : Sdf.Mix(colour, deep, MathF.Min(-brightness, 1f));

            // Facet edges: thin lighter lines along the table, between the sides, between the two rows and down
            // the middle of the lower row.
            float line = 1f - Math.Clamp((MathF.Abs(table) - 0.008f) / upx, 0f, 1f);
            if (table > 0f)
            {
                float r = rel.Length();
                float gap = edgeGap * r;
                line = MathF.Max(line, 1f - Math.Clamp((gap - 0.006f) / upx, 0f, 1f));
                float row = MathF.Abs(table + ud) * 0.5f;
                line = MathF.Max(line, 0.8f * (1f - Math.Clamp((row - 0.005f) / upx, 0f, 1f)));
                if (t > 0.5f)
                {
                    float split = MathF.Sin(MathF.Abs(GemCut.Wrap(angle - mid + MathF.PI) - MathF.PI)) * r;
                    line = MathF.Max(line, 0.7f * (1f - Math.Clamp((split - 0.005f) / upx, 0f, 1f)));
                }
            }

            body = Sdf.Mix(body, Sdf.Lighten(body, 0.5f), line * 0.55f);

            // The glint on the table's top left and a small sparkle of light.
            var g = new Vector2(ux - highlight.X, uy - highlight.Y);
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
    private static int Sector(float[] edges, float angle, out float gap, out float mid, out float span)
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
        span = GemCut.Wrap(a1 - a0);
        if (span == 0f) span = MathF.PI * 2f;
        mid = a0 + span / 2f;
        return k;
    }
}
