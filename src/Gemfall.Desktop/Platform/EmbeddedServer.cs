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

    /// <summary>Starts the server (call it on a worker) and returns its base URL.</summary>
    public async Task<string> StartAsync(string databasePath, CancellationToken cancellationToken)
    {
        var host = await KolvaneServer.StartAsync(new KolvaneServerOptions
        {
            DatabasePath = databasePath,
            // The game's console log is the player's; the server's request lines would drown it.
            ConfigureLogging = logging => { },
        }, cancellationToken).ConfigureAwait(false);
        if (Volatile.Read(ref _disposed) != 0)
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw new ObjectDisposedException(nameof(EmbeddedServer));
        }
        _host = host;
        return host.BaseUrl;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _host?.Dispose();
    }
}
