using Gemfall.Game.Presentation.Art;

namespace Gemfall.Game.App;

/// <summary>How the game was started (from the command line on the desktop).</summary>
public sealed record AppOptions
{
    /// <summary>The file name of the run's own tournament server's database, in the data folder.</summary>
    public const string ServerDatabaseFileName = "kolvane.db";

    /// <summary>Open this level straight away instead of the start screen.</summary>
    public int? Level { get; init; }

    /// <summary>The player's data folder (the host's store lives there); the level-debugging file is kept in it too.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Whether the level's boards bring destroyed items back as the refill's new items instead of making a node,
    /// picture, collider and item for each (on by default; off only to compare a run against one that reuses).
    /// </summary>
    public bool ReuseItems { get; init; } = true;

    /// <summary>The menus' pictures, if the host started painting them early; otherwise they are painted at install.</summary>
    public MenuArt? Art { get; init; }

    /// <summary>
    /// The tournament server to use (HTTPS, or HTTP to this machine). None: the run starts its own with
    /// <see cref="EmbeddedServer"/>, when the host gives one.
    /// </summary>
    public string? ServerUrl { get; init; }

    /// <summary>
    /// Starts a tournament server in this process with its database at the given path and returns its base URL.
    /// Called on a worker, so the first frame does not wait for it.
    /// </summary>
    public Func<string, CancellationToken, Task<string>>? EmbeddedServer { get; init; }
}
