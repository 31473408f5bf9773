/*
 * Sends the same work at once to three server processes on one PostgreSQL schema and checks that
 * the shared data ends up as if a single process had done it. xUnit makes a new instance for each
 * test, so InitializeAsync gives each one a fresh schema and fresh processes. A test registers one
 * guest, gets a caller for each process from PlayerOnEveryProcess, fires its requests together
 * with Task.WhenAll, and judges the result by the replies and by the balance, the tables or a
 * further request.
 */
using Gemfall.Server.Api;
using Npgsql;

namespace Gemfall.Server.Tests;

/// <summary>Three server processes on one PostgreSQL database, sent the same thing at once.</summary>
public sealed class MultiProcessTests : IAsyncLifetime
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly string database = PostgresCluster.Shared.NewSchema();
    /// <summary>
    /// Assigned only once all three processes listen, so it stays empty when one of them fails to
    /// start.
    /// </summary>
    private ServerProcess[] servers = [];

    public async Task InitializeAsync() =>
        servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(database)));

    public async Task DisposeAsync()
    {
        foreach (ServerProcess server in servers)
        {
            await server.DisposeAsync();
        }
        http.Dispose();
    }

    /// <summary>The same player on every process, one caller each.</summary>
    private async Task<KolvaneCaller[]> PlayerOnEveryProcess(string device)
    {
        var first = new KolvaneCaller(http, servers[0].BaseUrl);
        Assert.True((await first.RegisterGuest(device)).Success);
        // The tokens come from the first process, so the others accept them only through what the
        // processes share.
        return servers.Select(s => new KolvaneCaller(http, s.BaseUrl) { AccessToken = first.AccessToken, RefreshToken = first.RefreshToken }).ToArray();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = new NpgsqlConnection(database);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        foreach ((string name, object value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return command.ExecuteScalar();
    }

    [Fact]
    public async Task Forty_entries_at_once_over_three_processes_spend_the_balance_once_each_and_never_below_zero()
    {
        KolvaneCaller[] player = await PlayerOnEveryProcess("entries");
        Assert.True((await player[0].BuyTokens("entries-1000")).Success);
        long cup = await player[0].TournamentId("Amethyst Cash Cup"); // 200 a go, no free entries

        // The remainder spreads the 40 entries as 14, 13 and 13 over the processes.
        KolvaneCaller.Reply[] replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => player[i % 3].Enter(cup)));

        // 1000 tokens at 200 an entry pay for exactly five; the other 35 must be refused for lack
        // of credits and not for some other error.
        Assert.Equal(5, replies.Count(r => r.Success));
        Assert.All(replies.Where(r => !r.Success), r => Assert.Equal(TournamentEndpoints.NotEnoughCredits, r.Message));
        Assert.Equal(0, await player[1].Credits());
        // COUNT(*) comes back as a boxed long, which would not equal an int 5.
        Assert.Equal(5L, Scalar("SELECT COUNT(*) FROM matches WHERE tournament_id = @t AND fee_paid > 0", ("@t", cup)));
    }

    [Fact]
    public async Task One_purchase_sent_to_every_process_at_once_is_credited_once()
    {
        KolvaneCaller[] player = await PlayerOnEveryProcess("purchase");

        KolvaneCaller.Reply[] replies = await Task.WhenAll(Enumerable.Range(0, 9).Select(i => player[i % 3].BuyTokens("store-order-77")));

        // A repeat is answered as a success too, so only the balance and the row count show that
        // it was credited once.
        Assert.All(replies, r => Assert.True(r.Success, r.Text));
        Assert.Equal(1000, await player[2].Credits());
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM purchases WHERE transaction_id = 'store-order-77'"));
    }

    [Fact]
    public async Task One_match_token_scored_on_every_process_at_once_is_taken_once()
    {
        KolvaneCaller[] player = await PlayerOnEveryProcess("score");
        KolvaneCaller.Reply entry = await player[0].Enter(await player[0].TournamentId("Free Roll"));
        string token = (string)entry.Data["token"]!;

        // Each request carries a different score, 4200 to 4208, and any of them may win.
        KolvaneCaller.Reply[] replies = await Task.WhenAll(Enumerable.Range(0, 9).Select(i => player[i % 3].SaveScore(token, 4200 + i)));

        Assert.Single(replies, r => r.Success);
        // No filter on the match is needed, as the schema holds only this test's entry.
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM matches WHERE score IS NOT NULL"));
    }

    [Fact]
    public async Task A_refresh_token_used_on_two_processes_gives_one_new_pair_and_then_ends_the_session()
    {
        KolvaneCaller[] player = await PlayerOnEveryProcess("refresh");

        KolvaneCaller.Reply[] replies = await Task.WhenAll(player[0].Refresh(), player[1].Refresh());

        Assert.Single(replies, r => r.Success);
        KolvaneCaller winner = replies[0].Success ? player[0] : player[1];
        // The second use of the refresh token ends the whole session, so even the caller whose
        // refresh succeeded is turned away.
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await winner.Get("/show_credit", "ACV")).Status);
    }
}
