/*
 * Paints the layers of a board cell by handing distance functions and colour lambdas to
 * Bitmap.Fill, which runs both for the pixels it covers. A caller makes a bitmap with New and
 * passes it to one or more painters; each composites over what is already there, so the order of
 * calls decides what lies on top. Nothing is kept between calls except the pixels in the bitmap.
 * Coordinates have y down, so a negative x + y means the top left, where the light comes from, and
 * px is one pixel in units, used to soften inner lines.
 */
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>Pictures of the board's cells and layers, painted on [-1, 1]² for a cell 1.2 world units wide.</summary>
internal static class CellPainter
{
    public const float Half = 1f;
    private static readonly Color Ink = Color.FromHex("#140B28");

    /// <summary>
    /// Square on purpose: Bitmap derives its scale from the width alone. A size of 128 gives 64
    /// pixels per unit, so one pixel is 1/64 unit.
    /// </summary>
    public static Bitmap New(int size) => new(size, size, Half);

    /// <summary>
    /// The outline shared by the layers, so that they line up when stacked; changing it moves the
    /// rims, bevels and clipping that are measured from it.
    /// </summary>
    private static float Tile(float x, float y) => Sdf.Box(x, y, 0.93f, 0.93f, 0.2f);

    /// <summary>A slate cell: a rounded square, lighter at the top, with a soft inner rim.</summary>
    public static void Cell(Bitmap c, Color tone)
    {
        float px = c.Pixel;
        c.Fill(Tile, (x, y, d) =>
        {
            Color col = Sdf.Mix(Sdf.Lighten(tone, 0.06f), Sdf.Darken(tone, 0.86f), (y + 1f) * 0.5f);
            // A faint bevel: light on the top-left rim, dark on the bottom-right one.
            float rim = Sdf.Smoothstep(-0.1f, -0.02f, d);
            // Runs from 1 at the top left to -1 at the bottom right. At (0.9, -0.9) it is 0, so
            // the rim fades out at the other two corners.
            float side = Math.Clamp(-(x + y) * 0.7f, -1f, 1f);
            col = side > 0 ? Sdf.Mix(col, Sdf.Lighten(tone, 0.25f), rim * side * 0.8f) : Sdf.Mix(col, Sdf.Darken(tone, 0.6f), rim * -side * 0.8f);
            return col;
        });
    }

    /// <summary>Ice over the cell, translucent; the double block's ice is thicker, bluer and frostier.</summary>
    public static void Ice(Bitmap c, bool thick)
    {
        float px = c.Pixel;
        var ice = thick ? Color.FromHex("#7CC6F0") : Color.FromHex("#B4E6FF");
        float body = thick ? 0.66f : 0.42f;
        c.Fill(Tile, (x, y, d) =>
        {
            float frost = Sdf.Fbm(x * 3f + 1f, y * 3f, thick ? 5 : 4);
            // Opacity is tracked apart from the colour: later marks only raise it through Max, and
            // WithAlpha applies it at the end. Thick ice with frost at 1 gives 0.66 + 0.09 = 0.75.
            float a = body + 0.18f * (frost - 0.5f);
            Color col = Sdf.Mix(ice, Color.white, 0.25f * frost);
            // Bevelled rim, brighter at the top left.
            float lit = Sdf.Bevel(Tile, x, y, d, thick ? 0.26f : 0.16f, 1.8f);
            // Exactly 1 means flat ice, which keeps its body opacity; a tilted rim is lightened or
            // darkened and made at least 0.78 opaque.
            if (lit != 1f)
            {
                col = lit > 1f ? Sdf.Mix(col, Color.white, MathF.Min((lit - 1f) * 1.4f, 0.9f)) : Sdf.Mix(col, Sdf.Darken(ice, 0.62f), MathF.Min((1f - lit) * 1.2f, 0.8f));
                a = MathF.Max(a, 0.78f);
            }

            if (thick)
            {
                // A second, inner slab edge.
                float inner = MathF.Abs(Sdf.Box(x, y, 0.62f, 0.62f, 0.14f)) - 0.012f;
                // Full at or inside the line's edge and zero one pixel beyond it, so the line
                // stays crisp at any picture size. The gloss, cracks and bands below use the same
                // falloff.
                float line = 1f - Math.Clamp(inner / px, 0f, 1f);
                col = Sdf.Mix(col, Color.white, line * 0.55f);
                a = MathF.Max(a, line * 0.8f);
            }

            // Two diagonal gloss streaks.
            float s = x + y;
            // The streaks centre on x + y = -0.75 and -0.42. The widths are measured in x + y,
            // which grows √2 times as fast as distance, so 0.09 is about 0.064 units on either
            // side.
            float gloss = MathF.Max(1f - Math.Clamp((MathF.Abs(s + 0.75f) - 0.09f) / px, 0f, 1f), 1f - Math.Clamp((MathF.Abs(s + 0.42f) - 0.035f) / px, 0f, 1f));
            // Reversed limits: no gloss within 0.02 of the outline, full gloss from 0.2 inside it.
            gloss *= Sdf.Smoothstep(-0.02f, -0.2f, d);
            col = Sdf.Mix(col, Color.white, gloss * 0.7f);
            a = MathF.Max(a, gloss * 0.75f);
            // A crack in the thick ice.
            if (thick)
            {
                // Three strokes meeting at (0.12, -0.08), which makes the crack fork; the smallest
                // distance joins them into one shape.
                float crack = MathF.Min(
                    Sdf.Capsule(x, y, new Vector2(0.35f, -0.6f), new Vector2(0.12f, -0.08f), 0.012f),
                    MathF.Min(Sdf.Capsule(x, y, new Vector2(0.12f, -0.08f), new Vector2(0.45f, 0.3f), 0.01f), Sdf.Capsule(x, y, new Vector2(0.12f, -0.08f), new Vector2(-0.2f, 0.12f), 0.009f)));
                float cl = 1f - Math.Clamp(crack / px, 0f, 1f);
                col = Sdf.Mix(col, Color.white, cl * 0.9f);
                a = MathF.Max(a, cl * 0.9f);
            }

            // Makes the outermost 0.025 units at least 0.9 opaque, so the block's outline stays
            // clear over whatever shows through the ice.
            a = MathF.Max(a, Sdf.Step(d + 0.025f, px) * 0.9f);
            return col.WithAlpha(a);
        });
    }

    /// <summary>A cage of metal bars over the item, bolted where they cross.</summary>
    public static void Cage(Bitmap c)
    {
        float px = c.Pixel;
        var steel = Color.FromHex("#AEB7C6");
        // The absolute value turns the tile into a band 0.12 wide, from 0.11 inside the outline to
        // 0.01 outside it.
        Bitmap.Sdf frame = (x, y) => MathF.Abs(Tile(x, y) + 0.05f) - 0.06f;
        Bitmap.Sdf bars = (x, y) =>
        {
            // Distance to the nearest of three bars, at 0 and ±0.46; mirroring x lets one term
            // serve both outer bars. The 0.04 below is half a bar's width.
            float bx = MathF.Min(MathF.Abs(x), MathF.Abs(MathF.Abs(x) - 0.46f));
            float by = MathF.Min(MathF.Abs(y), MathF.Abs(MathF.Abs(y) - 0.46f));
            float grid = MathF.Min(bx, by) - 0.04f;
            return MathF.Max(grid, Tile(x, y));
        };
        // Builds a shader for one shape. Pass the same shape that is being filled, because d comes
        // from the fill while the bevel is worked out from this argument.
        Bitmap.Shader metal(Bitmap.Sdf shape, float bevel) => (x, y, d) =>
        {
            float lit = Sdf.Bevel(shape, x, y, d, bevel, 2.2f);
            Color col = lit >= 1f ? Sdf.Mix(steel, Color.white, MathF.Min((lit - 1f) * 1.5f, 1f)) : Sdf.Mix(steel, Color.FromHex("#3C4352"), MathF.Min((1f - lit) * 1.3f, 1f));
            return Sdf.Mix(col, Ink, Sdf.Step(d + 0.018f, px) * 0.8f);
        };
        // A faint shadow so the cage reads over bright gems.
        c.Fill((x, y) => bars(x - 0.03f, y - 0.04f) - 0.015f, (_, _, _) => Ink.WithAlpha(0.35f));
        // Order matters: the frame covers the ends of the bars, and the bolts go last so they sit
        // on the crossings.
        c.Fill(bars, metal(bars, 0.04f));
        c.Fill(frame, metal(frame, 0.06f));
        Bitmap.Sdf bolts = (x, y) =>
        {
            // Folds the cell so that one circle at the origin stands for nine bolts: x = 0.5 and x
            // = -0.5 both become 0.04. The switch at 0.23 is halfway between two bars.
            float gx = MathF.Abs(x) < 0.23f ? x : MathF.Abs(x) - 0.46f;
            float gy = MathF.Abs(y) < 0.23f ? y : MathF.Abs(y) - 0.46f;
            return MathF.Max(Sdf.Circle(gx, gy, 0.075f), Tile(x, y) + 0.12f);
        };
        c.Fill(bolts, metal(bolts, 0.07f));
    }

    /// <summary>A block of grey stone, bevelled, grainy and cracked.</summary>
    public static void Stone(Bitmap c)
    {
        float px = c.Pixel;
        var stone = Color.FromHex("#7D7486");
        // The second and third lines start on points of the first, so they read as branches; keep
        // those points equal when moving it.
        Vector2[][] cracks =
        [
            [new(-0.8f, -0.3f), new(-0.42f, -0.18f), new(-0.2f, 0.08f), new(0.12f, 0.02f), new(0.3f, 0.34f), new(0.62f, 0.44f)],
            [new(-0.2f, 0.08f), new(-0.3f, 0.5f), new(-0.14f, 0.82f)],
            [new(0.12f, 0.02f), new(0.36f, -0.4f), new(0.3f, -0.78f)],
        ];
        c.Fill(Tile, (x, y, d) =>
        {
            float grain = Sdf.Fbm(x * 4f, y * 4f, 21);
            float lit = Sdf.Bevel(Tile, x, y, d, 0.2f, 1.6f) + 0.35f * (grain - 0.5f) - 0.1f * (x + y);
            Color col = lit >= 1f ? Sdf.Mix(stone, Color.FromHex("#C7BFD0"), MathF.Min((lit - 1f) * 1.6f, 1f)) : Sdf.Mix(stone, Color.FromHex("#2E2836"), MathF.Min((1f - lit) * 1.2f, 1f));
            // Speckles.
            if (Sdf.Noise(x * 22f, y * 22f, 9) > 0.82f) col = Sdf.Darken(col, 0.8f);
            // 9 is farther than any distance within the cell, so the first segment replaces it.
            float crack = 9f, below = 9f;
            foreach (Vector2[] line in cracks)
            {
                for (int i = 0; i + 1 < line.Length; i++)
                {
                    crack = MathF.Min(crack, Sdf.Capsule(x, y, line[i], line[i + 1], 0.022f));
                    // The same crack moved down by 0.035, for a light lower lip. It is mixed in
                    // before the dark crack, which then covers their overlap.
                    below = MathF.Min(below, Sdf.Capsule(x, y - 0.035f, line[i], line[i + 1], 0.02f));
                }
            }

            col = Sdf.Mix(col, Sdf.Lighten(col, 0.35f), (1f - Math.Clamp(below / px, 0f, 1f)) * 0.6f);
            col = Sdf.Mix(col, Color.FromHex("#1C1722"), 1f - Math.Clamp(crack / px, 0f, 1f));
            return Sdf.Mix(col, Ink, Sdf.Step(d + 0.03f, px));
        });
    }

    /// <summary>A riveted plate of brushed steel: nothing breaks it.</summary>
    public static void Steel(Bitmap c)
    {
        float px = c.Pixel;
        var steel = Color.FromHex("#66728A");
        c.Fill(Tile, (x, y, d) =>
        {
            // Noise that varies far faster down than across stretches into horizontal streaks,
            // like brushing.
            float brushed = Sdf.Noise(x * 2f, y * 40f, 31) * 0.6f + Sdf.Noise(x * 5f, y * 90f, 32) * 0.4f;
            float lit = Sdf.Bevel(Tile, x, y, d, 0.16f, 2f) + 0.16f * (brushed - 0.5f) - 0.16f * (x + y);
            Color col = lit >= 1f ? Sdf.Mix(steel, Color.FromHex("#D5DCE8"), MathF.Min((lit - 1f) * 1.5f, 1f)) : Sdf.Mix(steel, Color.FromHex("#232936"), MathF.Min((1f - lit) * 1.2f, 1f));
            // A pressed cross of bands from corner to corner.
            float diag = MathF.Min(MathF.Abs(x - y), MathF.Abs(x + y)) * 0.7071f;
            // Full within 0.09 of a diagonal and gone by 0.11; the second factor keeps the band
            // off the bevelled rim. The factor 0.7071 above turns |x - y| into true distance.
            float band = Sdf.Smoothstep(0.11f, 0.09f, diag) * Sdf.Smoothstep(-0.18f, -0.3f, d);
            col = Sdf.Mix(col, Sdf.Lighten(col, 0.18f), band);
            float bandEdge = 1f - Math.Clamp((MathF.Abs(diag - 0.1f) - 0.006f) / px, 0f, 1f);
            col = Sdf.Mix(col, Sdf.Darken(col, 0.6f), bandEdge * Sdf.Smoothstep(-0.18f, -0.3f, d));
            // Rivets in the corners.
            float rx = MathF.Abs(x) - 0.66f, ry = MathF.Abs(y) - 0.66f;
            float rivet = Sdf.Circle(rx, ry, 0.1f);
            // Lets in one pixel outside the rivet, so the last mix can blend its edge into the
            // plate.
            if (rivet < px)
            {
                var n = Vector3.Normalize(new Vector3(rx / 0.1f, ry / 0.1f, 0.9f));
                // Dividing by the light's Z makes a surface that faces the viewer score exactly 1
                // and keep the plain steel colour; above lightens, below darkens.
                float l = Vector3.Dot(n, Sdf.Light) / Sdf.Light.Z;
                Color r = l >= 1f ? Sdf.Mix(steel, Color.white, MathF.Min((l - 1f) * 2f, 1f)) : Sdf.Mix(steel, Color.FromHex("#1E2430"), MathF.Min((1f - l) * 1.2f, 1f));
                r = Sdf.Mix(r, Ink, Sdf.Step(rivet + 0.015f, px) * 0.8f);
                col = Sdf.Mix(r, col, Sdf.Step(rivet, px));
            }

            return Sdf.Mix(col, Ink, Sdf.Step(d + 0.03f, px));
        });
    }

    /// <summary>Violet crystals growing out of a dark bed: the spreading block.</summary>
    public static void Crystals(Bitmap c)
    {
        float px = c.Pixel;
        var bed = Color.FromHex("#2E1750");
        c.Fill(Tile, (x, y, d) =>
        {
            float n = Sdf.Fbm(x * 3f, y * 3f, 41);
            Color col = Sdf.Mix(bed, Color.FromHex("#4A2780"), n * 0.8f - 0.1f * y);
            float lit = Sdf.Bevel(Tile, x, y, d, 0.14f, 1.6f);
            col = lit >= 1f ? Sdf.Mix(col, Color.FromHex("#9A6FE0"), MathF.Min((lit - 1f) * 1.4f, 1f)) : Sdf.Mix(col, Color.FromHex("#120824"), MathF.Min((1f - lit) * 1.2f, 1f));
            return Sdf.Mix(col, Ink, Sdf.Step(d + 0.03f, px));
        });
        // Crystal shards: tall pointed prisms, each with a lit left face and a shaded right face.
        (float X, float Base, float Height, float Width, float Lean)[] shards =
        [
            (-0.5f, 0.8f, 1.05f, 0.2f, -0.25f), (0.5f, 0.8f, 0.95f, 0.19f, 0.3f), (-0.12f, 0.82f, 1.45f, 0.25f, -0.05f),
            (0.2f, 0.85f, 1.2f, 0.21f, 0.12f), (-0.72f, 0.82f, 0.55f, 0.13f, -0.35f), (0.74f, 0.84f, 0.5f, 0.12f, 0.3f),
        ];
        var light = Color.FromHex("#D9B8FF");
        var mid = Color.FromHex("#A86BF0");
        var dark = Color.FromHex("#5B2AA8");
        // Later shards are painted over earlier ones, so the order of the array is their depth.
        foreach (var (sx, baseY, height, width, lean) in shards)
        {
            var tip = new Vector2(sx + lean * height * 0.5f, baseY - height);
            var axis = Vector2.Normalize(tip - new Vector2(sx, baseY));
            // For an upright shard the axis is (0, -1) and this is (1, 0), so across grows to the
            // right and the light tone falls on that side.
            var side = new Vector2(-axis.Y, axis.X);
            Vector2 b0 = new Vector2(sx, baseY) + side * width, b1 = new Vector2(sx, baseY) - side * width;
            Vector2 s0 = b0 + axis * (height * 0.72f), s1 = b1 + axis * (height * 0.72f);
            Vector2[] poly = [b0, s0, tip, s1, b1];
            Bitmap.Sdf shard = (x, y) => Sdf.Polygon(x, y, poly);
            // Limits the work to the shard's surroundings; Halo widens the box by its own radius.
            var box = (poly.Min(p => p.X), poly.Min(p => p.Y), poly.Max(p => p.X), poly.Max(p => p.Y));
            // Halo also tints the inside of the shape, so it goes before the fill that covers it.
            c.Halo(shard, Color.FromHex("#B57CFF"), 0.1f, 0.35f, box);
            c.Fill(shard, (x, y, d) =>
            {
                var p = new Vector2(x - sx, y - baseY);
                float across = Vector2.Dot(p, side) / width;
                Color col = across > 0.12f ? light : across > -0.3f ? mid : dark;
                // Distance to the nearer boundary between two faces, multiplied by width to return
                // to units before the one-pixel falloff.
                float edge = 1f - Math.Clamp((MathF.Min(MathF.Abs(across - 0.12f), MathF.Abs(across + 0.3f)) * width - 0.004f) / px, 0f, 1f);
                col = Sdf.Mix(col, Color.white, edge * 0.35f);
                float along = Vector2.Dot(p, axis) / height;
                // Darkest at the base, reaching full colour at 0.625 of the height, so shards seem
                // to rise out of the bed.
                col = Sdf.Mix(Sdf.Darken(col, 0.65f), col, Math.Clamp(along * 1.6f, 0f, 1f));
                return Sdf.Mix(col, Ink, Sdf.Step(d + 0.025f, px));
            }, 1f, box);
        }
    }
}
