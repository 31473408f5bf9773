using Gemfall.Server.Hosting;

namespace Gemfall.Server;

/// <summary>Starts the local Kolvane server inside the calling process.</summary>
public static class KolvaneServer
{
    /// <summary>
    /// Starts a server with its own database and returns once it is listening.
    /// <para>
    /// Typical use from a test: <c>await using KolvaneServerHost server = await KolvaneServer.StartAsync(new()
    /// { AccessTokenLifetime = TimeSpan.FromSeconds(2), FixedOneTimeCode = "123456", PasswordHashIterations = 1000 });</c>
    /// then send requests to <see cref="KolvaneServerHost.BaseUrl"/> (for example "http://127.0.0.1:41234").
    /// With the default options the server listens on 127.0.0.1 on a free port and keeps its data in a fresh
    /// temporary SQLite file that disposing the host deletes.
    /// </para>
    /// </summary>
    /// <param name="options">Settings; null for the defaults. The object is read once, at start.</param>
    /// <param name="cancellationToken">Cancels the start.</param>
    /// <exception cref="ArgumentException">An address that is not on loopback, or a setting out of range.</exception>
    /// <summary>
    /// Where a server started without a database keeps its data; null: a temporary SQLite file. Tests point it at a
    /// throwaway PostgreSQL database to run the same cases on both stores.
    /// </summary>
    internal static Func<string>? TemporaryStore { get; set; }

    public static async Task<KolvaneServerHost> StartAsync(KolvaneServerOptions? options = null,
        CancellationToken cancellationToken = default)
    {
        options ??= new KolvaneServerOptions();
        string? store = options.DatabasePath ?? TemporaryStore?.Invoke();
        bool temporary = store is null;
        string databasePath = store
            ?? Path.Combine(Path.GetTempPath(), "gemfall-server-" + Guid.NewGuid().ToString("N") + ".db");
        ServerApp app;
        try
        {
            app = ServerApp.Build(options, databasePath);
        }
        catch when (temporary)
        {
            ServerApp.DeleteDatabase(databasePath);
            throw;
        }
        try
        {
            await app.Web.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.Web.DisposeAsync().ConfigureAwait(false);
            app.State.Database.Close();
            if (temporary)
            {
                ServerApp.DeleteDatabase(databasePath);
            }
            throw;
        }
        return new KolvaneServerHost(app, temporary);
    }
}
