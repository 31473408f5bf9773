/*
 * Checks over real HTTP how scores are saved against match tokens and how they then show on
 * leaderboards and in the history. A typical test registers a guest, enters a tournament, hands
 * the token from the entry reply to SaveScore and reads the outcome back. The xUnit fixture shares
 * one server across the class, so scores saved by one test are still there for the next; the
 * ranking test therefore uses a tournament in which no other test here saves a score. The test
 * that moves the clock starts a server of its own.
 */
namespace Gemfall.Server.Tests;

public class ScoreTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// Yields a fresh guest with one unused token for "Free Roll". A refused entry fails here with
    /// the reply's text, before the token is read from it.
    /// </summary>
    private async Task<(KolvaneCaller Player, string Match, long Tournament)> Entered()
    {
        KolvaneCaller player = await server.NewGuest();
        long free = await player.TournamentId("Free Roll");
        KolvaneCaller.Reply entry = await player.Enter(free);
        Assert.True(entry.Success, entry.Text);
        return (player, (string)entry.Data["token"]!, free);
    }

    [Fact]
    public async Task A_second_score_for_one_match_token_is_refused()
    {
        var (player, match, _) = await Entered();

        KolvaneCaller.Reply first = await player.SaveScore(match, 1250);
        KolvaneCaller.Reply second = await player.SaveScore(match, 1250);
        // 9000 is neither the saved 1250 nor its double, so the refusal is shown to cover more
        // than an exact repeat.
        KolvaneCaller.Reply higher = await player.SaveScore(match, 9000);

        Assert.True(first.Success, first.Text);
        Assert.False(second.Success);
        Assert.False(higher.Success);
    }

    /// <summary>
    /// A row holds a score, its exact double and a near miss that must be refused.
    /// </summary>
    [Theory]
    [InlineData(1250f, 2500f, 2501f)]
    [InlineData(12345678f, 24691356f, 24691600f)]
    public async Task The_rewarded_double_replaces_the_score_once(float score, float doubled, float nearlyDoubled)
    {
        var (player, match, tournament) = await Entered();

        Assert.True((await player.SaveScore(match, score)).Success);
        Assert.False((await player.SaveScore(match, nearlyDoubled)).Success);
        Assert.True((await player.SaveScore(match, doubled)).Success);
        // This is again twice the stored score, so it shows that a token takes one doubling and no
        // more.
        Assert.False((await player.SaveScore(match, doubled * 2)).Success);

        KolvaneCaller.Reply board = await player.Get($"/leaderboard?tournamentid={tournament}", "ACV");
        // The board is expected to hold the double at seven significant digits: 24691356 is
        // written as 2.469136E+07 and read back as 24691360, while 2500 stays 2500.
        Assert.Equal((long)Math.Round(float.Parse(doubled.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture)),
            (long)board.Data["me"]!["score"]!);
    }

    [Fact]
    public async Task Another_players_match_token_is_refused()
    {
        var (_, match, _) = await Entered();
        KolvaneCaller other = await server.NewGuest();

        Assert.False((await other.SaveScore(match, 100)).Success);
    }

    [Theory]
    [InlineData("-5")]
    [InlineData("NaN")]
    [InlineData("1e12")]
    [InlineData("")]
    public async Task A_score_that_is_no_score_is_refused(string score)
    {
        var (player, match, _) = await Entered();

        // Posted directly so that the score goes out as this exact text, including the empty one.
        KolvaneCaller.Reply reply = await player.Post("/save_game_scores", "ACJV", KolvaneCaller.Body(("token", match), ("score", score)));

        Assert.False(reply.Success);
        // A refused score must not use up the token.
        Assert.True((await player.SaveScore(match, 10)).Success);
    }

    [Fact]
    public async Task Leaderboard_ranks_best_scores_and_lists_the_caller_as_me()
    {
        KolvaneCaller first = await server.NewGuest();
        long sprint = await first.TournamentId("Daily Gem Sprint");
        var players = new List<(KolvaneCaller Player, float Score)>();
        // Saved in an order that differs from the ranking, so the board can't pass by listing
        // scores as they arrived.
        foreach (float score in new float[] { 300, 900, 600 })
        {
            KolvaneCaller player = await server.NewGuest();
            string match = (string)(await player.Enter(sprint)).Data["token"]!;
            Assert.True((await player.SaveScore(match, score)).Success);
            players.Add((player, score));
        }

        // The caller has 300, the lowest of three scores, and so is missing from a first page of
        // two but must still appear under "me".
        KolvaneCaller.Reply board = await players[0].Player.Get($"/leaderboard?tournamentid={sprint}&pagenumber=1&pageSize=2", "ACV");

        Assert.True(board.Success, board.Text);
        var listed = board.Data["players"]!.AsArray();
        Assert.Equal(2, listed.Count);
        Assert.Equal(new long[] { 900, 600 }, listed.Select(p => (long)p!["score"]!));
        Assert.Equal("500", (string?)listed[0]!["payoutAmount"]);
        Assert.Equal(1, (int)listed[0]!["isCash"]!);
        Assert.Equal(3, (int)board.Data["me"]!["position"]!);
        Assert.Equal(300, (long)board.Data["me"]!["score"]!);
        // Three scores at two a page make two pages. The count stands beside the data in the outer
        // JSON, not inside it.
        Assert.Equal(2, (int)board.Json["total_pages"]!);

        KolvaneCaller.Reply history = await players[0].Player.Get("/my_history?appGameUid=gemfall", "ACV");
        Assert.Equal("Daily Gem Sprint", (string?)history.Data[0]!["name"]);
        Assert.Equal(300, (long)history.Data[0]!["score"]!);
    }

    [Fact]
    public async Task A_player_without_a_score_is_me_at_position_0_without_a_score()
    {
        KolvaneCaller player = await server.NewGuest();
        long sprint = await player.TournamentId("Daily Gem Sprint");

        KolvaneCaller.Reply board = await player.Get($"/leaderboard?tournamentid={sprint}", "ACV");

        Assert.Equal(0, (int)board.Data["me"]!["position"]!);
        Assert.Null(board.Data["me"]!["score"]);
    }

    [Fact]
    public async Task Scores_after_the_end_are_refused_and_the_ended_tournament_becomes_the_last_leaderboard()
    {
        // Moving the clock on the shared server would end tournaments other tests rely on. The
        // token lifetime of 30 days keeps the login valid across the 13-hour jump.
        await using KolvaneServerHost own = await KolvaneServer.StartAsync(new KolvaneServerOptions
        {
            PasswordHashIterations = 1_000,
            AccessTokenLifetime = TimeSpan.FromDays(30),
            ConfigureLogging = _ => { },
        });
        using var http = new HttpClient();
        var player = new KolvaneCaller(http, own.BaseUrl);
        Assert.True((await player.RegisterGuest("late-device")).Success);
        long free = await player.TournamentId("Free Roll");
        string scored = (string)(await player.Enter(free)).Data["token"]!;
        // This second token stays unused until after the end, so its refusal can't be that of a
        // repeated score.
        string late = (string)(await player.Enter(free)).Data["token"]!;
        Assert.True((await player.SaveScore(scored, 700)).Success);

        own.AdvanceClock(TimeSpan.FromHours(13));

        Assert.False((await player.SaveScore(late, 800)).Success);
        KolvaneCaller.Reply last = await player.Get("/last_leaderboard", "ACV");
        Assert.True(last.Success, last.Text);
        Assert.Equal(1, (int)last.Data["me"]!["position"]!);
        // The next edition of the ended tournament is on the list.
        Assert.NotEqual(free, await player.TournamentId("Free Roll"));
    }
}
