using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// The boosters' pictures, painted in code once per process: the round face every booster icon sits on, a
/// symbol per booster (the start-menu boosters show the board's own special items), the count badge, the green
/// "+" that leads to the shop and the lock over an icon that cannot be used now.
/// </summary>
internal static class BoostArt
{
    /// <summary>Pixels across an icon's face and symbol.</summary>
    public const int IconPixels = 128;

    /// <summary>Pixels across a badge.</summary>
    public const int BadgePixels = 48;

    private static readonly Color Stroke = Color.white;
    private static readonly Color StrokeRim = Palette.TitleOutline;

    private static readonly Lazy<Sprite> s_face = new(() => PaintFace("boost_face"));
    private static readonly Lazy<Sprite> s_count = new(() => PaintBadge("boost_count", Color.FromHex("#FF6A7A"), Color.FromHex("#D9304A"), Color.FromHex("#6A1020"), plus: false));
    private static readonly Lazy<Sprite> s_plus = new(() => PaintBadge("boost_plus", Color.FromHex("#6CE89A"), Color.FromHex("#27A552"), Color.FromHex("#0E5A2A"), plus: true));
    private static readonly Lazy<Sprite> s_lock = new(() => PaintLock("boost_lock"));
    private static readonly Lazy<Sprite> s_moves = new(() => Symbol("boost_moves", PaintMoves));
    private static readonly Lazy<Sprite> s_time = new(() => Symbol("boost_time", PaintTime));
    private static readonly Lazy<Sprite> s_bomb = new(() => Symbol("boost_bomb", PaintBomb));
    private static readonly Lazy<Sprite> s_hand = new(() => Symbol("boost_hand", PaintSwap));
    private static readonly Lazy<Sprite> s_colours = new(() => Symbol("boost_colours", PaintColours));

    /// <summary>The round violet face under a booster's symbol.</summary>
    public static Sprite Face => s_face.Value;

    /// <summary>The red badge the owned count is written on.</summary>
    public static Sprite CountBadge => s_count.Value;

    /// <summary>The green "+" badge: none owned, a tap opens the shop.</summary>
    public static Sprite Plus => s_plus.Value;

    /// <summary>A dark veil with a padlock, over an icon that cannot be used now.</summary>
    public static Sprite Lock => s_lock.Value;

    /// <summary>The symbol of <paramref name="type"/>; the start-menu boosters show the special item they place.</summary>
    public static Sprite Symbol(BoostType type) => type switch
    {
        BoostType.ExtraMoves => s_moves.Value,
        BoostType.ExtraTime => s_time.Value,
        BoostType.Bomb => s_bomb.Value,
        BoostType.Hand => s_hand.Value,
        BoostType.Random_color => s_colours.Value,
        BoostType.Packages => HudArt.Board(GameArt.Package(1)),
        BoostType.Stripes => HudArt.Board(GameArt.Striped(4, true)),
        BoostType.Colorful_bomb => HudArt.Board(GameArt.Bomb),
        _ => s_face.Value,
    };

    private static Sprite Symbol(string name, Action<Bitmap, float> paint)
    {
        var bmp = new Bitmap(IconPixels, IconPixels);
        paint(bmp, IconPixels / 2f);
        return Sprite.Whole(bmp.ToTexture(name));
    }

    private static Sprite PaintFace(string name)
    {
        const int size = IconPixels;
        var bmp = new Bitmap(size, size);
        float c = size / 2f, r = c - 3f;
        bmp.Draw(c, c + 3f, c, (x, y) => Shapes.Circle(x, y, r), (_, _, d) => new Color(0.05f, 0.02f, 0.1f, 0.45f * Math.Clamp(-d / 5f, 0f, 1f)));
        Color top = Color.FromHex("#6A4CC8"), bottom = Color.FromHex("#2B1B55");
        bmp.Draw(c, c, c, (x, y) => Shapes.Circle(x, y, r), (x, y, d) =>
        {
            if (d > -4f)
            {
                return Palette.PanelRim;
            }

            Color body = Color.Lerp(top, bottom, Math.Clamp((y + r) / (2f * r), 0f, 1f));
            float shine = Shapes.Ellipse(x, y + r * 0.45f, r * 0.62f, r * 0.32f);
            return shine < 0f ? Color.Lerp(body, Color.white, 0.18f * Math.Clamp(-shine / 6f, 0f, 1f)) : body;
        });
        return Sprite.Whole(bmp.ToTexture(name));
    }

    private static Sprite PaintBadge(string name, Color top, Color bottom, Color rim, bool plus)
    {
        const int size = BadgePixels;
        var bmp = new Bitmap(size, size);
        float c = size / 2f, r = c - 1.5f;
        bmp.Draw(c, c, c, (x, y) => Shapes.Circle(x, y, r), (_, y, d) => d > -2.5f ? rim : Color.Lerp(top, bottom, (y + r) / (2f * r)));
        if (plus)
        {
            float arm = size * 0.24f, half = size * 0.075f;
            bmp.Fill(c, c, c, (x, y) => MathF.Min(Shapes.Segment(x, y, -arm, 0f, arm, 0f, half), Shapes.Segment(x, y, 0f, -arm, 0f, arm, half)), Color.white);
        }

        return Sprite.Whole(bmp.ToTexture(name));
    }

    private static Sprite PaintLock(string name)
    {
        const int size = IconPixels;
        var bmp = new Bitmap(size, size);
        float c = size / 2f;
        bmp.Fill(c, c, c, (x, y) => Shapes.Circle(x, y, c - 3f), new Color(0.06f, 0.03f, 0.14f, 0.72f));
        // The padlock: a shackle ring over a gold body with a keyhole.
        bmp.Fill(c, c - 10f, 30f, (x, y) => MathF.Max(Shapes.Ring(x, y, 17f, 5f), y - 4f), Color.FromHex("#D9D3EA"));
        Color top = Color.FromHex("#FFE27A"), bottom = Color.FromHex("#E39A22");
        bmp.Draw(c, c + 14f, 32f, (x, y) => Shapes.RoundedBox(x, y, 26f, 20f, 6f), (_, y, d) =>
            d > -2.5f ? Color.FromHex("#7A4A08") : Color.Lerp(top, bottom, (y + 20f) / 40f));
        bmp.Fill(c, c + 12f, 12f, (x, y) => MathF.Min(Shapes.Circle(x, y + 3f, 5f), Shapes.Segment(x, y, 0f, 0f, 0f, 8f, 2.5f)), Color.FromHex("#5A3406"));
        return Sprite.Whole(bmp.ToTexture(name));
    }

    // White strokes with a dark rim, the way the titles are outlined.
    private static void Strokes(Bitmap bmp, float c, Bitmap.Sdf shape, float rim = 4f)
    {
        bmp.Fill(c, c, c, (x, y) => shape(x, y) - rim, StrokeRim);
        bmp.Fill(c, c, c, shape, Stroke);
    }

    // "+5": a plus and a five of rounded strokes.
    private static void PaintMoves(Bitmap bmp, float c)
    {
        const float h = 7f;
        Strokes(bmp, c, (x, y) =>
        {
            float plus = MathF.Min(Shapes.Segment(x, y, -44f, 0f, -16f, 0f, h), Shapes.Segment(x, y, -30f, -14f, -30f, 14f, h));
            float five = MathF.Min(
                MathF.Min(Shapes.Segment(x, y, 36f, -30f, 6f, -30f, h), Shapes.Segment(x, y, 6f, -30f, 4f, -2f, h)),
                MathF.Min(Shapes.Segment(x, y, 4f, -2f, 26f, -4f, h),
                    MathF.Min(Shapes.Ring(x - 22f, y - 14f, 17f, h) + (x < 22f && y < 8f ? 40f : 0f), Shapes.Segment(x, y, 22f, 31f, 2f, 28f, h))));
            return MathF.Min(plus, five);
        });
    }

    // A clock face with its hands at ten past, and a small plus.
    private static void PaintTime(Bitmap bmp, float c)
    {
        bmp.Fill(c, c + 4f, c, (x, y) => Shapes.Circle(x, y, 44f), StrokeRim);
        bmp.Draw(c, c + 4f, c, (x, y) => Shapes.Circle(x, y, 40f), (_, y, d) =>
            d > -5f ? Color.FromHex("#5B8CFF") : Color.Lerp(Color.white, Color.FromHex("#D8E4FF"), (y + 40f) / 80f));
        bmp.Fill(c, c + 4f, c, (x, y) => MathF.Min(Shapes.Segment(x, y, 0f, 0f, 0f, -27f, 4.5f), Shapes.Segment(x, y, 0f, 0f, 19f, 8f, 4.5f)), Color.FromHex("#2B1B55"));
        bmp.Fill(c, c + 4f, 8f, (x, y) => Shapes.Circle(x, y, 6f), Color.FromHex("#FF7A1A"));
        bmp.Fill(c + 40f, c - 38f, 26f, (x, y) => Shapes.Circle(x, y, 19f), StrokeRim);
        bmp.Draw(c + 40f, c - 38f, 26f, (x, y) => Shapes.Circle(x, y, 16f), (_, y, _) => Color.Lerp(Color.FromHex("#6CE89A"), Color.FromHex("#27A552"), (y + 16f) / 32f));
        bmp.Fill(c + 40f, c - 38f, 26f, (x, y) => MathF.Min(Shapes.Segment(x, y, -9f, 0f, 9f, 0f, 3.2f), Shapes.Segment(x, y, 0f, -9f, 0f, 9f, 3.2f)), Color.white);
    }

    // A round black bomb with a shine, a fuse and its spark.
    private static void PaintBomb(Bitmap bmp, float c)
    {
        float bx = c - 6f, by = c + 10f;
        bmp.Fill(c, c, c, (x, y) => Shapes.Segment(x + c - bx, y + c - by, 22f, -30f, 36f, -44f, 6f), Color.FromHex("#C8A86A"));
        bmp.Fill(bx, by, 46f, (x, y) => Shapes.RoundedBox(x - 16f, y + 26f, 10f, 8f, 3f), Color.FromHex("#3A3450"));
        bmp.Draw(bx, by, 46f, (x, y) => Shapes.Circle(x, y, 40f), (x, y, d) =>
        {
            if (d > -3f)
            {
                return Color.FromHex("#0C0818");
            }

            float light = Math.Clamp((-x - y) / 60f, 0f, 1f);
            return Color.Lerp(Color.FromHex("#241C3A"), Color.FromHex("#6A5C92"), light * light);
        });
        bmp.Fill(bx - 14f, by - 16f, 14f, (x, y) => Shapes.Ellipse(x, y, 10f, 6f), Color.white.WithAlpha(0.55f));
        bmp.Glow(c + 36f - 6f + 0f, c - 34f, 22f, Color.FromHex("#FFD75A"), 0.9f);
        bmp.Fill(c + 30f, c - 34f, 16f, (x, y) => Shapes.Star(x, y, 12f, 0.45f), Color.FromHex("#FFF3A0"));
    }

    // Two gems trading places: an arrow each way over a red and a blue gem.
    private static void PaintSwap(Bitmap bmp, float c)
    {
        GemArt.Paint(bmp, Palette.GemShapes[0], Palette.Gems[0], c - 30f, c, 19f, 1f);
        GemArt.Paint(bmp, Palette.GemShapes[4], Palette.Gems[4], c + 30f, c, 19f, 1f);
        const float h = 5f;
        Strokes(bmp, c, (x, y) =>
        {
            float top = MathF.Min(Shapes.Segment(x, y, -28f, -36f, 28f, -36f, h),
                MathF.Min(Shapes.Segment(x, y, 28f, -36f, 16f, -47f, h), Shapes.Segment(x, y, 28f, -36f, 16f, -25f, h)));
            float bottom = MathF.Min(Shapes.Segment(x, y, 28f, 36f, -28f, 36f, h),
                MathF.Min(Shapes.Segment(x, y, -28f, 36f, -16f, 25f, h), Shapes.Segment(x, y, -28f, 36f, -16f, 47f, h)));
            return MathF.Min(top, bottom);
        }, 3.5f);
    }

    // Three drops of colour overlapping, with a sparkle: the colours get shuffled.
    private static void PaintColours(Bitmap bmp, float c)
    {
        (float X, float Y, int G)[] drops = [(0f, -16f, 0), (-18f, 14f, 3), (18f, 14f, 4)];
        foreach ((float x0, float y0, int g) in drops)
        {
            bmp.Fill(c + x0, c + y0, 30f, (x, y) => Shapes.Circle(x, y, 27f), StrokeRim);
        }

        foreach ((float x0, float y0, int g) in drops)
        {
            Color col = Palette.Gems[g];
            bmp.Draw(c + x0, c + y0, 30f, (x, y) => Shapes.Circle(x, y, 24f), (x, y, _) =>
                Color.Lerp(col, Color.white, 0.4f * Math.Clamp((-x - y) / 34f, 0f, 1f)), 0.85f);
        }

        bmp.Glow(c + 34f, c - 36f, 20f, Color.white, 0.8f);
        bmp.Fill(c + 34f, c - 36f, 16f, (x, y) => Shapes.Star(x, y, 13f, 0.35f), Color.white);
    }
}
