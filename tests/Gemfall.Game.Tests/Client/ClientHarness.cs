using System.Diagnostics;
using Gemfall.Engine;
using Gemfall.Engine.Net;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

/// <summary>
/// A headless world holding the client's root (facade, window manager, web service) pointed at a server,
/// with a memory store, a recording log and a recording layer over the real HTTP client.
/// </summary>
internal sealed class ClientHarness : IDisposable
{
    public World World { get; }
    public GameLoop Loop { get; }
    public RecordingHttpClient Http { get; }
    public RecordingLog Log { get; } = new();
    public MemoryStore Store { get; } = new();
    public Kolvane Kolvane { get; }
    public KolvaneUI UI { get; }
    public KolvaneWebService Web { get; }
    public List<(string Title, string Message)> Popups { get; } = new();

    public ClientHarness(string baseUrl, string deviceId = "")
    {
        Http = new RecordingHttpClient(HttpClientService.Shared);
        var services = new Services
        {
            Store = Store,
            Log = Log,
            Http = Http,
            Device = new FixedDevice(deviceId.Length > 0 ? deviceId : "dev-" + Guid.NewGuid().ToString("N")[..12]),
        };
        World = new World(services);
        World.MakeCurrent();
        Loop = new GameLoop(World);
        var root = new Node(World, "KolvaneRoot");
        Kolvane = root.AddComponent<Kolvane>();
        Kolvane.deployment = Deployment.Custom;
        Kolvane.customDeployment = baseUrl;
        Kolvane.gameUID = "gemfall";
        UI = root.AddComponent<KolvaneUI>();
        UI.PopupShown += (t, m) => Popups.Add((t, m));
        Web = root.AddComponent<KolvaneWebService>();
    }

    /// <summary>Runs frames, in real time, until the condition holds; fails the test after 15 s.</summary>
    public void RunUntil(Func<bool> condition, string what = "the callback")
    {
        World.MakeCurrent();
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("Timed out waiting for " + what);
            Loop.Tick(1f / 60f);
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until no request is in flight and nothing is queued.</summary>
    public void Settle()
    {
        RunUntil(() => Web.PendingRequests == 0 && World.Dispatcher.Pending == 0, "requests to finish");
        Loop.Tick(1f / 60f);
    }

    /// <summary>Calls an operation and waits for its first callback.</summary>
    public Outcome<T> Call<T>(Action<Action<T>, Action<string>> operation) where T : class
    {
        var o = new Outcome<T>();
        World.MakeCurrent();
        operation(r => o.Replies.Add(r), e => o.Failures.Add(e));
        RunUntil(() => o.Count > 0);
        return o;
    }

    /// <summary>A guest of its own, logged in, as the sign-up window stores it.</summary>
    public RegisterFirstTimeResponse RegisterGuest()
    {
        var o = Call<RegisterFirstTimeResponse>(Web.RegisterNewUser);
        var r = o.Reply;
        Assert.True(r.IsSuccess, r.message);
        KolvanePrefs.AccessToken = r.data!.token!;
        KolvanePrefs.RefreshToken = r.data.refresh!;
        KolvanePrefs.Username = r.data.username!;
        KolvanePrefs.UserId = r.data.userId;
        KolvanePrefs.SMSAvailable = r.data.sms;
        return r;
    }

    public void Dispose() => World.Dispose();

    internal sealed class Outcome<T>
    {
        public List<T> Replies { get; } = new();
        public List<string> Failures { get; } = new();
        public int Count => Replies.Count + Failures.Count;
        public T Reply => Replies.Count == 1 && Failures.Count == 0 ? Replies[0] : throw new Xunit.Sdk.XunitException("Expected one reply, got " + string.Join(" | ", Failures));
        public string Failure => Failures.Count == 1 && Replies.Count == 0 ? Failures[0] : throw new Xunit.Sdk.XunitException($"Expected one failure, got {Replies.Count} replies");
    }

    private sealed class FixedDevice(string id) : IDeviceInfo
    {
        public string deviceUniqueIdentifier => id;
        public string platform => "Linux";
        public string operatingSystem => "test";
        public string deviceModel => "test";
        public string packageIdentifier => "com.gemfall.desktop";
        public string productName => "Gemfall";
        public string version => "1.0.0";
    }
}
