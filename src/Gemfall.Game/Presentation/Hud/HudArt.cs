using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// The level screen's pictures, painted in code once per process and shared by every level screen: the panel,
/// the score bar's track and fill, the star marks dark and lit, and the soft glow behind the banners.
/// </summary>
internal static class HudArt
{
    /// <summary>Outline of every counter and title of the level screen.</summary>
    public static readonly Color Outline = Palette.TitleOutline;
    public static readonly Color Caption = Color.FromHex("#CDBBFF");

    /// <summary>Pixels across a star mark.</summary>
    public const int StarPixels = 64;

    private static readonly Lazy<Sprite> s_panel = new(() => UiArt.Panel("hud_panel", 30));
    private static readonly Lazy<Sprite> s_well = new(() => Box("hud_well", 18, Color.FromHex("#1E1240"), Color.FromHex("#5A44A8")));
    private static readonly Lazy<Sprite> s_track = new(() => Pill("hud_bar_track", 28, Color.FromHex("#160C30"), Color.FromHex("#24164A"), Color.FromHex("#5A44A8")));
    private static readonly Lazy<Sprite> s_fill = new(() => Pill("hud_bar_fill", 28, Palette.PrimaryTop, Palette.PrimaryBottom, Palette.Darken(Palette.PrimaryBottom, 0.7f)));
    private static readonly Lazy<Sprite> s_tab = new(() => Pill("hud_tab", 44, Palette.SecondaryTop, Palette.SecondaryBottom, Palette.Darken(Palette.SecondaryBottom, 0.6f)));
    private static readonly Lazy<Sprite> s_starDark = new(() => Star("hud_star_dark", lit: false));
    private static readonly Lazy<Sprite> s_starLit = new(() => Star("hud_star_lit", lit: true));
    private static readonly Lazy<Sprite> s_check = new(() => PaintCheck("hud_check"));
    private static readonly Lazy<Sprite> s_glow = new(() => PaintGlow("hud_glow", 256));

    public static Sprite Panel => s_panel.Value;

    /// <summary>A darker inset box that holds one number of the panel.</summary>
    public static Sprite Well => s_well.Value;

    public static Sprite BarTrack => s_track.Value;

    public static Sprite BarFill => s_fill.Value;

    /// <summary>The blue tab with the level number on the panel's top edge.</summary>
    public static Sprite Tab => s_tab.Value;

    public static Sprite StarDark => s_starDark.Value;

    public static Sprite StarLit => s_starLit.Value;

    public static Sprite Glow => s_glow.Value;

    /// <summary>A green badge with a white tick: this goal is met.</summary>
    public static Sprite Check => s_check.Value;

    /// <summary>A board picture (a gem, an ingredient, the ice) as a UI sprite.</summary>
    public static Sprite Board(string name) => Sprite.Whole(GameArt.Get(name));

    // A pill of the given height that nine-slices to any width: gradient body, a shine on top, a darker rim.
    private static Sprite Pill(string name, int height, Color top, Color bottom, Color rim)
    {
        int w = height * 2 + 4, h = height + 4;
        var bmp = new Bitmap(w, h);
        float bx = height - 1f, by = height / 2f - 1f;
        bmp.Draw(w / 2f, h / 2f, w, (x, y) => Shapes.RoundedBox(x, y, bx, by, by), (x, y, d) =>
        {
            if (d > -2.5f)
            {
                return rim;
            }

            Color c = Color.Lerp(top, bottom, (y + by) / (2f * by));
            float shine = Shapes.RoundedBox(x, y + by * 0.45f, bx - by * 0.5f, by * 0.28f, by * 0.28f);
            return shine < 0f ? Color.Lerp(c, Color.white, 0.3f * Math.Clamp(-shine / 2f, 0f, 1f)) : c;
        });
        int border = height / 2 + 2;
        Texture t = bmp.ToTexture(name);
        return new Sprite(t, 0, 0, t.width, t.height) { border = new Vector4(border, border, border, border) };
    }

    private static Sprite Box(string name, int radius, Color fill, Color rim)
    {
        int size = radius * 2 + 8;
        var bmp = new Bitmap(size, size);
        float half = size / 2f - 1f;
        bmp.Draw(size / 2f, size / 2f, size, (x, y) => Shapes.RoundedBox(x, y, half, half, radius), (_, y, d) =>
            d > -2.5f ? rim : Color.Lerp(Palette.Darken(fill, 0.75f), fill, (y + half) / (2f * half)).WithAlpha(0.9f));
        Texture t = bmp.ToTexture(name);
        int border = radius + 2;
        return new Sprite(t, 0, 0, t.width, t.height) { border = new Vector4(border, border, border, border) };
    }

    // A five-pointed star: lit in gold with a highlight at the top left, dark as a hollow violet mark.
    private static Sprite Star(string name, bool lit)
    {
        const int size = StarPixels;
        var bmp = new Bitmap(size, size);
        float r = size * 0.46f;
        float c = size / 2f;
        if (lit)
        {
            bmp.Glow(c, c + 2f, size * 0.5f, Color.FromHex("#FFD75A"), 0.45f);
        }

        Color rim = lit ? Color.FromHex("#8A4A08") : Color.FromHex("#120A28");
        Color top = lit ? Color.FromHex("#FFF3A0") : Color.FromHex("#4A3A78");
        Color bottom = lit ? Color.FromHex("#F5A623") : Color.FromHex("#2E2156");
        bmp.Draw(c, c + 2f, size, (x, y) => Shapes.Star(x, y, r, 0.5f), (x, y, d) =>
        {
            if (d > -3f)
            {
                return rim;
            }

            Color body = Color.Lerp(top, bottom, Math.Clamp((y + r) / (2f * r), 0f, 1f));
            // Light from the top left, as on the gems.
            float light = Math.Clamp((-x - y) / (1.4f * r), 0f, 1f);
            return Color.Lerp(body, Color.white, (lit ? 0.35f : 0.12f) * light);
        });
        return Sprite.Whole(bmp.ToTexture(name));
    }

    private static Sprite PaintCheck(string name)
    {
        const int size = 40;
        var bmp = new Bitmap(size, size);
        float c = size / 2f, r = size / 2f - 1.5f;
        bmp.Draw(c, c, size, (x, y) => Shapes.Circle(x, y, r), (_, y, d) =>
            d > -2.5f ? Color.FromHex("#0E5A2A") : Color.Lerp(Color.FromHex("#6CE89A"), Color.FromHex("#27A552"), (y + r) / (2f * r)));
        // The tick: two strokes, short down to the left, long up to the right.
        var a = new Vector2(-8f, 0f);
        var b = new Vector2(-2.5f, 6f);
        var e = new Vector2(9f, -7f);
        bmp.Draw(c, c, size, (x, y) => MathF.Min(Segment(x, y, a, b), Segment(x, y, b, e)) - 2.6f, (_, _, _) => Color.white);
        return Sprite.Whole(bmp.ToTexture(name));
    }

    private static float Segment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Sprite PaintGlow(string name, int size)
    {
        var bmp = new Bitmap(size, size);
        bmp.Glow(size / 2f, size / 2f, size / 2f, Color.white, 1f);
        return Sprite.Whole(bmp.ToTexture(name));
    }
}
