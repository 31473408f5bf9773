using System.Diagnostics;
using Gemfall.Engine;
using Gemfall.Engine.Net;
using Gemfall.Game.Client.Core;

namespace Gemfall.Tools.Kolvane;

/// <summary>
/// The game's tournament client, headless: a world with the client's root (facade, window manager, web
/// service), driven by a loop in real time until the callbacks have fired. With a data folder the login,
/// the device id and the token key live there, so one run goes on where the last one stopped.
/// </summary>
internal sealed class ClientSession : IDisposable
{
    private readonly ConsoleLog _log = new() { MinimumLevel = LogLevel.Warning };
    private readonly IKeyValueStore _store;

    public World World { get; }
    public GameLoop Loop { get; }
    public KolvaneWebService Web { get; }
    public Game.Client.Core.Kolvane Facade { get; }

    public ClientSession(string serverUrl, string? dataDir, TextWriter diagnostics)
    {
        if (dataDir != null)
        {
            Directory.CreateDirectory(dataDir);
            _store = new JsonFileStore(dataDir, _log, "kolvane-store.json");
            KolvanePrefs.Protector = AesGcmSecretProtector.FromKeyFile(Path.Combine(dataDir, "kolvane.key"), _log);
        }
        else
        {
            _store = new MemoryStore();
        }
        var services = new Services
        {
            Store = _store,
            Log = _log,
            Http = HttpClientService.Shared,
            Device = new HostDeviceInfo(dataDir),
        };
        World = new World(services);
        World.MakeCurrent();
        Loop = new GameLoop(World);
        var root = new Node(World, "KolvaneRoot");
        Facade = root.AddComponent<Game.Client.Core.Kolvane>();
        Facade.deployment = Deployment.Custom;
        Facade.customDeployment = serverUrl.TrimEnd('/');
        var ui = root.AddComponent<KolvaneUI>();
        ui.PopupShown += (title, text) => diagnostics.WriteLine($"popup: {title} / {text}");
        Web = root.AddComponent<KolvaneWebService>();
    }

    /// <summary>
    /// Starts an operation and runs the loop until its requests are done. A 401 first reports a failure,
    /// then the resent request's outcome: the last outcome is the one that counts.
    /// </summary>
    public Outcome Run(Action<Action<object?>, Action<string>> start, TimeSpan? timeout = null)
    {
        var outcome = new Outcome();
        World.MakeCurrent();
        start(r =>
              {
                  outcome.Count++;
                  if (Remember(r)) (outcome.Reply, outcome.Failure) = (r, null);
                  else (outcome.Reply, outcome.Failure) = (null, NoUsableTokenText);
              },
              e => { outcome.Failure = e; outcome.Reply = null; outcome.Count++; });
        var limit = timeout ?? TimeSpan.FromSeconds(70);
        var sw = Stopwatch.StartNew();
        while (outcome.Count == 0 || Web.PendingRequests > 0 || World.Dispatcher.Pending > 0)
        {
            if (sw.Elapsed > limit)
            {
                outcome.Failure ??= "No answer in time";
                break;
            }
            Loop.Tick(1f / 60f);
            Thread.Sleep(outcome.Count == 0 ? 2 : 0);
        }
        _store.Save();
        return outcome;
    }

    /// <summary>Failure text of a login reply whose tokens are refused (they are never printed).</summary>
    public const string NoUsableTokenText = "The server's reply holds no usable token";

    /// <summary>
    /// Keeps what the sign-up and login windows (and the web service, for a refresh) would keep from a reply.
    /// False when the reply's tokens are refused: the call then counts as a failed login.
    /// </summary>
    private static bool Remember(object? reply)
    {
        switch (reply)
        {
            case RegisterFirstTimeResponse { IsSuccess: true, data: { } d }:
                if (!KolvanePrefs.TryStoreTokens(d.token, d.refresh)) return false;
                KolvanePrefs.Username = d.username ?? "";
                KolvanePrefs.UserId = d.userId;
                KolvanePrefs.SMSAvailable = d.sms;
                break;
            case LoginResponse { IsSuccess: true, data: { token.Length: > 0 } d }:
                if (!KolvanePrefs.TryStoreTokens(d.token, d.refresh)) return false;
                KolvanePrefs.ProfilePicUrl = d.image ?? "";
                if (d.username != null) KolvanePrefs.Username = d.username;
                if (d.email != null) KolvanePrefs.Email = d.email;
                if (d.id != 0) KolvanePrefs.UserId = d.id;
                break;
            // The server retires the refresh token it was given: the next call must use the new pair.
            case RefreshAccessTokenResponse { IsSuccess: true, data: { } d }:
                if (!KolvanePrefs.TryStoreTokens(d.token, d.refresh)) return false;
                break;
            case LogoutResponse { IsSuccess: true }:
                KolvanePrefs.ClearPrefs();
                KolvanePrefs.DeviceTokens = DeviceInfo.DeviceToken;
                KolvanePrefs.UserId = 0;
                break;
            case ViewProfileResponse { IsSuccess: true, data: { } p }:
                KolvanePrefs.UserStatus = p.status ?? (int)RegistationStatus.UNREGISTERED;
                if (p.username != null) KolvanePrefs.Username = p.username;
                KolvanePrefs.CurrentTokenBalance = p.clientBalance;
                break;
            case CheckCreditsResponse { IsSuccess: true, data: { } c }:
                KolvanePrefs.CurrentTokenBalance = c.credits;
                break;
        }
        return true;
    }

    public void Dispose()
    {
        _store.Save();
        World.Dispose();
        _log.Dispose();
    }

    internal sealed class Outcome
    {
        public object? Reply;
        public string? Failure;
        public int Count;
        public bool Ok => Failure == null && Count > 0;
    }
}
