using Gemfall.Server.Hosting;

namespace Gemfall.Server;

/// <summary>
/// A running local Kolvane server. Dispose it to stop listening; a temporary database is deleted then.
/// </summary>
public sealed class KolvaneServerHost : IAsyncDisposable, IDisposable
{
    private readonly ServerApp app;
    private readonly bool temporaryDatabase;
    private int disposed;

    internal KolvaneServerHost(ServerApp app, bool temporaryDatabase)
    {
        this.app = app;
        this.temporaryDatabase = temporaryDatabase;
        BaseUrl = app.Web.Urls.First().TrimEnd('/');
    }

    /// <summary>Scheme, host and port the server answers on, without a trailing slash: "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// The key that signs the ad network's reward callbacks ("/ad_reward"): the configured one, or one made for this
    /// run. A game that runs the server in-process hands it to its simulated ad network; it is never logged.
    /// </summary>
    public string AdRewardKey => app.AdRewardKey;

    /// <summary>Full path of the SQLite file, or the PostgreSQL server and database (without the password).</summary>
    public string DatabasePath => app.State.Database.Path;

    /// <summary>
    /// One-time codes and mail (confirmation and password-reset links) that the server would have sent, oldest first.
    /// The same lines go to the log under the category "Gemfall.Server.Outbox".
    /// </summary>
    public IReadOnlyList<OutboxMessage> Outbox => app.State.Outbox.Messages;

    /// <summary>Moves the server's clock forward, so tokens expire and tournaments end without waiting.</summary>
    public void AdvanceClock(TimeSpan by) => app.State.Clock.Advance(by);

    /// <summary>Completes when the server stops (Ctrl+C or SIGTERM for a server run from the command line).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) =>
        app.Web.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }
        try
        {
            await app.Web.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await app.Web.DisposeAsync().ConfigureAwait(false);
            app.State.Database.Close();
            if (temporaryDatabase)
            {
                ServerApp.DeleteDatabase(app.State.Database.Path);
            }
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
