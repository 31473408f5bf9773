using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Art;

/// <summary>
/// The menus' pictures. Each is painted on its own worker as soon as this is made, so they are ready together
/// (and, when the host makes this at process start, while the window is still opening). Reading one waits for it.
/// </summary>
public sealed class MenuArt
{
    public const int PillWidth = 440;
    public const int PillHeight = 124;

    private readonly Task<Sprite> _mine, _sky, _panel, _primary, _secondary;
    private readonly Task<Sprite>[] _gems = new Task<Sprite>[6];

    private MenuArt()
    {
        _mine = Task.Run(() => Sprite.Whole(UiArt.Background(720, 1280, withMine: true)));
        _primary = Task.Run(() => UiArt.Pill("pill-primary", PillWidth, PillHeight, Palette.PrimaryTop, Palette.PrimaryBottom));
        _secondary = Task.Run(() => UiArt.Pill("pill-secondary", PillWidth, PillHeight, Palette.SecondaryTop, Palette.SecondaryBottom));
        for (int i = 0; i < _gems.Length; i++)
        {
            int colour = i;
            _gems[i] = Task.Run(() => Sprite.Whole(GemArt.Texture(colour, 72)));
        }
        _sky = Task.Run(() => Sprite.Whole(UiArt.Background(720, 1280, withMine: false)));
        _panel = Task.Run(() => UiArt.Panel("panel"));
    }

    /// <summary>Starts painting everything; returns at once.</summary>
    public static MenuArt PaintInBackground() => new();

    internal Sprite MineBackground => _mine.Result;
    internal Sprite SkyBackground => _sky.Result;
    internal Sprite Panel => _panel.Result;
    internal Sprite PrimaryPill => _primary.Result;
    internal Sprite SecondaryPill => _secondary.Result;
    internal Sprite Gem(int colour) => _gems[colour].Result;
}
