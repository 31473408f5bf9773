/*
 * Measures what the game client costs per request by timing the same calls sent raw and sent
 * through the client, then checks that token balances survive racing purchases and entries. Main
 * takes the stores one at a time: it starts the server processes on a new database, runs Measure,
 * runs MoneyCheck, kills the servers and moves on, then prints the rows and notes and derives the
 * exit code. The run methods (RawRun, OneThreadRun and ClientWorld.Run) reduce their timings to a
 * Result, and Merge joins the rounds of one mode. ClientWorld must register before anything else
 * is sent, because the raw calls borrow its access token. The async helpers are waited on with
 * Block, which keeps the client's world on the thread that created it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Gemfall.Engine;
using Gemfall.Engine.CommandLine;
using Gemfall.Engine.Net;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.LoadRun;

/// <summary>
/// A bounded load run on loopback against the local server started as processes of its own (one SQLite, or one or
/// several on one PostgreSQL with --pg): "/view_all_tournaments" and "/save_game_scores", each sent a fixed number of
/// times with a fixed number in flight, as raw HttpClient calls spread over the processes and through the game's
/// client (web service on a headless loop, one process) with the same bytes.
/// The difference is what the client adds per request. The loop runs flat out (client cost alone) and at
/// 60 frames a second (what a player waits, callbacks arriving at the next frame). Raw calls all started from one
/// thread, as the loop starts the client's, split that difference: what sending from one thread costs (HttpClient
/// writes a request on the thread that starts it), and what is left for the client's own work.
/// </summary>
public static class Program
{
    // Everything of the client runs on this one thread: its world (and the client's singletons) belong to it.
    public static int Main(string[] args)
    {
        var requestsOption = Cli.Option("--requests", text => Count("--requests", text));
        var concurrencyOption = Cli.Option("--concurrency", text => Count("--concurrency", text));
        var frameRequestsOption = Cli.Option("--frame-requests", text => Count("--frame-requests", text));
        var roundsOption = Cli.Option("--rounds", text => Count("--rounds", text));
        var pgOption = Cli.Option("--pg", text => text ?? throw new FormatException("--pg needs a connection."));
        var storesOption = Cli.Option("--stores", text => text ?? throw new FormatException("--stores needs a list."));
        var help = Cli.Flag("--help", "-h");
        var command = Cli.Command(requestsOption, concurrencyOption, frameRequestsOption, roundsOption, pgOption, storesOption, help);
        // Help and a parse problem share this branch and are told apart by problem: null means
        // help was asked for, so the usage goes to standard output with exit code 0, otherwise to
        // standard error with 2.
        if (!Cli.TryParse(command, args, token => $"Unknown option {token}.", out var parsed, out string? problem) || parsed.GetValue(help))
        {
            if (problem is not null) Console.Error.WriteLine(problem);
            (problem is null ? Console.Out : Console.Error).WriteLine(
                "usage: Gemfall.LoadRun [--requests N] [--concurrency N] [--frame-requests N] [--rounds N] [--pg CONNECTION] [--stores sqlite:N,pg:N,...]");
            return problem is null ? 0 : 2;
        }

        // GetResult is null when the option was not given, so the fallback applies only then.
        // Reading GetValue alone could not tell a missing option from one given as 0.
        int Or(System.CommandLine.Option<int> option, int fallback) => parsed.GetResult(option) is null ? fallback : parsed.GetValue(option);
        int requests = Or(requestsOption, 2000);
        int concurrency = Or(concurrencyOption, 32);
        int frameRequests = Or(frameRequestsOption, 600);
        int rounds = Or(roundsOption, 3);
        string? postgres = parsed.GetValue(pgOption);
        // "sqlite:1,pg:1,pg:3": the stores and process counts measured one after the other in this run.
        string stores = parsed.GetValue(storesOption) ?? (postgres is null ? "sqlite:1" : "sqlite:1,pg:1,pg:3");
        Console.WriteLine($"{requests} requests a run, {rounds} rounds, {concurrency} in flight, {Environment.ProcessorCount} cores; servers in processes of their own");

        var table = new List<Result>();
        var notes = new List<string>();
        // Turns true after the first store, so later stores are measured with raw calls only.
        bool clientMeasured = false;
        foreach (string store in stores.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // "pg:3" splits into "pg" and "3", three processes on one PostgreSQL schema; a name
            // without a colon gets one process.
            string[] parts = store.Split(':');
            int processes = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
            bool pg = parts[0] == "pg";
            if (pg && postgres is null)
            {
                throw new ArgumentException("--pg CONNECTION is needed for the pg store.");
            }
            // Each entry of the list starts on an empty store under a random name, so rows left by
            // an earlier entry cannot influence its timings. The same string goes to every process
            // of the entry, which is how they come to share their data.
            string database = pg ? FreshSchema(postgres!) : Path.Combine(Path.GetTempPath(), "gemfall-load-" + Guid.NewGuid().ToString("N") + ".db");
            string label = $"{(pg ? "PostgreSQL" : "SQLite")} x{processes}";
            // ToList forces the lazy Select, so the processes are started here, one after another,
            // each one listening before the next begins.
            var servers = Enumerable.Range(0, processes).Select(_ => ServerProcess.Start(database)).ToList();
            try
            {
                string[] urls = servers.Select(s => s.BaseUrl).ToArray();
                // The client's ratio is measured once, on the first store, beside the raw calls of the same run.
                table.AddRange(Measure(label, urls, requests, rounds, concurrency, withClient: !clientMeasured, frameRequests, notes));
                clientMeasured = true;
                // Runs after the timed rounds, so its traffic is not part of any measured row.
                notes.Add(label + ": " + Block(MoneyCheck(urls, players: 20, concurrency)));
            }
            finally
            {
                // The servers go first because they hold the database open; Dispose waits for each
                // to exit, and only then are the files deleted.
                foreach (ServerProcess server in servers)
                {
                    server.Dispose();
                }
                if (!pg)
                {
                    // SQLite can keep a write-ahead log and a shared-memory file beside the
                    // database. File.Delete does nothing for a file that is absent, so it does not
                    // matter whether they exist.
                    foreach (string file in (string[])[database, database + "-wal", database + "-shm"]) File.Delete(file);
                }
            }
        }

        Console.WriteLine();
        // GCs, pause and KB a request are this process's (the load generator's and the client's), not the server's.
        Console.WriteLine($"{"store",-15} {"endpoint",-22} {"mode",-26} {"n",6} {"failed",6} {"req/s",9} {"median ms",10} {"p90 ms",8} {"GCs/1k",7} {"pause %",7} {"KB/req",7}");
        foreach (var r in table)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Store,-15} {r.Endpoint,-22} {r.Mode,-26} {r.Count,6} {r.Failed,6} {r.PerSecond,9:F0} {r.Median,10:F3} {r.P90,8:F3} {1000.0 * r.Gc.Collections / r.Count,7:F2} {100 * r.Gc.Pause.TotalSeconds / r.Seconds,7:F1} {r.Gc.Allocated / 1024.0 / r.Count,7:F1}"));
        Console.WriteLine();
        foreach (string note in notes) Console.WriteLine(note);
        // The word INCONSISTENT is the link to MoneyCheck, which reports through its text alone;
        // changing it there without changing it here would turn a failed money check into exit
        // code 0.
        return table.Any(r => r.Failed > 0) || notes.Any(n => n.Contains("INCONSISTENT", StringComparison.Ordinal)) ? 1 : 0;
    }

    /// <summary>Raw HttpClient runs spread over every process, rounds alternating with the client's (first process only).</summary>
    private static List<Result> Measure(string label, string[] urls, int requests, int rounds, int concurrency, bool withClient,
        int frameRequests, List<string> notes)
    {
        // With cookies and redirects off, each call is one exchange carrying only the headers set
        // here. The connection limit has to stay at or above the number in flight, or requests
        // would queue in the pool and that wait would be counted as latency.
        using var raw = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false, MaxConnectionsPerServer = 1024 });
        // Needed even when the client is not measured: Register stores the access token that the
        // bearer of all raw calls below is made from.
        var client = new ClientWorld(urls[0]);
        client.Register();
        string bearer = "Bearer " + KolvanePrefs.AccessToken;
        // Each score request uses up one match token. With the client there are three modes a
        // round, so the defaults give 3 * 3 * 2000 + 300 + 600 = 18900, of which 18000 go to the
        // rounds, 250 to warming up and 600 to the run at 60 fps. A new run or a longer warm-up
        // that saves scores must be added here, or Take throws midway.
        int totalTokens = (withClient ? 3 : 1) * rounds * requests + 300 + frameRequests;
        // The tokens are fetched before any timing starts, and all from the first process; the
        // others can meet them only through the shared database.
        var matchTokens = new ConcurrentQueue<string>(Block(PracticeTokens(raw, urls[0], bearer, totalTokens)));
        // Request i goes to process i modulo the number of processes: with three of them, requests
        // 0, 1, 2 and 3 go to 0, 1, 2 and 0.
        string Levels(int i) => urls[i % urls.Length] + "/view_all_tournaments?appGameUid=gemfall";
        string Score(int i) => urls[i % urls.Length] + "/save_game_scores";

        // Warm both paths (JIT, connection pools, caches) before measuring.
        Block(RawRun(raw, 200, concurrency, i => LevelsRequest(Levels(i), bearer)));
        Block(RawRun(raw, 200, concurrency, i => ScoreRequest(Score(i), bearer, Take(matchTokens))));
        if (withClient)
        {
            // Run counts an operation as done only when ok or fail is called, so each start action
            // has to lead to exactly one of the two.
            client.Run(50, concurrency, (ok, fail) => client.Web.GetLevels("gemfall", GameType.TOURNAMENT, _ => ok(), fail), 0);
            client.Run(50, concurrency, (ok, fail) => { var t = Take(matchTokens); client.Web.SaveScore(t, 1250, _ => ok(), fail); }, 0);
        }

        // Raw and client runs alternate, a round at a time, so drift in the machine's load hits both alike.
        var raws = new List<Result>[2] { new(), new() };
        // In these arrays slot 0 holds the runs of the tournament list and slot 1 those of the
        // score upload. The ratio loop at the end pairs them by that slot and by round, so the
        // lists must grow in step.
        var singles = new List<Result>[2] { new(), new() };
        var flats = new List<Result>[2] { new(), new() };
        string levelsBusy = "", levelsOneThread = "";
        for (int round = 0; round < rounds; round++)
        {
            raws[0].Add(Block(RawRun(raw, requests, concurrency, i => LevelsRequest(Levels(i), bearer))));
            if (withClient) singles[0].Add(OneThreadRun(raw, requests, concurrency, i => LevelsRequest(Levels(i), bearer)));
            if (withClient) flats[0].Add(client.Run(requests, concurrency, (ok, fail) => client.Web.GetLevels("gemfall", GameType.TOURNAMENT, _ => ok(), fail), 0));
            // Both notes are overwritten by the score runs a few lines below, so the ones for the
            // tournament list are copied now. After the loop they describe the last round.
            levelsBusy = client.BusyNote;
            levelsOneThread = OneThreadNote;
            raws[1].Add(Block(RawRun(raw, requests, concurrency, i => ScoreRequest(Score(i), bearer, Take(matchTokens)))));
            if (withClient) singles[1].Add(OneThreadRun(raw, requests, concurrency, i => ScoreRequest(Score(i), bearer, Take(matchTokens))));
            if (withClient) flats[1].Add(client.Run(requests, concurrency, (ok, fail) => { var t = Take(matchTokens); client.Web.SaveScore(t, 1250, _ => ok(), fail); }, 0));
        }
        var results = new List<Result>
        {
            Result.Merge(raws[0]) with { Store = label, Endpoint = "/view_all_tournaments", Mode = "raw HttpClient" },
            Result.Merge(raws[1]) with { Store = label, Endpoint = "/save_game_scores", Mode = "raw HttpClient" },
        };
        // Besides saving time, leaving here keeps Merge away from the empty lists in singles and
        // flats, which have no median to pick.
        if (!withClient)
        {
            return results;
        }
        // The client's own work per request on the loop, without the network: build the HTTP request from the
        // record (headers) and read the reply's bytes into the typed record.
        byte[] levelsBody = Encoding.UTF8.GetBytes(RawBody(raw, LevelsRequest(Levels(0), bearer)));
        // Parses the bytes of a real reply fetched once from the server, so the measured parse has
        // the same size and shape as in the runs.
        double cpuLevels = ClientWork(() => new GetLevelsRequest { app_game_uid = "gemfall" }.GetWWW(urls[0] + "/view_all_tournaments"),
            () => KolvaneJsonHelper.FromJson<LevelsResponse>((ReadOnlySpan<byte>)levelsBody));
        notes.Add(string.Create(CultureInfo.InvariantCulture,
            $"{label} /view_all_tournaments: the client's build + parse on the loop, no network: {cpuLevels:F1} µs a request ({levelsBody.Length} bytes of reply)"));
        string only = urls.Length > 1 ? " (one process)" : "";
        notes.Add(label + " /view_all_tournaments, client " + levelsBusy);
        notes.Add(label + " /view_all_tournaments, raw sent from one thread, " + levelsOneThread);
        results.Add(Result.Merge(singles[0]) with { Store = label, Endpoint = "/view_all_tournaments", Mode = "raw, sent from one thread" + only });
        results.Add(Result.Merge(flats[0]) with { Store = label, Endpoint = "/view_all_tournaments", Mode = "client, loop flat out" + only });
        // At most one batch of replies is handled per frame here, so the run is kept shorter: 600
        // requests with 32 in flight need at least 19 frames, about 0.3 seconds.
        results.Add(client.Run(frameRequests, concurrency, (ok, fail) => client.Web.GetLevels("gemfall", GameType.TOURNAMENT, _ => ok(), fail), 1 / 60.0) with { Store = label, Endpoint = "/view_all_tournaments", Mode = "client, loop at 60 fps" });
        results.Add(Result.Merge(singles[1]) with { Store = label, Endpoint = "/save_game_scores", Mode = "raw, sent from one thread" + only });
        results.Add(Result.Merge(flats[1]) with { Store = label, Endpoint = "/save_game_scores", Mode = "client, loop flat out" + only });
        results.Add(client.Run(frameRequests, concurrency, (ok, fail) => { var t = Take(matchTokens); client.Web.SaveScore(t, 1250, _ => ok(), fail); }, 1 / 60.0) with { Store = label, Endpoint = "/save_game_scores", Mode = "client, loop at 60 fps" });
        // The run at 60 fps just before does not touch BusyNote, so this is still the note of the
        // last flat-out score run.
        notes.Add(label + " /save_game_scores, client " + client.BusyNote);
        foreach (int e in (int[])[0, 1])
        {
            // Round by round, so each ratio compares runs made side by side.
            string endpoint = e == 0 ? "/view_all_tournaments" : "/save_game_scores";
            // Above 1 means the raw calls were faster: 6000 raw against 5000 through the client
            // gives 1.2. After sorting, index Length / 2 is the middle of three rounds, and the
            // upper of the two middle ones for an even count.
            double[] ratios = raws[e].Zip(flats[e], (r, f) => r.PerSecond / f.PerSecond).Order().ToArray();
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"{label} {endpoint}: raw / client requests a second, median of {ratios.Length} rounds: {ratios[ratios.Length / 2]:F3} (rounds: {string.Join(", ", ratios.Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))})"));
            // Within one round the two parts multiply to the whole ratio, since the one-thread
            // rate cancels out. The medians are picked separately and may come from different
            // rounds, so the printed figures need not multiply exactly.
            double[] sending = raws[e].Zip(singles[e], (r, o) => r.PerSecond / o.PerSecond).Order().ToArray();
            double[] own = singles[e].Zip(flats[e], (o, f) => o.PerSecond / f.PerSecond).Order().ToArray();
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"{label} {endpoint}: of that, raw / raw sent from one thread: {sending[sending.Length / 2]:F3}; raw sent from one thread / client: {own[own.Length / 2]:F3} (medians of the rounds)"));
        }
        return results;
    }

    /// <summary>
    /// Players buy tokens and enter the 200-token cup at once, spread over every process; each balance must end at
    /// what was bought less the accepted entries, and never below zero.
    /// </summary>
    private static async Task<string> MoneyCheck(string[] urls, int players, int concurrency)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = 1024 });
        int inconsistent = 0, accepted = 0;
        // One gate for all players together: it bounds the purchases and entries in flight over
        // the whole check, not per player. Registering, listing and reading the balance pass
        // outside it.
        var gate = new SemaphoreSlim(concurrency);
        await Task.WhenAll(Enumerable.Range(0, players).Select(async p =>
        {
            // Players register on different processes, yet each token is then used on every
            // process, so this also exercises accounts being visible across them.
            JsonNode reg = await Call(http, HttpMethod.Post, urls[p % urls.Length] + "/register_newuser?appGameUid=gemfall", null,
                "{\"device_token\":\"load-" + Guid.NewGuid().ToString("N") + "\",\"device_type\":\"Android\"}");
            string bearer = "Bearer " + (string)reg["data"]!["token"]!;
            JsonNode list = await Call(http, HttpMethod.Get, urls[0] + "/view_all_tournaments?appGameUid=gemfall", bearer, null);
            long cup = (long)list["data"]!.AsArray().First(t => (string?)t!["name"] == "Amethyst Cash Cup")!["id"]!;
            // Two purchases (one sent to every process), then 12 entries of 200: 2000 tokens pay for 10.
            var work = new List<Func<Task<bool>>>();
            foreach (string order in (string[])["a", "b"])
            {
                // The id depends on the player and the order but not on the process, so every
                // process receives the same transaction. The expected 2000 tokens below hold only
                // if each transaction is credited once, however many processes were sent it.
                string id = $"load-{p}-{order}";
                foreach (string url in urls)
                {
                    work.Add(async () =>
                    {
                        await Call(http, HttpMethod.Post, url + "/buy_tokens", bearer,
                            $"{{\"tokens\":\"1000\",\"transaction_id\":\"{id}\",\"product_id\":\"gemfall.tokens.1000\",\"receipt\":\"{Convert.ToBase64String(Encoding.ASCII.GetBytes(id))}\"}}");
                        return false; // not an entry
                    });
                }
            }
            // The 12 entries would cost 2400 tokens against the 2000 bought, so at least two must
            // be refused whatever the order.
            for (int e = 0; e < 12; e++)
            {
                string url = urls[e % urls.Length];
                work.Add(async () => (string?)(await Call(http, HttpMethod.Get, url + $"/enter_tournament?tournamentId={cup}", bearer, null))["success"] == "true");
            }
            // The work is shuffled so that purchases and entries overlap in a different order for
            // each player. Each item holds the gate only while its call runs, and the finally
            // gives the place back even when the call throws.
            bool[] outcomes = await Task.WhenAll(work.OrderBy(_ => Random.Shared.Next()).Select(async w =>
            {
                await gate.WaitAsync();
                try { return await w(); } finally { gate.Release(); }
            }));
            int entries = outcomes.Count(o => o);
            // Read only after all purchases and entries have answered, and through the last
            // process. With 10 entries accepted the balance must be 0, with 7 it must be 600.
            double credits = (double)(await Call(http, HttpMethod.Get, urls[^1] + "/show_credit", bearer, null))["data"]!["credits"]!;
            // Players run side by side on pool threads, so the two totals they share are updated
            // atomically.
            Interlocked.Add(ref accepted, entries);
            // Entries raced the purchases, so fewer than 10 may have got in; what is left must match.
            if (credits != 2000 - 200 * entries || credits < 0) Interlocked.Increment(ref inconsistent);
        }));
        return inconsistent == 0
            ? $"money check: {players} players, 2 purchases sent to every process and 12 entries each, {accepted} entries accepted, every balance consistent"
            : $"money check: INCONSISTENT balances for {inconsistent} of {players} players";
    }

    /// <summary>
    /// Returns the parsed reply whatever the status code, so callers judge by the JSON itself. A
    /// null json still sends an empty body with the JSON content type, on GET requests too.
    /// </summary>
    private static async Task<JsonNode> Call(HttpClient http, HttpMethod method, string url, string? bearer, string? json)
    {
        using var m = new HttpRequestMessage(method, url);
        m.Headers.TryAddWithoutValidation("KolvaneSDKVersion", "1.1.0");
        m.Headers.TryAddWithoutValidation("Accept", "application/json");
        if (bearer is not null) m.Headers.TryAddWithoutValidation("Authorization", bearer);
        m.Content = new ByteArrayContent(Encoding.ASCII.GetBytes(json ?? ""));
        m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var r = await http.SendAsync(m);
        return JsonNode.Parse(await r.Content.ReadAsStringAsync()) ?? throw new InvalidOperationException("Empty reply from " + url);
    }

    private static string FreshSchema(string connection)
    {
        // The name is "load_" and 12 hexadecimal digits, so it can stand unquoted in the
        // statement; PostgreSQL takes no parameter in place of a schema name.
        string schema = "load_" + Guid.NewGuid().ToString("N")[..12];
        using (var c = new Npgsql.NpgsqlConnection(connection))
        {
            c.Open();
            using var command = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            command.ExecuteNonQuery();
        }
        // The search path makes unqualified table names resolve to the new schema, so the servers
        // need no knowledge of it. Trailing semicolons are trimmed first so that exactly one
        // separates the added setting.
        return connection.TrimEnd(';') + ";Search Path=" + schema;
    }

    /// <summary>"Gemfall.Server --db …" as a process of its own on a free port.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, string baseUrl) { _process = process; BaseUrl = baseUrl; }

        public string BaseUrl { get; }

        /// <summary>
        /// Returns only once the server has printed its address, so BaseUrl can be used at once.
        /// </summary>
        public static ServerProcess Start(string database)
        {
            // The dotnet command sets DOTNET_HOST_PATH to its own executable, which makes the
            // server run on the same host; without it, dotnet is looked up on the path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Port 0 lets the system choose a free port, so several servers can run side by side;
            // the real one is known only from the output read below.
            foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "Gemfall.Server.dll"), "--db", database,
                "--urls", "http://127.0.0.1:0", "--auth-attempts", "1000000"])
            {
                start.ArgumentList.Add(a);
            }
            var process = Process.Start(start)!;
            var listening = new TaskCompletionSource<string>();
            // The text after "listening on " (13 characters) up to the first comma is the address.
            // Data is null when the stream ends, which gives -1 and is ignored, and TrySetResult
            // tolerates a second matching line.
            process.OutputDataReceived += (_, e) =>
            {
                int at = e.Data?.IndexOf("listening on ", StringComparison.Ordinal) ?? -1;
                if (at >= 0) listening.TrySetResult(e.Data![(at + 13)..].Split(',')[0]);
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
            // Reading starts after both handlers are attached, so the address line cannot be
            // missed. Both streams keep being read for the life of the process, because a full
            // pipe would block the server in the middle of a run.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                process.Kill(true);
                throw new InvalidOperationException("The server process did not start.");
            }
            return new ServerProcess(process, listening.Task.Result);
        }

        public void Dispose()
        {
            // Kills child processes too, then waits, so that Main can delete the database files
            // straight afterwards.
            _process.Kill(true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    /// <summary>Waits on the calling thread, so the code after it stays on the loop's thread.</summary>
    private static T Block<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// Running dry means the total computed in Measure does not cover the runs; throwing stops the
    /// run instead of timing requests without a valid token.
    /// </summary>
    private static string Take(ConcurrentQueue<string> q) => q.TryDequeue(out var t) ? t : throw new InvalidOperationException("Out of match tokens.");

    /// <summary>
    /// A missing value and an unreadable one get different messages, both as a FormatException
    /// naming the option. The invariant culture makes the result independent of the machine's
    /// settings.
    /// </summary>
    private static int Count(string name, string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException(text is null ? $"{name} needs a number." : $"{name} needs a whole number, not '{text}'.");

    /// <summary>
    /// Uses the synchronous Send, so the caller stays on the loop's thread without needing Block.
    /// </summary>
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
        // Each batch is already an average over 500 pairs, which evens out the timer's resolution;
        // the median of the batches then keeps one disturbed by a collection or another process
        // from moving the figure. Index 10 of 20 is the upper of the two middle values.
        return batches.Order().ElementAt(batches.Length / 2);
    }

    /// <summary>
    /// Builds a new message for every call, since HttpClient refuses to send the same
    /// HttpRequestMessage twice.
    /// </summary>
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
        // The score is written as a JSON string and equals the 1250 that the client runs pass to
        // SaveScore, so both ways send the same content.
        m.Content = new ByteArrayContent(Encoding.ASCII.GetBytes($"{{\"token\":\"{matchToken}\",\"score\":\"1250\"}}"));
        m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return m;
    }

    private static async Task<List<string>> PracticeTokens(HttpClient http, string baseUrl, string bearer, int count)
    {
        var tokens = new List<string>(count);
        // Limits the preparation to 16 requests at a time, independent of the concurrency being
        // measured.
        var gate = new SemaphoreSlim(16);
        var tasks = Enumerable.Range(0, count).Select(async _ =>
        {
            await gate.WaitAsync();
            try
            {
                using var m = new HttpRequestMessage(HttpMethod.Get, baseUrl + "/enter_practice?appGameUid=gemfall");
                m.Headers.TryAddWithoutValidation("Authorization", bearer);
                m.Headers.TryAddWithoutValidation("KolvaneSDKVersion", "1.1.0");
                // The content type belongs to the content, not to the request, so an empty body is
                // attached just to carry that header.
                m.Content = new ByteArrayContent([]);
                m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var r = await http.SendAsync(m);
                var token = (string?)JsonNode.Parse(await r.Content.ReadAsStringAsync())?["data"]?["token"]
                    ?? throw new InvalidOperationException("No match token: " + r.StatusCode);
                // The replies arrive on several threads and List is not thread-safe. The order of
                // the tokens is left to chance, which is fine as each is used once.
                lock (tokens) tokens.Add(token);
            }
            finally { gate.Release(); }
        });
        await Task.WhenAll(tasks);
        return tokens;
    }

    /// <summary>
    /// Runs a fixed set of workers, each sending its next request as soon as its last is answered,
    /// so the number in flight stays at the concurrency until the indexes run out. An exception
    /// from a call is not counted as a failure but ends the run through WhenAll.
    /// </summary>
    private static async Task<Result> RawRun(HttpClient http, int count, int concurrency, Func<int, HttpRequestMessage> make)
    {
        var latencies = new double[count];
        // Starts at -1 because Increment returns the new value, so the first worker gets index 0.
        // Each index is handed out once, which also lets the workers write to latencies without a
        // lock; a worker stops at the first index not below count.
        int next = -1, failed = 0;
        var gc = GcSpan.Start();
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
                // A reply fails on its status or when this exact text is missing from the body.
                // The match is on the compact form, so a reply written with a space after the
                // colon would count as failed.
                if (!r.IsSuccessStatusCode || !body.Contains("\"success\":\"true\"", StringComparison.Ordinal)) Interlocked.Increment(ref failed);
                // Covers building the request, sending it and reading the whole body, and is
                // recorded for failed replies as well.
                latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        });
        await Task.WhenAll(workers);
        return Result.Of(latencies, total.Elapsed, failed) with { Gc = gc.End() };
    }

    /// <summary>
    /// Raw calls started from the calling thread only, as the client's loop starts its requests: up to
    /// <paramref name="concurrency"/> in flight, the rest of each call (its reply) on the pool.
    /// </summary>
    private static string OneThreadNote = "";

    /// <summary>
    /// Imitates the client's loop without the client: the calling thread starts requests and
    /// collects results, while replies are read on pool threads. Comparing it with RawRun shows the
    /// price of a single sending thread, and comparing the client with it shows the client's own
    /// share.
    /// </summary>
    private static Result OneThreadRun(HttpClient http, int count, int concurrency, Func<int, HttpRequestMessage> make)
    {
        var latencies = new double[count];
        // The only channel from the pool threads back to the loop. They never touch done or
        // failed, so those can be plain integers owned by the calling thread.
        var finished = new ConcurrentQueue<bool>();
        int started = 0, done = 0, failed = 0;
        long starting = 0;
        var gc = GcSpan.Start();
        var total = Stopwatch.StartNew();
        while (done < count)
        {
            long s0 = Stopwatch.GetTimestamp();
            // Refills up to the limit: with 32 allowed, the first pass starts 32, and after 3 have
            // been collected 29 are in flight, so 3 more start.
            while (started - done < concurrency && started < count)
            {
                int i = started++;
                // An async method runs on its caller until the first await that has to wait, so
                // building and starting the request happen on this thread and fall into the time
                // summed in starting. The task is dropped because the outcome comes back through
                // the queue.
                _ = Call(i, Stopwatch.GetTimestamp());
            }
            starting += Stopwatch.GetTimestamp() - s0;
            bool any = false;
            while (finished.TryDequeue(out bool ok))
            {
                done++;
                if (!ok) failed++;
                any = true;
            }
            if (!any) Thread.Yield();
        }
        // The sum in starting is in Stopwatch ticks; GetElapsedTime from 0 to that sum converts it
        // to a time span.
        OneThreadNote = string.Create(CultureInfo.InvariantCulture,
            $"last run: {Stopwatch.GetElapsedTime(0, starting).TotalMicroseconds / count:F1} µs of starting a request, starting thread busy {100.0 * Stopwatch.GetElapsedTime(0, starting).TotalSeconds / total.Elapsed.TotalSeconds:F0} % of the run");
        return Result.Of(latencies, total.Elapsed, failed) with { Gc = gc.End() };

        // Inside this method the local function hides the class's own Call. A failed connection is
        // caught and reported as not ok, because the loop above ends only when every started
        // request has reached the queue.
        async Task Call(int i, long t0)
        {
            bool ok = false;
            try
            {
                using var m = make(i);
                using var r = await http.SendAsync(m).ConfigureAwait(false);
                var body = await r.Content.ReadAsStringAsync().ConfigureAwait(false);
                ok = r.IsSuccessStatusCode && body.Contains("\"success\":\"true\"", StringComparison.Ordinal);
            }
            catch (HttpRequestException)
            {
            }
            // Written before the Enqueue, so the latency is in place by the time the loop counts
            // the request as done.
            latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            finished.Enqueue(ok);
        }
    }

    /// <summary>The game's client on its own headless world, driven on the calling thread.</summary>
    private sealed class ClientWorld
    {
        private readonly World _world;
        private readonly GameLoop _loop;
        public KolvaneWebService Web { get; }

        /// <summary>How the loop spent the last flat-out run: ticks and tick time per request.</summary>
        public string BusyNote { get; private set; } = "";

        public ClientWorld(string baseUrl)
        {
            // The client sends through the engine's shared HTTP service, not through the
            // HttpClient of the raw runs, so the two do not share connections.
            _world = new World(new Services { Log = new ConsoleLog { MinimumLevel = LogLevel.Warning }, Http = HttpClientService.Shared });
            _world.MakeCurrent();
            _loop = new GameLoop(_world);
            var root = new Node(_world, "KolvaneRoot");
            var k = root.AddComponent<Kolvane>();
            // Points the client at the given server address instead of one of its built-in
            // deployments.
            k.deployment = Deployment.Custom;
            k.customDeployment = baseUrl;
            root.AddComponent<KolvaneUI>();
            Web = root.AddComponent<KolvaneWebService>();
        }

        /// <summary>
        /// Replies reach the callback only while the loop ticks, so it is ticked by hand until one
        /// has arrived. The tokens are then put in KolvanePrefs, from which Measure reads the
        /// access token.
        /// </summary>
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
            // Makes this world the current one again before ticking, in case another was made
            // current since the last run.
            _world.MakeCurrent();
            var latencies = new double[count];
            int started = 0, done = 0, failed = 0;
            var gc = GcSpan.Start();
        var total = Stopwatch.StartNew();
            var nextFrame = total.Elapsed.TotalSeconds;
            long busy = 0, ticks = 0, starting = 0;
            while (done < count)
            {
                long s0 = Stopwatch.GetTimestamp();
                while (started - done < concurrency && started < count)
                {
                    // Declared inside the loop so that each pair of callbacks captures its own
                    // index and start time; capturing started itself would make all of them see
                    // its latest value.
                    int i = started++;
                    long t0 = Stopwatch.GetTimestamp();
                    start(() => { latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; done++; },
                          e => { latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; done++; failed++; });
                }
                starting += Stopwatch.GetTimestamp() - s0;
                if (frame > 0)
                {
                    // The deadline moves on by a fixed step rather than from the current time, so
                    // a sleep that lasts too long does not push back later frames. If a tick ends
                    // at 40 ms and the next frame was due at 33.3 ms, the wait is negative and the
                    // tick follows at once.
                    nextFrame += frame;
                    var wait = nextFrame - total.Elapsed.TotalSeconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                    _loop.Tick((float)frame);
                }
                else
                {
                    long t1 = Stopwatch.GetTimestamp();
                    _loop.Tick(0.001f);
                    busy += Stopwatch.GetTimestamp() - t1;
                    ticks++;
                    // Gives up the processor only when no callbacks are queued, so that waiting
                    // replies are handled without delay.
                    if (_world.Dispatcher.Pending == 0) Thread.Yield();
                }
            }
            // busy and ticks are counted only in flat-out runs, so a run with frames leaves the
            // previous note in place.
            if (frame == 0)
            {
                BusyNote = string.Create(CultureInfo.InvariantCulture,
                    $"last flat-out run: {ticks / (double)count:F2} ticks a request, {Stopwatch.GetElapsedTime(0, busy).TotalMicroseconds / count:F1} µs of tick and {Stopwatch.GetElapsedTime(0, starting).TotalMicroseconds / count:F1} µs of starting (building and sending) a request, loop busy {100.0 * Stopwatch.GetElapsedTime(0, busy + starting).TotalSeconds / total.Elapsed.TotalSeconds:F0} % of the run");
            }
            return Result.Of(latencies, total.Elapsed, failed) with { Gc = gc.End() };
        }
    }

    /// <summary>Collections, the time every thread stood still for them, and bytes allocated, over one run.</summary>
    private readonly record struct GcSpan(int Collections, TimeSpan Pause, long Allocated)
    {
        /// <summary>
        /// The same type serves as starting point and as result: Start stores the process's running
        /// totals, and End subtracts them from the current ones. Generation 0 is counted because a
        /// collection of a higher generation includes it. Passing false accepts an approximate byte
        /// count, which is cheaper than an exact one.
        /// </summary>
        public static GcSpan Start() => new(GC.CollectionCount(0), GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes(false));

        public GcSpan End() => new(GC.CollectionCount(0) - Collections, GC.GetTotalPauseDuration() - Pause, GC.GetTotalAllocatedBytes(false) - Allocated);

        public static GcSpan operator +(GcSpan a, GcSpan b) => new(a.Collections + b.Collections, a.Pause + b.Pause, a.Allocated + b.Allocated);
    }

    private sealed record Result(int Count, int Failed, double PerSecond, double Median, double P90)
    {
        public string Store { get; init; } = "";
        public string Endpoint { get; init; } = "";
        public string Mode { get; init; } = "";

        /// <summary>
        /// Kept in full so that Merge can take the median and the 90th percentile over all requests
        /// instead of averaging those of the rounds.
        /// </summary>
        public double[] Latencies { get; init; } = [];
        public double Seconds { get; init; }

        /// <summary>This process's collections, pause and allocations during the run (every thread's, the loop's included).</summary>
        public GcSpan Gc { get; init; }

        /// <summary>
        /// The runs took place one after another, so their times add up: 2000 requests in 1 second
        /// and 2000 in 3 seconds give 4000 / 4 = 1000 a second, not the average of the two rates.
        /// Store, Endpoint and Mode stay empty here and are set by the caller.
        /// </summary>
        public static Result Merge(List<Result> parts)
        {
            var all = parts.SelectMany(p => p.Latencies).ToArray();
            return Of(all, TimeSpan.FromSeconds(parts.Sum(p => p.Seconds)), parts.Sum(p => p.Failed))
                with { Gc = parts.Select(p => p.Gc).Aggregate(default(GcSpan), (a, b) => a + b) };
        }

        /// <summary>
        /// Needs at least one latency, since the percentiles are picked by index: with 2000 values
        /// the median is sorted[1000] and P90 is sorted[1800]. Order makes a sorted copy, so the
        /// caller's array keeps its order.
        /// </summary>
        public static Result Of(double[] latencies, TimeSpan elapsed, int failed)
        {
            var sorted = latencies.Order().ToArray();
            return new Result(sorted.Length, failed, sorted.Length / elapsed.TotalSeconds,
                sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.9)]) { Latencies = latencies, Seconds = elapsed.TotalSeconds };
        }
    }
}
