using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>
/// The board's outline pieces, the ingredient exit arrow and the "5sec" marker. Outline pieces are painted in
/// world units around their own centre, which sits 0.425 units left of (and for corners also below) the centre
/// of the cell they border; their band runs 0.58–0.68 units out from that cell's centre.
/// </summary>
internal static class PiecePainter
{
    public const float Offset = 0.425f;
    private const float Inner = 0.58f;
    private const float Thickness = 0.1f;
    private static readonly Color Ink = Color.FromHex("#140B28");
    private static readonly Color RimLight = Color.FromHex("#C9B6FF");
    private static readonly Color Rim = Color.FromHex("#8C6CF0");
    private static readonly Color RimDark = Color.FromHex("#40288F");

    /// <summary>Colour across the band: t = 0 at its inner edge, 1 at its outer edge.</summary>
    private static Color Band(float t, float px)
    {
        Color col = t < 0.45f ? Sdf.Mix(RimLight, Rim, t / 0.45f) : Sdf.Mix(Rim, RimDark, (t - 0.45f) / 0.55f);
        return Sdf.Mix(col, Ink, Sdf.Step(t - 0.86f, px / Thickness) * 0.8f);
    }

    /// <summary>A left edge; <paramref name="c"/> is 0.6 × 1.2 units.</summary>
    public static void Edge(Bitmap c)
    {
        float px = c.Pixel;
        c.Fill((x, _) => BandDistance(-Inner - (x - Offset)), (x, _, _) => Band((-Inner - (x - Offset)) / Thickness, px));
        c.Fill((x, _) => MathF.Max(-Inner - Thickness - (x - Offset), (x - Offset) + Inner + Thickness + 0.05f), (x, _, _) =>
            Ink.WithAlpha(0.35f * (1f - (-(x - Offset) - Inner - Thickness) / 0.05f)));
    }

    /// <summary>The bottom-left outer corner: a quarter circle joining the left and bottom bands.</summary>
    public static void OuterCorner(Bitmap c)
    {
        float px = c.Pixel;
        float Distance(float x, float y) => new Vector2(x - Offset + Inner, y + Offset - Inner).Length();
        bool InQuarter(float x, float y) => x - Offset <= -Inner + 1e-4f && y + Offset >= Inner - 1e-4f;
        c.Fill((x, y) => InQuarter(x, y) ? Distance(x, y) - Thickness : MathF.Max(x - Offset + Inner, Inner - y - Offset),
            (x, y, _) => Band(Distance(x, y) / Thickness, px));
        c.Fill((x, y) => InQuarter(x, y) ? MathF.Max(Distance(x, y) - Thickness - 0.05f, Thickness - Distance(x, y)) : 1f,
            (x, y, _) => Ink.WithAlpha(0.35f * (1f - (Distance(x, y) - Thickness) / 0.05f)));
    }

    /// <summary>The bottom-left inner corner: closes the gap where two bands meet around a diagonal hole.</summary>
    public static void InnerCorner(Bitmap c)
    {
        float px = c.Pixel;
        float T(float x, float y) => MathF.Min(-Inner - (x - Offset), (y + Offset) - Inner);
        c.Fill((x, y) => BandDistance(T(x, y)), (x, y, _) => Band(T(x, y) / Thickness, px));
    }

    private static float BandDistance(float t) => MathF.Max(-t, t - Thickness);

    /// <summary>A golden arrow pointing down, where ingredients leave the board.</summary>
    public static void ExitArrow(Bitmap c)
    {
        float px = c.Pixel;
        Vector2[] v = [new(-0.3f, -0.86f), new(0.3f, -0.86f), new(0.3f, -0.05f), new(0.72f, -0.05f), new(0f, 0.86f), new(-0.72f, -0.05f), new(-0.3f, -0.05f)];
        Bitmap.Sdf arrow = (x, y) => Sdf.Polygon(x, y, v) - 0.05f;
        var gold = Color.FromHex("#FFD15A");
        c.Halo(arrow, Color.FromHex("#FFE9A0"), 0.2f, 0.6f);
        c.Fill(arrow, (x, y, d) =>
        {
            float lit = Sdf.Bevel(arrow, x, y, d, 0.16f, 1.6f) - 0.12f * y;
            Color col = lit >= 1f ? Sdf.Mix(gold, Color.white, MathF.Min((lit - 1f) * 1.6f, 1f)) : Sdf.Mix(gold, Color.FromHex("#A5600A"), MathF.Min((1f - lit) * 1.4f, 1f));
            return Sdf.Mix(col, Sdf.Mix(Color.FromHex("#5A3300"), Ink, 0.5f), Sdf.Step(d + 0.07f, px));
        });
    }

    /// <summary>The "5sec" marker: a green stopwatch badge with a bold 5.</summary>
    public static void TimeBonus(Bitmap c)
    {
        float px = c.Pixel;
        var green = Color.FromHex("#3DDC7A");
        Bitmap.Sdf face = (x, y) => Sdf.Circle(x, y - 0.1f, 0.74f);
        Bitmap.Sdf crown = (x, y) => MathF.Min(Sdf.Box(x, y + 0.8f, 0.16f, 0.12f, 0.04f), Sdf.Box(x, y + 0.66f, 0.08f, 0.1f));
        Bitmap.Sdf all = (x, y) => MathF.Min(face(x, y), crown(x, y));
        c.Fill(all, (x, y, d) =>
        {
            float lit = Sdf.Bevel(all, x, y, d, 0.2f, 1.4f) - 0.15f * (x + y);
            Color col = lit >= 1f ? Sdf.Mix(green, Color.FromHex("#D8FFE4"), MathF.Min((lit - 1f) * 1.6f, 1f)) : Sdf.Mix(green, Color.FromHex("#0E5A2A"), MathF.Min((1f - lit) * 1.4f, 1f));
            return Sdf.Mix(col, Color.FromHex("#06301A"), Sdf.Step(d + 0.09f, px));
        });
        // The 5, drawn with strokes.
        const float w = 0.09f;
        Vector2 o = new(0f, -0.08f);
        Bitmap.Sdf five = (x, y) =>
        {
            float top = Sdf.Capsule(x, y, o + new Vector2(-0.2f, -0.33f), o + new Vector2(0.22f, -0.33f), w);
            float stem = Sdf.Capsule(x, y, o + new Vector2(-0.2f, -0.33f), o + new Vector2(-0.23f, -0.02f), w);
            float bowl = MathF.Abs(Sdf.Circle(x - o.X - 0.0f, y - o.Y - 0.2f, 0.23f)) - w;
            // Open the bowl on its left side, as a 5 is.
            float cut = MathF.Max(bowl, -(x - o.X + 0.1f + (y - o.Y - 0.2f) * 0.2f));
            float bowlJoin = Sdf.Capsule(x, y, o + new Vector2(-0.23f, -0.02f), o + new Vector2(0.0f, -0.03f), w);
            float tail = Sdf.Capsule(x, y, o + new Vector2(-0.14f, 0.4f), o + new Vector2(-0.24f, 0.34f), w);
            return MathF.Min(MathF.Min(top, stem), MathF.Min(MathF.Min(cut, bowlJoin), tail));
        };
        c.Fill((x, y) => five(x - 0.02f, y - 0.04f), (_, _, _) => Color.FromHex("#06301A").WithAlpha(0.6f));
        c.Fill(five, (_, _, _) => Color.white);
    }
}
