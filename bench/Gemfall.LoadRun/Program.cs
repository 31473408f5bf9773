using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Gemfall.Engine;
using Gemfall.Engine.Net;
using Gemfall.Game.Client.Core;
using Gemfall.Server;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.LoadRun;

/// <summary>
/// A bounded load run on loopback against the in-process local server: "/view_all_tournaments" and
/// "/save_game_scores", each sent a fixed number of times with a fixed number in flight, once through the
/// game's client (web service on a headless loop) and once as a raw HttpClient call with the same bytes.
/// The difference is what the client adds per request. The loop runs flat out (client cost alone) and at
/// 60 frames a second (what a player waits, callbacks arriving at the next frame).
/// </summary>
public static class Program
{
    // Everything of the client runs on this one thread: its world (and the client's singletons) belong to it.
    public static int Main(string[] args)
    {
        int requests = Arg(args, "--requests", 2000);
        int concurrency = Arg(args, "--concurrency", 8);
        int frameRequests = Arg(args, "--frame-requests", 600);

        using var server = Block(KolvaneServer.StartAsync(new KolvaneServerOptions
        {
            PasswordHashIterations = 1000,
            AuthAttemptsPerWindow = 1_000_000,
            ConfigureLogging = _ => { },
        }));
        Console.WriteLine($"server {server.BaseUrl}, {requests} requests a run ({frameRequests} at 60 fps), {concurrency} in flight, {Environment.ProcessorCount} cores");

        using var raw = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });
        var client = new ClientWorld(server.BaseUrl);
        client.Register();
        string bearer = "Bearer " + KolvanePrefs.AccessToken;

        int rounds0 = Arg(args, "--rounds", 3);
        int totalTokens = 2 * (rounds0 * requests + 50) + frameRequests + 20;
        Console.WriteLine($"preparing {totalTokens} practice match tokens…");
        var matchTokens = new ConcurrentQueue<string>(Block(PracticeTokens(raw, server.BaseUrl, bearer, totalTokens)));

        var results = new List<Result>();
        var levelsUrl = server.BaseUrl + "/view_all_tournaments?appGameUid=gemfall";
        var scoreUrl = server.BaseUrl + "/save_game_scores";

        // Warm both paths (JIT, connection pool, SQLite caches) before measuring.
        Block(RawRun(raw, 50, concurrency, _ => LevelsRequest(levelsUrl, bearer)));
        client.Run(50, concurrency, (ok, fail) => client.Web.GetLevels("gemfall", GameType.TOURNAMENT, _ => ok(), fail), 0);
        Block(RawRun(raw, 50, concurrency, _ => ScoreRequest(scoreUrl, bearer, Take(matchTokens))));
        client.Run(50, concurrency, (ok, fail) => { var t = Take(matchTokens); client.Web.SaveScore(t, 1250, _ => ok(), fail); }, 0);

        // Raw and client runs alternate, a round at a time, so drift in the machine's load hits both alike.
        int rounds = Arg(args, "--rounds", 3);
        var raws = new List<Result>[2] { new(), new() };
        var flats = new List<Result>[2] { new(), new() };
        for (int round = 0; round < rounds; round++)
        {
            raws[0].Add(Block(RawRun(raw, requests, concurrency, _ => LevelsRequest(levelsUrl, bearer))));
            flats[0].Add(client.Run(requests, concurrency, (ok, fail) => client.Web.GetLevels("gemfall", GameType.TOURNAMENT, _ => ok(), fail), 0));
            raws[1].Add(Block(RawRun(raw, requests, concurrency, _ => ScoreRequest(scoreUrl, bearer, Take(matchTokens)))));
            flats[1].Add(client.Run(requests, concurrency, (ok, fail) => { var t = Take(matchTokens); client.Web.SaveScore(t, 1250, _ => ok(), fail); }, 0));
        }
        results.Add(Result.Merge(raws[0]) with { Endpoint = "/view_all_tournaments", Mode = "raw HttpClient" });
        results.Add(Result.Merge(flats[0]) with { Endpoint = "/view_all_tournaments", Mode = "client, loop flat out" });
        results.Add(client.Run(frameRequests, concurrency, (ok, fail) => client.Web.GetLevels("gemfall", GameType.TOURNAMENT, _ => ok(), fail), 1 / 60.0) with { Endpoint = "/view_all_tournaments", Mode = "client, loop at 60 fps" });
        results.Add(Result.Merge(raws[1]) with { Endpoint = "/save_game_scores", Mode = "raw HttpClient" });
        results.Add(Result.Merge(flats[1]) with { Endpoint = "/save_game_scores", Mode = "client, loop flat out" });
        results.Add(client.Run(frameRequests, concurrency, (ok, fail) => { var t = Take(matchTokens); client.Web.SaveScore(t, 1250, _ => ok(), fail); }, 1 / 60.0) with { Endpoint = "/save_game_scores", Mode = "client, loop at 60 fps" });

        // The client's own work per request, without the network: build the HTTP request from the record
        // (headers, ASCII body) and read the reply into the typed record.
        var levelsBody = RawBody(raw, LevelsRequest(levelsUrl, bearer));
        var cpuLevels = ClientWork(() => new GetLevelsRequest { app_game_uid = "gemfall" }.GetWWW(server.BaseUrl + "/view_all_tournaments"),
            () => KolvaneJsonHelper.FromJson<LevelsResponse>(levelsBody));
        var cpuScore = ClientWork(() => new SaveScoreRequest { token = "MgK-awa42QT_Pe-0KXiKN1w0h26fnWDdk_LDx5IwkCE", score = 1250 }.GetWWW(scoreUrl),
            () => KolvaneJsonHelper.FromJson<SaveScoreResponse>("{\"success\":\"true\",\"message\":\"Score saved.\"}"));

        Console.WriteLine();
        Console.WriteLine($"{"endpoint",-22} {"mode",-24} {"n",6} {"failed",6} {"req/s",9} {"median ms",10} {"p90 ms",8}");
        foreach (var r in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Endpoint,-22} {r.Mode,-24} {r.Count,6} {r.Failed,6} {r.PerSecond,9:F0} {r.Median,10:F3} {r.P90,8:F3}"));
        Console.WriteLine();
        foreach (var ep in results.Select(r => r.Endpoint).Distinct())
        {
            var rawR = results.First(r => r.Endpoint == ep && r.Mode.StartsWith("raw", StringComparison.Ordinal));
            var flat = results.First(r => r.Endpoint == ep && r.Mode.Contains("flat", StringComparison.Ordinal));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{ep}: client overhead {flat.Median - rawR.Median:F3} ms median per request ({(flat.Median / rawR.Median - 1) * 100:F0} %), throughput {flat.PerSecond / rawR.PerSecond * 100:F0} % of raw"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"client work per request without the network (build + parse): /view_all_tournaments {cpuLevels:F1} µs ({levelsBody.Length} byte reply), /save_game_scores {cpuScore:F1} µs"));
        return results.Any(r => r.Failed > 0) ? 1 : 0;
    }

    /// <summary>Waits on the calling thread, so the code after it stays on the loop's thread.</summary>
    private static T Block<T>(Task<T> task) => task.GetAwaiter().GetResult();

    private static string Take(ConcurrentQueue<string> q) => q.TryDequeue(out var t) ? t : throw new InvalidOperationException("Out of match tokens.");

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string RawBody(HttpClient http, HttpRequestMessage m)
    {
        using var r = http.Send(m);
        return new StreamReader(r.Content.ReadAsStream()).ReadToEnd();
    }

    /// <summary>Median microseconds of build + parse over 20 batches of 500, after a warm-up.</summary>
    private static double ClientWork(Func<HttpRequestData> build, Func<object> parse)
    {
        for (int i = 0; i < 2000; i++) { build(); parse(); }
        var batches = new double[20];
        for (int b = 0; b < batches.Length; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 500; i++) { build(); parse(); }
            batches[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 500;
        }
        return batches.Order().ElementAt(batches.Length / 2);
    }

    private static HttpRequestMessage LevelsRequest(string url, string bearer)
    {
        var m = new HttpRequestMessage(HttpMethod.Get, url);
        m.Headers.TryAddWithoutValidation("KolvaneSDKVersion", "1.1.0");
        m.Headers.TryAddWithoutValidation("Authorization", bearer);
        return m;
    }

    private static HttpRequestMessage ScoreRequest(string url, string bearer, string matchToken)
    {
        var m = new HttpRequestMessage(HttpMethod.Post, url);
        m.Headers.TryAddWithoutValidation("Authorization", bearer);
        m.Headers.TryAddWithoutValidation("Accept", "application/json");
        m.Headers.TryAddWithoutValidation("KolvaneSDKVersion", "1.1.0");
        m.Content = new ByteArrayContent(Encoding.ASCII.GetBytes($"{{\"token\":\"{matchToken}\",\"score\":\"1250\"}}"));
        m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return m;
    }

    private static async Task<List<string>> PracticeTokens(HttpClient http, string baseUrl, string bearer, int count)
    {
        var tokens = new List<string>(count);
        var gate = new SemaphoreSlim(16);
        var tasks = Enumerable.Range(0, count).Select(async _ =>
        {
            await gate.WaitAsync();
            try
            {
                using var m = new HttpRequestMessage(HttpMethod.Get, baseUrl + "/enter_practice?appGameUid=gemfall");
                m.Headers.TryAddWithoutValidation("Authorization", bearer);
                m.Headers.TryAddWithoutValidation("KolvaneSDKVersion", "1.1.0");
                m.Content = new ByteArrayContent([]);
                m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var r = await http.SendAsync(m);
                var token = (string?)JsonNode.Parse(await r.Content.ReadAsStringAsync())?["data"]?["token"]
                    ?? throw new InvalidOperationException("No match token: " + r.StatusCode);
                lock (tokens) tokens.Add(token);
            }
            finally { gate.Release(); }
        });
        await Task.WhenAll(tasks);
        return tokens;
    }

    private static async Task<Result> RawRun(HttpClient http, int count, int concurrency, Func<int, HttpRequestMessage> make)
    {
        var latencies = new double[count];
        int next = -1, failed = 0;
        var total = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, concurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                long t0 = Stopwatch.GetTimestamp();
                using var m = make(i);
                using var r = await http.SendAsync(m);
                var body = await r.Content.ReadAsStringAsync();
                if (!r.IsSuccessStatusCode || !body.Contains("\"success\":\"true\"", StringComparison.Ordinal)) Interlocked.Increment(ref failed);
                latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        });
        await Task.WhenAll(workers);
        return Result.Of(latencies, total.Elapsed, failed);
    }

    /// <summary>The game's client on its own headless world, driven on the calling thread.</summary>
    private sealed class ClientWorld
    {
        private readonly World _world;
        private readonly GameLoop _loop;
        public KolvaneWebService Web { get; }

        public ClientWorld(string baseUrl)
        {
            _world = new World(new Services { Log = new ConsoleLog { MinimumLevel = LogLevel.Warning }, Http = HttpClientService.Shared });
            _world.MakeCurrent();
            _loop = new GameLoop(_world);
            var root = new Node(_world, "KolvaneRoot");
            var k = root.AddComponent<Kolvane>();
            k.deployment = Deployment.Custom;
            k.customDeployment = baseUrl;
            root.AddComponent<KolvaneUI>();
            Web = root.AddComponent<KolvaneWebService>();
        }

        public void Register()
        {
            RegisterFirstTimeResponse? reply = null;
            Web.RegisterNewUser(r => reply = r, e => throw new InvalidOperationException(e));
            while (reply == null) { _loop.Tick(0.001f); Thread.Yield(); }
            KolvanePrefs.AccessToken = reply.data!.token!;
            KolvanePrefs.RefreshToken = reply.data.refresh!;
        }

        /// <summary>
        /// Keeps <paramref name="concurrency"/> operations in flight until <paramref name="count"/> are done.
        /// <paramref name="frame"/> 0 ticks the loop flat out; otherwise it ticks once per frame of that length.
        /// </summary>
        public Result Run(int count, int concurrency, Action<Action, Action<string>> start, double frame)
        {
            _world.MakeCurrent();
            var latencies = new double[count];
            int started = 0, done = 0, failed = 0;
            var total = Stopwatch.StartNew();
            var nextFrame = total.Elapsed.TotalSeconds;
            while (done < count)
            {
                while (started - done < concurrency && started < count)
                {
                    int i = started++;
                    long t0 = Stopwatch.GetTimestamp();
                    start(() => { latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; done++; },
                          e => { latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; done++; failed++; });
                }
                if (frame > 0)
                {
                    nextFrame += frame;
                    var wait = nextFrame - total.Elapsed.TotalSeconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                    _loop.Tick((float)frame);
                }
                else
                {
                    _loop.Tick(0.001f);
                    if (_world.Dispatcher.Pending == 0) Thread.Yield();
                }
            }
            return Result.Of(latencies, total.Elapsed, failed);
        }
    }

    private sealed record Result(int Count, int Failed, double PerSecond, double Median, double P90)
    {
        public string Endpoint { get; init; } = "";
        public string Mode { get; init; } = "";

        public double[] Latencies { get; init; } = [];
        public double Seconds { get; init; }

        public static Result Merge(List<Result> parts)
        {
            var all = parts.SelectMany(p => p.Latencies).ToArray();
            return Of(all, TimeSpan.FromSeconds(parts.Sum(p => p.Seconds)), parts.Sum(p => p.Failed));
        }

        public static Result Of(double[] latencies, TimeSpan elapsed, int failed)
        {
            var sorted = latencies.Order().ToArray();
            return new Result(sorted.Length, failed, sorted.Length / elapsed.TotalSeconds,
                sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.9)]) { Latencies = latencies, Seconds = elapsed.TotalSeconds };
        }
    }
}
