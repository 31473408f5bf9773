using Gemfall.Game.Presentation.Painting;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App.Art;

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

    public static Sprite Primary => s_primary.Value;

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

    private static float Segment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
