using Gemfall.Engine;

namespace Gemfall.Desktop.Platform;

/// <summary>Builds the services of the desktop game from its launch options.</summary>
public static class HostServices
{
    public static Services Create(LaunchOptions options, ILog log, IAudio audio)
    {
        Directory.CreateDirectory(options.DataDirectory);
        int seed = options.Seed ?? Random.Shared.Next();
        log.Info($"Data folder: {options.DataDirectory}; random seed {seed}.");
        return new Services
        {
            Log = log,
            Store = CreateStore(options.DataDirectory, log),
            Audio = audio,
            Device = new HostDeviceInfo(options.DataDirectory),
            Urls = new DesktopUrlOpener(log),
            Clipboard = new DesktopClipboard(log),
            Random = new GameRandom(seed),
        };
    }

    /// <summary>
    /// The one place that chooses where the player's progress is kept: "store.json" in the data folder,
    /// written atomically with the last good copy beside it.
    /// </summary>
    public static IKeyValueStore CreateStore(string dataDirectory, ILog log) => new JsonFileStore(dataDirectory, log);
}
