using Gemfall.Game.Presentation.Painting;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;

namespace Gemfall.Game.Meta;

/// <summary>The menus' own pictures, painted in code once per process: button faces, the shade, the round close and cross badges.</summary>
internal static class MenuPictures
{
    public const int ButtonWidth = 360;
    public const int ButtonHeight = 104;

    private static readonly Lazy<Sprite> s_primary = new(() => UiArt.Pill("menu_primary", ButtonWidth, ButtonHeight, Palette.PrimaryTop, Palette.PrimaryBottom));
    private static readonly Lazy<Sprite> s_secondary = new(() => UiArt.Pill("menu_secondary", ButtonWidth, ButtonHeight, Palette.SecondaryTop, Palette.SecondaryBottom));
    private static readonly Lazy<Sprite> s_panel = new(() => UiArt.Panel("menu_panel", 34));
    private static readonly Lazy<Sprite> s_shade = new(() => PaintShade("menu_shade"));
    private static readonly Lazy<Sprite> s_close = new(() => PaintBadge("menu_close", 64, Color.FromHex("#FF6A7A"), Color.FromHex("#D9304A"), Color.FromHex("#6A1020")));
    private static readonly Lazy<Sprite> s_cross = new(() => PaintBadge("menu_cross", 40, Color.FromHex("#FF8A8A"), Color.FromHex("#C8283C"), Color.FromHex("#5A0E1A")));

    private static readonly Lazy<Sprite> s_muted = new(() => PaintMuted("menu_muted", 64));

    private static readonly Lazy<Sprite> s_heart = new(() => PaintHeart("menu_heart", 96));
    private static readonly Lazy<Sprite> s_info = new(() => PaintInfo("menu_info", 64));

    public static Sprite Primary => s_primary.Value;

    /// <summary>A glossy red heart: a life.</summary>
    public static Sprite Heart => s_heart.Value;

    /// <summary>The round blue "?" button that opens how to play.</summary>
    public static Sprite Info => s_info.Value;

    public static Sprite Secondary => s_secondary.Value;

    public static Sprite Panel => s_panel.Value;

    /// <summary>A dark veil over the screen behind a menu.</summary>
    public static Sprite Shade => s_shade.Value;

    /// <summary>The round red close button with a white cross.</summary>
    public static Sprite Close => s_close.Value;

    /// <summary>A small red badge with a white cross: this goal was missed.</summary>
    public static Sprite Cross => s_cross.Value;

    private static Sprite PaintShade(string name)
    {
        var bmp = new Bitmap(4, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                bmp.Blend(x, y, new Color(0.04f, 0.02f, 0.1f, 0.62f));
            }
        }

        return Sprite.Whole(bmp.ToTexture(name));
    }

    /// <summary>
    /// A channel switched off: a slate disc struck through by one pale bar, so it reads as "muted" and never as
    /// the red close button.
    /// </summary>
    public static Sprite Muted => s_muted.Value;

    private static Sprite PaintMuted(string name, int size)
    {
        var bmp = new Bitmap(size, size);
        float c = size / 2f, r = size / 2f - 1.5f;
        Color top = Color.FromHex("#4A5080"), bottom = Color.FromHex("#2A2E55"), rim = Color.FromHex("#14162C");
        bmp.Draw(c, c, size, (x, y) => Shapes.Circle(x, y, r), (_, y, d) =>
            d > -size / 16f ? rim : Color.Lerp(top, bottom, (y + r) / (2f * r)));
        float arm = size * 0.24f, width = size * 0.075f;
        bmp.Draw(c, c, size, (x, y) => Segment(x, y, new Vector2(-arm, -arm), new Vector2(arm, arm)) - width, (_, _, _) => Color.FromHex("#E4E6F6"));
        return Sprite.Whole(bmp.ToTexture(name));
    }

    private static Sprite PaintBadge(string name, int size, Color top, Color bottom, Color rim)
    {
        var bmp = new Bitmap(size, size);
        float c = size / 2f, r = size / 2f - 1.5f;
        bmp.Draw(c, c, size, (x, y) => Shapes.Circle(x, y, r), (_, y, d) =>
            d > -size / 16f ? rim : Color.Lerp(top, bottom, (y + r) / (2f * r)));
        float arm = size * 0.2f, width = size * 0.065f;
        var a = new Vector2(-arm, -arm);
        var b = new Vector2(arm, arm);
        var e = new Vector2(-arm, arm);
        var f = new Vector2(arm, -arm);
        bmp.Draw(c, c, size, (x, y) => MathF.Min(Segment(x, y, a, b), Segment(x, y, e, f)) - width, (_, _, _) => Color.white);
        return Sprite.Whole(bmp.ToTexture(name));
    }

    private static Sprite PaintHeart(string name, int size)
    {
        var bmp = new Bitmap(size, size);
        float c = size / 2f, scale = size * 0.86f;
        Color top = Color.FromHex("#FF7A8E"), bottom = Color.FromHex("#D42A4A"), rim = Color.FromHex("#6A1020");
        bmp.Draw(c, c, size, (x, y) => HeartShape(x / scale, -y / scale + 0.52f) * scale, (_, y, d) =>
            d > -size / 22f ? rim : Color.Lerp(top, bottom, Math.Clamp((y + c) / size, 0f, 1f)));
        // A soft shine on the upper left lobe.
        bmp.Draw(c - size * 0.17f, c - size * 0.2f, size * 0.2f, (x, y) => Shapes.Ellipse(x, y, size * 0.1f, size * 0.06f), (_, _, _) => Color.white, 0.45f);
        return Sprite.Whole(bmp.ToTexture(name));
    }

    // Distance to a heart with its tip at (0, 0) and its lobes reaching y ≈ 1, y up.
    private static float HeartShape(float x, float y)
    {
        x = MathF.Abs(x);
        if (x + y > 1f)
        {
            return new Vector2(x - 0.25f, y - 0.75f).Length() - MathF.Sqrt(2f) / 4f;
        }

        float m = 0.5f * MathF.Max(x + y, 0f);
        float d = MathF.Min(new Vector2(x, y - 1f).LengthSquared(), new Vector2(x - m, y - m).LengthSquared());
        return MathF.Sqrt(d) * MathF.Sign(x - y);
    }

    private static Sprite PaintInfo(string name, int size)
    {
        var bmp = new Bitmap(size, size);
        float c = size / 2f, r = size / 2f - 1.5f;
        Color top = Palette.SecondaryTop, bottom = Palette.SecondaryBottom, rim = Palette.Darken(Palette.SecondaryBottom, 0.5f);
        bmp.Draw(c, c, size, (x, y) => Shapes.Circle(x, y, r), (_, y, d) =>
            d > -size / 16f ? rim : Color.Lerp(top, bottom, (y + r) / (2f * r)));
        // The question mark: a hook of a ring, a stem and a dot.
        float w = size * 0.065f;
        bmp.Draw(c, c - size * 0.1f, size, (x, y) => MathF.Max(Shapes.Ring(x, y, size * 0.14f, w), MathF.Min(y, -x)), (_, _, _) => Color.white);
        bmp.Draw(c, c, size, (x, y) => Segment(x, y, new Vector2(0f, size * 0.04f), new Vector2(0f, size * 0.12f)) - w, (_, _, _) => Color.white);
        bmp.Draw(c, c + size * 0.24f, size * 0.2f, (x, y) => Shapes.Circle(x, y, w * 1.2f), (_, _, _) => Color.white);
        return Sprite.Whole(bmp.ToTexture(name));
    }

    private static float Segment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
