using Npgsql;

namespace Gemfall.Server.Tests;

/// <summary>
/// The end of a run on several server processes: ranked and paid by one of them, once, also when the one doing it
/// dies half-way.
/// </summary>
public sealed class EndOfRunTests : IAsyncLifetime
{
    // Past the end of the Free Roll's first run (12 hours) and its late scores.
    private const string Later = "780";

    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly string database = PostgresCluster.Shared.NewSchema();
    private readonly List<ServerProcess> servers = [];
    private readonly List<KolvaneCaller> players = [];
    private long freeRoll;

    public async Task InitializeAsync()
    {
        ServerProcess[] first = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(database)));
        servers.AddRange(first);
        // Three players on three processes score 100, 200 and 300 in the Free Roll (prizes 70 and 30 tokens).
        for (int i = 0; i < 3; i++)
        {
            var player = new KolvaneCaller(http, first[i].BaseUrl);
            Assert.True((await player.RegisterGuest("end-of-run-" + i)).Success);
            freeRoll = await player.TournamentId("Free Roll");
            KolvaneCaller.Reply entry = await player.Enter(freeRoll);
            Assert.True((await player.SaveScore((string)entry.Data["token"]!, 100 * (i + 1))).Success);
            players.Add(player);
        }
        foreach (ServerProcess server in first)
        {
            server.Kill();
        }
    }

    public async Task DisposeAsync()
    {
        foreach (ServerProcess server in servers)
        {
            await server.DisposeAsync();
        }
        http.Dispose();
    }

    private async Task<double[]> Balances(ServerProcess server) =>
        await Task.WhenAll(players.Select(p => new KolvaneCaller(http, server.BaseUrl) { AccessToken = p.AccessToken }.Credits()));

    private long Count(string sql)
    {
        using var connection = new NpgsqlConnection(database);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue("t", freeRoll);
        return (long)command.ExecuteScalar()!;
    }

    private void AssertPaidOnce(double[] balances)
    {
        Assert.Equal([0, 30, 70], balances);
        Assert.Equal(1, Count("SELECT COUNT(*) FROM tournament_settlements WHERE tournament_id = @t"));
        Assert.Equal(2, Count("SELECT COUNT(*) FROM tournament_prizes WHERE tournament_id = @t"));
    }

    [Fact]
    public async Task Every_process_at_the_end_of_the_run_ranks_and_pays_it_once()
    {
        ServerProcess[] later = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(database, "--clock-offset-minutes", Later)));
        servers.AddRange(later);

        // Each process has looked at the schedule as it started; all of them look again at once.
        await Task.WhenAll(later.Select(s => new KolvaneCaller(http, s.BaseUrl) { AccessToken = players[0].AccessToken }.Tournaments()));

        AssertPaidOnce(await Balances(later[2]));
    }

    [Fact]
    public async Task A_process_killed_in_the_middle_of_the_end_of_a_run_leaves_it_to_another_which_pays_once()
    {
        // The first process pays the first prize, then stalls before the rest and its commit; it is killed there.
        ServerProcess dying = ServerProcess.Launch(database, "--clock-offset-minutes", Later, "--settle-step-delay-ms", "60000");
        servers.Add(dying);
        await dying.WaitForLineAsync("position 1 paid");
        ServerProcess other = ServerProcess.Launch(database, "--clock-offset-minutes", Later);
        servers.Add(other);
        await Task.Delay(300);
        dying.Kill();

        await other.WaitForLineAsync("listening on");
        ServerProcess survivor = await ServerProcess.StartAsync(database, "--clock-offset-minutes", Later);
        servers.Add(survivor);

        AssertPaidOnce(await Balances(survivor));
    }
}
