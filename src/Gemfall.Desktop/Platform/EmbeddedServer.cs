using Gemfall.Server;

namespace Gemfall.Desktop.Platform;

/// <summary>
/// The local tournament server, run inside the game when no other server is named, so that tournaments work on a
/// fresh machine. It listens on a free loopback port and keeps its data in the data folder.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    private KolvaneServerHost? _host;
    private int _disposed;

    /// <summary>What the server answers for house ads (scripts and tests fix it so a run shows the same ads).</summary>
    public HouseAdMode HouseAds { get; set; } = HouseAdMode.Rotate;

    /// <summary>
    /// Told the server's base URL and the key that signs its ad-reward callbacks once it answers, on the worker that
    /// started it (post to the loop before touching game objects).
    /// </summary>
    public Action<string, string>? Started { get; set; }

    /// <summary>Starts the server (call it on a worker) and returns its base URL.</summary>
    public async Task<string> StartAsync(string databasePath, CancellationToken cancellationToken)
    {
        var host = await KolvaneServer.StartAsync(new KolvaneServerOptions
        {
            DatabasePath = databasePath,
            // The game's console log is the player's; the server's request lines would drown it.
            ConfigureLogging = logging => { },
            ReceiptSigningKey = TestStoreKey(databasePath),
            Ads = { Mode = HouseAds },
        }, cancellationToken).ConfigureAwait(false);
        if (Volatile.Read(ref _disposed) != 0)
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw new ObjectDisposedException(nameof(EmbeddedServer));
        }
        _host = host;
        Started?.Invoke(host.BaseUrl, host.AdRewardKey);
        return host.BaseUrl;
    }

    /// <summary>
    /// The test store's key of the data folder the database lives in, so this server takes the receipts the game's
    /// store signs and no others. Null when it cannot be read: the store then signs nothing either.
    /// </summary>
    private static byte[]? TestStoreKey(string databasePath)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (folder is null) return null;
        try { return DesktopTestStore.LoadOrCreateKey(folder); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _host?.Dispose();
    }
}
