/*
 * Starts and stops whole servers in process to check their start-up rules, their seed files and
 * the life of their database file. Each test builds its own options and host, so nothing is shared
 * between tests and a test may change its options freely. Tests that write a seed or database file
 * give it a unique name in the temp folder and delete it in a finally block, after any host
 * started inside the try has been disposed.
 */
namespace Gemfall.Server.Tests;

public class HostingTests
{
    /// <summary>
    /// Returns a new object on each call. A null path makes the host use a temporary database,
    /// which it deletes on disposal; a given path survives a restart. The low iteration count keeps
    /// password hashing quick, and the empty callback adds no logging.
    /// </summary>
    private static KolvaneServerOptions Options(string? database = null) => new()
    {
        DatabasePath = database,
        PasswordHashIterations = 1_000,
        ConfigureLogging = _ => { },
    };

    /// <summary>
    /// The rows cover wildcard and LAN addresses, a list with one loopback and one outside address,
    /// and a loopback address with a scheme other than HTTP. Port 0 asks the system for a free
    /// port, so no row depends on a fixed one.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://192.168.1.20:0")]
    [InlineData("http://[::]:0")]
    [InlineData("http://127.0.0.1:0;http://example.com:0")]
    [InlineData("ftp://127.0.0.1:0")]
    public async Task Addresses_off_loopback_are_refused_before_anything_listens(string urls)
    {
        KolvaneServerOptions options = Options();
        options.Urls = urls;

        // ThrowsAsync wants exactly this type, so a derived exception such as
        // ArgumentNullException would fail the test.
        await Assert.ThrowsAsync<ArgumentException>(() => KolvaneServer.StartAsync(options));
    }

    /// <summary>
    /// Pairs a seed with a fragment that the error message must contain, matched with case. In the
    /// first row the names differ and only the key is repeated, so it is the key that must be
    /// unique.
    /// </summary>
    public static TheoryData<string, string> BadSeeds => new()
    {
        { """{ "tournaments": [ { "key": "a", "name": "A" }, { "key": "a", "name": "B" } ] }""", "twice" },
        { """{ "tournaments": [ { "key": "a", "name": "" } ] }""", "without a name" },
        { """{ "tournaments": [ { "key": "a", "name": "A", "durationMinutes": 0 } ] }""", "duration" },
        { """{ "tournaments": [ { "key": "a", "name": "A", "entryFee": -1 } ] }""", "negative entry fee" },
        { """{ "practiceLevels": [], "tournaments": [] }""", "practice levels" },
    };

    [Theory]
    [MemberData(nameof(BadSeeds))]
    public async Task A_seed_file_with_a_fault_stops_the_start_naming_the_fault(string seed, string named)
    {
        string file = Path.Combine(Path.GetTempPath(), "gemfall-seed-" + Guid.NewGuid().ToString("N") + ".json");
        await File.WriteAllTextAsync(file, seed);
        try
        {
            KolvaneServerOptions options = Options();
            options.TournamentSeedPath = file;

            var failure = await Assert.ThrowsAsync<InvalidDataException>(() => KolvaneServer.StartAsync(options));

            Assert.Contains(named, failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_seed_file_of_the_operators_choice_is_listed()
    {
        string file = Path.Combine(Path.GetTempPath(), "gemfall-seed-" + Guid.NewGuid().ToString("N") + ".json");
        await File.WriteAllTextAsync(file, """
            { "gameUid": "gemfall", "tournaments": [ { "key": "solo", "name": "Solo Night", "entryFee": 5, "durationMinutes": 30, "level": 2,
              "payouts": { "name": "Top 1", "data": [ { "position": 1, "amount": "50" } ] } } ] }
            """);
        try
        {
            KolvaneServerOptions options = Options();
            options.TournamentSeedPath = file;
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its seed file.
            await using KolvaneServerHost server = await KolvaneServer.StartAsync(options);
            using var http = new HttpClient();
            var player = new KolvaneCaller(http, server.BaseUrl);
            Assert.True((await player.RegisterGuest("seeded")).Success);

            var list = (await player.Tournaments()).Data.AsArray();

            Assert.Equal("Solo Night", (string?)Assert.Single(list)!["name"]);
            // 30 minutes are 1800 seconds; the lower bound of 1790 leaves ten seconds for the
            // start and the requests.
            Assert.InRange((long)list[0]!["secondsLeft"]!, 1790, 1800);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_restarted_server_keeps_its_players_and_puts_no_tournament_on_twice()
    {
        string database = Path.Combine(Path.GetTempPath(), "gemfall-restart-" + Guid.NewGuid().ToString("N") + ".db");
        using var http = new HttpClient();
        try
        {
            long userId;
            string before;
            // The block disposes the first host before the second opens the same database, which
            // makes this a restart and not two servers sharing a file.
            await using (KolvaneServerHost first = await KolvaneServer.StartAsync(Options(database)))
            {
                var player = new KolvaneCaller(http, first.BaseUrl);
                userId = (long)(await player.RegisterGuest("kept-device")).Data["userId"]!;
                Assert.True((await player.BuyTokens("kept-purchase")).Success);
                before = (await player.Tournaments()).Data.ToJsonString();
            }

            await using KolvaneServerHost second = await KolvaneServer.StartAsync(Options(database));
            var again = new KolvaneCaller(http, second.BaseUrl);
            // Registering the same device token again must give back the old user, not a new one,
            // and with it the 1000 tokens bought before the restart.
            Assert.Equal(userId, (long)(await again.RegisterGuest("kept-device")).Data["userId"]!);
            Assert.Equal(1000, await again.Credits());
            var ids = (await again.Tournaments()).Data.AsArray().Select(t => (long)t!["id"]!);
            // Compares the ids in order, so a tournament added again, dropped or moved would fail
            // here. Whole entries are not compared, because values such as secondsLeft change with
            // time.
            Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(before)!.AsArray().Select(t => (long)t!["id"]!), ids);
            Assert.True(File.Exists(database));
        }
        finally
        {
            // SQLite may leave "-wal" and "-shm" files beside the database. File.Delete does
            // nothing when a file is absent, so no check is needed.
            foreach (string file in new[] { database, database + "-wal", database + "-shm" })
            {
                File.Delete(file);
            }
        }
    }

    [Fact]
    public async Task A_new_guest_can_join_the_first_running_tournament_and_score_in_it()
    {
        await using KolvaneServerHost server = await KolvaneServer.StartAsync(Options());
        using var http = new HttpClient();
        var player = new KolvaneCaller(http, server.BaseUrl);
        Assert.True((await player.RegisterGuest("first-device")).Success);

        // Skips tournaments with no time left. The guest has no credits, so the first running one
        // must be open to a player who has bought nothing.
        var first = (await player.Tournaments()).Data.AsArray().First(t => (long)t!["secondsLeft"]! > 0)!;
        KolvaneCaller.Reply entry = await player.Enter((long)first["id"]!);
        Assert.True(entry.Success, entry.Text);
        Assert.True((await player.SaveScore((string)entry.Data["token"]!, 4200)).Success);

        KolvaneCaller.Reply board = await player.Get($"/leaderboard?tournamentid={first["id"]}", "ACV");
        Assert.Equal(1, (int)board.Data["me"]!["position"]!);
    }

    [Fact]
    public async Task The_database_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // Windows keeps the file in the user's own folders; it has no Unix mode to check.
        }
        await using KolvaneServerHost server = await KolvaneServer.StartAsync(Options());

        // Compares the whole mode, so any extra bit, such as read for the group, fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(server.DatabasePath));
    }

    [Fact]
    public async Task Disposing_the_host_deletes_its_temporary_database()
    {
        // Held without "await using" because the disposal is the step under test. The path is read
        // first, and the file is seen to exist, so that its absence afterwards means something.
        KolvaneServerHost server = await KolvaneServer.StartAsync(Options());
        string database = server.DatabasePath;
        Assert.True(File.Exists(database));

        await server.DisposeAsync();

        Assert.False(File.Exists(database));
    }
}
