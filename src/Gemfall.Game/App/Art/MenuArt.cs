/*
 * Paints the menus' backgrounds, panel, pills and gems lazily: a getter fills its cached field on
 * the first read and hands back that same sprite on later ones.
 */
using Gemfall.Engine;

namespace Gemfall.Game.App.Art;

/// <summary>The menus' textures, painted on first use and then kept.</summary>
internal sealed class MenuArt
{
    public const int PillWidth = 440;
    public const int PillHeight = 124;

    private Sprite? _mine, _sky, _panel, _primary, _secondary;
    private readonly Sprite?[] _gems = new Sprite?[6];

    public Sprite MineBackground => _mine ??= Sprite.Whole(UiArt.Background(720, 1280, withMine: true));
    public Sprite SkyBackground => _sky ??= Sprite.Whole(UiArt.Background(720, 1280, withMine: false));
    public Sprite Panel => _panel ??= UiArt.Panel("panel");
    public Sprite PrimaryPill => _primary ??= UiArt.Pill("pill-primary", PillWidth, PillHeight, Palette.PrimaryTop, Palette.PrimaryBottom);
    public Sprite SecondaryPill => _secondary ??= UiArt.Pill("pill-secondary", PillWidth, PillHeight, Palette.SecondaryTop, Palette.SecondaryBottom);
    /// <summary>
    /// Colours 0 to 5 have a slot; another index throws on the array access, before a texture is
    /// painted.
    /// </summary>
    public Sprite Gem(int colour) => _gems[colour] ??= Sprite.Whole(GemArt.Texture(colour, 72));
}
