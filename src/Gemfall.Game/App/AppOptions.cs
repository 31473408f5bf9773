using Gemfall.Game.Presentation.Art;

namespace Gemfall.Game.App;

/// <summary>How the game was started (from the command line on the desktop).</summary>
public sealed record AppOptions
{
    /// <summary>Open this level straight away instead of the start screen.</summary>
    public int? Level { get; init; }

    /// <summary>The player's data folder (the host's store lives there); the level-debugging file is kept in it too.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The menus' pictures, if the host started painting them early; otherwise they are painted at install.</summary>
    public MenuArt? Art { get; init; }
}
