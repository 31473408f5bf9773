/*
 * Checks which tournaments the server offers as time goes by and how it settles a run that has
 * ended. Each test starts a host of its own, so a clock moved by one test does not disturb
 * another. The tests move time with AdvanceClock and then send a request, because the server looks
 * at its schedule when it is asked. Balances and the last leaderboard show whether a run was
 * settled, and whether it was paid only once.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Gemfall.Server.Tests;

/// <summary>The server's schedule: something of every kind always on, one run always announced, ended runs settled once.</summary>
public sealed class ScheduleTests : IAsyncLifetime
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private KolvaneServerHost host = null!;

    public async Task InitializeAsync() => host = await KolvaneServer.StartAsync(new KolvaneServerOptions
    {
        PasswordHashIterations = 1_000,
        // Long-lived tokens: the tests move the clock by days.
        AccessTokenLifetime = TimeSpan.FromDays(30),
        RefreshTokenLifetime = TimeSpan.FromDays(60),
        ConfigureLogging = _ => { },
    });

    public async Task DisposeAsync()
    {
        await host.DisposeAsync();
        http.Dispose();
    }

    private async Task<KolvaneCaller> Guest(string device)
    {
        var player = new KolvaneCaller(http, host.BaseUrl);
        Assert.True((await player.RegisterGuest(device)).Success);
        return player;
    }

    private static List<JsonNode> Cards(KolvaneCaller.Reply list) => list.Data.AsArray().Select(n => n!).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(100)]      // the announced run has begun
    [InlineData(3 * 1440)] // days later
    public async Task Every_kind_runs_and_one_run_is_upcoming_at_any_time(int minutesLater)
    {
        KolvaneCaller player = await Guest("schedule-" + minutesLater);
        await player.Tournaments();
        // Moved in steps, as a server that is asked now and then would see the time go by.
        for (int m = 0; m < minutesLater; m += 60)
        {
            // The last step is cut to what remains: 100 minutes go by as 60 and 40, and 0 minutes
            // skip the loop.
            host.AdvanceClock(TimeSpan.FromMinutes(Math.Min(60, minutesLater - m)));
            await player.Tournaments();
        }

        List<JsonNode> cards = Cards(await player.Tournaments());
        // An announced run also appears in the list but has no seconds left, so this keeps only
        // runs that have begun and not ended.
        List<JsonNode> running = cards.Where(c => (long)c["secondsLeft"]! > 0).ToList();

        // The five checks look for a free-to-play run, one without a fee that is not free-to-play,
        // one with free entries, a paid one open to everybody, and one behind a password.
        Assert.Contains(running, c => (bool)c["f2p"]! && (double)c["entryFee"]! == 0);
        Assert.Contains(running, c => !(bool)c["f2p"]! && (double)c["entryFee"]! == 0);
        Assert.Contains(running, c => (bool)c["freeEntryTournament"]!);
        Assert.Contains(running, c => (double)c["entryFee"]! > 0 && !(bool)c["askPassword"]!);
        Assert.Contains(running, c => (bool)c["askPassword"]!);
        // The announced run is recognised by zero seconds left together with a start still to
        // come.
        Assert.Contains(cards, c => (long)c["secondsLeft"]! == 0 && (long)c["secondsToStart"]! > 0);
        // Two daily runs must not overlap, also after the clock has passed several midnights.
        Assert.Single(running, c => (string?)c["name"] == "Daily Free Roll");
    }

    [Fact]
    public async Task The_daily_free_roll_runs_from_midnight_to_midnight()
    {
        KolvaneCaller player = await Guest("daily");
        // Single also fails when there is a second card of that name, so the next day's run must
        // not be listed yet.
        JsonNode daily = Cards(await player.Tournaments()).Single(c => (string?)c["name"] == "Daily Free Roll");

        var start = DateTimeOffset.Parse((string)daily["start"]!, CultureInfo.InvariantCulture);
        var end = DateTimeOffset.Parse((string)daily["end"]!, CultureInfo.InvariantCulture);

        // Midnight is meant in UTC, whatever the time zone of the machine.
        Assert.Equal(TimeSpan.Zero, start.UtcDateTime.TimeOfDay);
        Assert.Equal(TimeSpan.FromDays(1), end - start);
    }

    [Fact]
    public async Task An_ended_run_is_ranked_once_pays_its_token_prizes_once_and_is_the_last_leaderboard()
    {
        var players = new List<KolvaneCaller>();
        long free = 0;
        foreach ((string device, int score) in new[] { ("p-first", 900), ("p-second", 700), ("p-third", 500) })
        {
            KolvaneCaller p = await Guest(device);
            // All three players join the same run; its id is kept to show later that the name has
            // moved on to a new one.
            free = await p.TournamentId("Free Roll");
            string token = (string)(await p.Enter(free)).Data["token"]!;
            Assert.True((await p.SaveScore(token, score)).Success);
            players.Add(p);
        }
        // Taken after the entries, so that later differences come from prizes alone.
        double[] before = [await players[0].Credits(), await players[1].Credits(), await players[2].Credits()];

        // Past its end: not final while late scores may still come in.
        host.AdvanceClock(TimeSpan.FromHours(12));
        await players[0].Tournaments();
        // Twelve hours end the run, but nothing is paid and no last leaderboard exists until the
        // time for late scores is over.
        Assert.Equal(before[0], await players[0].Credits());
        Assert.False((await players[0].Get("/last_leaderboard", "ACV")).Success);

        host.AdvanceClock(TimeSpan.FromMinutes(30));
        // The first request after the clock has moved, so the leaderboard call itself has to find
        // the run settled. The two requests after it give the server further chances to pay again,
        // which the balances below rule out.
        KolvaneCaller.Reply last = await players[1].Get("/last_leaderboard", "ACV");
        await players[0].Tournaments();
        await players[2].Get("/last_leaderboard", "ACV");

        Assert.True(last.Success, last.Text);
        Assert.Equal(2, (int)last.Data["me"]!["position"]!);
        Assert.Equal("30", (string?)last.Data["me"]!["payoutAmount"]);
        // The prizes are 70 for first and 30 for second place; third place gets nothing.
        Assert.Equal(before[0] + 70, await players[0].Credits());
        Assert.Equal(before[1] + 30, await players[1].Credits());
        Assert.Equal(before[2], await players[2].Credits());
        // The same name now leads to the next run.
        Assert.NotEqual(free, await players[0].TournamentId("Free Roll"));

        // Later runs end and are settled in their turn; this one is not paid again.
        host.AdvanceClock(TimeSpan.FromHours(2));
        await players[0].Tournaments();
        await players[0].Get("/last_leaderboard", "ACV");
        Assert.Equal(before[0] + 70, await players[0].Credits());
    }

    [Fact]
    public async Task A_cash_run_records_its_prizes_without_paying_them_in_tokens()
    {
        KolvaneCaller p = await Guest("cash-winner");
        Assert.True((await p.BuyTokens("cash-entry")).Success);
        long cup = await p.TournamentId("Amethyst Cash Cup");
        string token = (string)(await p.Enter(cup)).Data["token"]!;
        Assert.True((await p.SaveScore(token, 1200)).Success);
        // Read after the entry fee is taken, 1000 - 200 = 800, so a prize paid in tokens would
        // show as a rise.
        double before = await p.Credits();

        // One jump past both the end of the cup and its late scores, so the request below finds it
        // final.
        host.AdvanceClock(TimeSpan.FromDays(3));
        KolvaneCaller.Reply last = await p.Get("/last_leaderboard", "ACV");

        Assert.True(last.Success, last.Text);
        // First place proves that the run was ranked, so the unchanged balance below is not just a
        // run left unsettled.
        Assert.Equal(1, (int)last.Data["me"]!["position"]!);
        Assert.Equal(before, await p.Credits());
    }
}
