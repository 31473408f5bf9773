/*
 * Holds the fixed colours and gem cuts that the menu painters share; MenuArt's worker tasks read
 * them at the same time, so treat them, arrays included, as read-only.
 */
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Art;

/// <summary>The colours of the game's one visual language.</summary>
internal static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#1B1036");
    public static readonly Color SkyBottom = Color.FromHex("#3A1F6B");
    public static readonly Color Panel = Color.FromHex("#2B1B55");
    /// <summary>
    /// The mine's ridge light in UiArt repeats this value as its own literal, so changing it here
    /// alters only the panel's rim.
    /// </summary>
    public static readonly Color PanelRim = Color.FromHex("#7B5CD6");
    public static readonly Color PrimaryTop = Color.FromHex("#FFB02E");
    public static readonly Color PrimaryBottom = Color.FromHex("#FF7A1A");
    public static readonly Color SecondaryTop = Color.FromHex("#5B8CFF");
    public static readonly Color SecondaryBottom = Color.FromHex("#3A5BD9");
    /// <summary>Outline of titles and counters.</summary>
    public static readonly Color TitleOutline = Color.FromBytes(148, 61, 95);

    /// <summary>Gem colours by colour index: ruby, amber, topaz, emerald, sapphire, amethyst.</summary>
    public static readonly Color[] Gems =
    {
        Color.FromHex("#E8364F"), Color.FromHex("#F39A2B"), Color.FromHex("#F7D94C"),
        Color.FromHex("#3CC46A"), Color.FromHex("#3A8DF0"), Color.FromHex("#A85BE8"),
    };

    /// <summary>
    /// Parallel to Gems: one colour index reads both, so 3 is the emerald hexagon. Backgrounds use
    /// indices 0 to 5.
    /// </summary>
    public static readonly GemShape[] GemShapes =
        { GemShape.Circle, GemShape.Square, GemShape.Triangle, GemShape.Hexagon, GemShape.Drop, GemShape.Star };

    /// <summary>
    /// Scales red, green and blue but keeps alpha: k = 0.62 turns a channel of 0.5 into 0.31.
    /// </summary>
    public static Color Darken(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
