using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.App;

/// <summary>
/// Which tournament server this run talks to: one given from outside, or the run's own, started on a worker at
/// install so that it is usually answering by the time the player presses "Tournaments".
/// </summary>
internal sealed class TournamentServer
{
    private readonly World _world;
    private string? _baseUrl;
    private string? _problem;
    private bool _starting;
    private Kolvane? _client;

    public TournamentServer(World world, AppOptions options)
    {
        _world = world;
        if (options.ServerUrl is { } given)
        {
            if (Kolvane.IsAllowedBaseUrl(given)) _baseUrl = given.TrimEnd('/');
            else _problem = "The server address must be an HTTPS address (plain HTTP only to this machine).";
        }
        else if (options.EmbeddedServer is { } start && options.DataDirectory is { } data)
        {
            _starting = true;
            string database = Path.Combine(data, AppOptions.ServerDatabaseFileName);
            var dispatcher = world.Dispatcher;
            // Started once the first frame is up (two loop turns from now), so its start-up work does not compete
            // with the first frame's for the processor.
            dispatcher.Post(() => dispatcher.Post(() => Task.Run(async () =>
            {
                try
                {
                    string url = await start(database, CancellationToken.None).ConfigureAwait(false);
                    dispatcher.Post(() => Started(url, null));
                }
                catch (Exception e)
                {
                    dispatcher.Post(() => Started(null, e.Message));
                }
            })));
        }
    }

    /// <summary>The base URL, once known.</summary>
    public string? BaseUrl => _baseUrl;

    /// <summary>Points the client at the server, now or as soon as it answers.</summary>
    public void Attach(Kolvane client)
    {
        _client = client;
        if (_baseUrl != null) client.SetServerReady(_baseUrl);
        else if (_starting) client.SetServerStarting();
        else if (_problem != null) client.SetServerFailed(_problem);
    }

    private void Started(string? url, string? problem)
    {
        _starting = false;
        _baseUrl = url;
        _problem = problem;
        if (url != null) _world.Services.Log.Info("Tournament server of this run answers at " + url);
        if (_client is null || _client.IsDestroyed) return;
        if (url != null) _client.SetServerReady(url);
        else _client.SetServerFailed(problem ?? "unknown");
    }
}
