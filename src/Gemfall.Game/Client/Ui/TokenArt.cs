using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Client.Ui;

/// <summary>Pictures of the tournament windows that the menus do not have: the token coin and the padlock.</summary>
internal static class TokenArt
{
    /// <summary>A teal token: a rimmed coin with a small gem cut into its face.</summary>
    public static Texture Coin(int size)
    {
        var bmp = new Bitmap(size, size);
        float c = size / 2f, r = size / 2f - 1.5f;
        var rim = ClientLook.AccentDark;
        var face = Color.FromHex("#3FE0CD");
        bmp.Draw(c, c, size, (x, y) => Shapes.Circle(x, y, r), (x, y, d) =>
            d > -size * 0.1f ? rim : Color.Lerp(face, ClientLook.Accent, (y + r) / (2f * r)));
        bmp.Draw(c, c, size, (x, y) => Shapes.Polygon(x, y, r * 0.42f, 6), (_, _, d) => d > -1.2f ? Color.white.WithAlpha(0.95f) : Color.white.WithAlpha(0.55f));
        return bmp.ToTexture("token-" + size);
    }

    /// <summary>A gold padlock, the mark of a tournament that asks for a password.</summary>
    public static Texture Padlock(int size)
    {
        var bmp = new Bitmap(size, size);
        float c = size / 2f;
        var gold = Color.FromHex("#F7D94C");
        var dark = Color.FromHex("#9A6B12");
        bmp.Draw(c, c * 0.72f, size, (x, y) => Shapes.Ring(x, y, size * 0.2f, size * 0.055f), (_, _, _) => dark);
        bmp.Draw(c, c * 1.22f, size, (x, y) => Shapes.RoundedBox(x, y, size * 0.32f, size * 0.24f, size * 0.06f), (_, y, d) =>
            d > -2f ? dark : Color.Lerp(gold, Color.FromHex("#F39A2B"), (y + size * 0.24f) / (size * 0.48f)));
        bmp.Draw(c, c * 1.2f, size, (x, y) => Shapes.Circle(x, y, size * 0.06f), (_, _, _) => dark);
        return bmp.ToTexture("padlock-" + size);
    }
}
