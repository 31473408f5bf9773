using Gemfall.Engine;
using Gemfall.Game.Client.Core;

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
            Purchases = DesktopTestStore.Create(options.DataDirectory, log),
            Ads = new SimulatedAdNetwork(options.Ads, log),
        };
    }

    /// <summary>
    /// The one place that chooses where the player's progress is kept: a JSON file in the data folder, saved
    /// atomically. The tournament login's tokens never go into it in the clear: they are sealed with a key of
    /// this install, kept beside it and readable by the player only.
    /// </summary>
    public static IKeyValueStore CreateStore(string dataDirectory, ILog log)
    {
        KolvanePrefs.Protector = AesGcmSecretProtector.FromKeyFile(Path.Combine(dataDirectory, "kolvane.key"), log);
        return new JsonFileStore(dataDirectory, log);
    }
}
