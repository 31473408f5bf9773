/*
 * Checks what entering a tournament costs, returns and refuses, by driving a running server over
 * HTTP through KolvaneCaller. The tests share one TestServer, so each asks for its own guest and
 * buys credits under a fresh transaction id where it needs them. Tournaments are found by name,
 * since the server hands out the ids. Several tests then read the balance or the tournament list
 * back, so they check the state the server kept and not just the reply.
 */
namespace Gemfall.Server.Tests;

public class EntryTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task An_entry_debits_the_fee_once_and_opens_a_match_with_level_and_seed()
    {
        KolvaneCaller player = await server.NewGuest();
        Assert.True((await player.BuyTokens("entry-" + Guid.NewGuid())).Success);
        long cup = await player.TournamentId("Amethyst Cash Cup");

        KolvaneCaller.Reply entry = await player.Enter(cup);

        Assert.True(entry.Success, entry.Text);
        // The purchase adds 1000 tokens by default, so 800 left means a fee of 200 was taken once;
        // a double debit would leave 600.
        Assert.Equal(800, await player.Credits());
        Assert.False(string.IsNullOrEmpty((string?)entry.Data["token"]));
        Assert.Equal("7", (string?)entry.Data["metaData"]!["level"]);
        Assert.Equal("7", (string?)entry.Data["level"]);
        // The cast to string throws on a JSON number, so this also holds the seed to being a whole
        // number sent as text.
        Assert.True(long.TryParse((string?)entry.Data["metaData"]!["seed"], out _));
    }

    [Fact]
    public async Task Two_players_of_one_tournament_get_the_same_level_and_board_seed_and_different_match_tokens()
    {
        KolvaneCaller first = await server.NewGuest();
        KolvaneCaller second = await server.NewGuest();
        long free = await first.TournamentId("Free Roll");

        KolvaneCaller.Reply a = await first.Enter(free);
        KolvaneCaller.Reply b = await second.Enter(free);

        // Comparing the serialised metaData covers the level, the seed and whatever else it holds,
        // including the order of its properties.
        Assert.Equal(a.Data["metaData"]!.ToJsonString(), b.Data["metaData"]!.ToJsonString());
        Assert.NotEqual((string?)a.Data["token"], (string?)b.Data["token"]);
    }

    [Fact]
    public async Task Free_entries_are_used_before_the_fee_and_a_short_balance_is_refused_with_not_enough_credits()
    {
        KolvaneCaller player = await server.NewGuest();
        long sprint = await player.TournamentId("Daily Gem Sprint");

        // The guest has bought nothing, so these two entries can only succeed as free ones. The
        // third finds none left and a balance of 0.
        Assert.True((await player.Enter(sprint)).Success);
        Assert.True((await player.Enter(sprint)).Success);
        KolvaneCaller.Reply third = await player.Enter(sprint);

        Assert.False(third.Success);
        Assert.Contains("Not enough credits", third.Message, StringComparison.Ordinal);
        var listed = (await player.Tournaments()).Data.AsArray().First(t => (long)t!["id"]! == sprint)!;
        Assert.Equal(0, (int)listed["freeEntriesRemaining"]!);
        Assert.Equal(0, await player.Credits());
    }

    [Fact]
    public async Task Entries_sent_at_once_never_spend_more_than_the_balance()
    {
        KolvaneCaller player = await server.NewGuest();
        Assert.True((await player.BuyTokens("race-" + Guid.NewGuid())).Success);
        long cup = await player.TournamentId("Amethyst Cash Cup");

        // WhenAll enumerates the query at once, so twelve requests start without waiting for each
        // other. At 200 each they would cost 2400 against a balance of 1000, so exactly five can
        // be paid for and seven must be refused.
        KolvaneCaller.Reply[] replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => player.Enter(cup)));

        Assert.Equal(5, replies.Count(r => r.Success));
        Assert.All(replies.Where(r => !r.Success), r => Assert.Contains("Not enough credits", r.Message, StringComparison.Ordinal));
        Assert.Equal(0, await player.Credits());
    }

    /// <summary>
    /// Each row is a raw query and a part of the expected message: an unknown id, an id that is not
    /// a number, and no tournamentId at all.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "?tournamentId=999999", "no such tournament" },
        { "?tournamentId=abc", "choose a tournament" },
        { "?appGameUid=", "choose a tournament" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task An_entry_without_a_known_tournament_is_refused_and_costs_nothing(string query, string message)
    {
        KolvaneCaller player = await server.NewGuest();
        Assert.True((await player.BuyTokens("refused-" + Guid.NewGuid())).Success);

        // The query goes through Get because Enter takes a long and could send neither "abc" nor a
        // missing id.
        KolvaneCaller.Reply reply = await player.Get("/enter_tournament" + query, "ACV");

        Assert.False(reply.Success);
        Assert.Contains(message, reply.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(1000, await player.Credits());
    }

    [Fact]
    public async Task A_tournament_that_has_not_started_cannot_be_entered()
    {
        KolvaneCaller player = await server.NewGuest();
        long upcoming = await player.TournamentId("Weekend Marathon");

        KolvaneCaller.Reply reply = await player.Enter(upcoming);

        Assert.False(reply.Success);
        Assert.Contains("not started", reply.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_password_tournament_opens_after_the_right_password_only()
    {
        KolvaneCaller player = await server.NewGuest();
        Assert.True((await player.BuyTokens("club-" + Guid.NewGuid())).Success);
        long club = await player.TournamentId("Club Night");

        // The order matters: entry is tried before any password, then after one that is a letter
        // short, and only then after the right one. The final balance of 990 shows that the
        // refused tries cost nothing and the entry cost 10.
        Assert.False((await player.Enter(club)).Success);
        Assert.False((await CheckPassword(player, club, "ruby-clu")).Success);
        Assert.True((await CheckPassword(player, club, "ruby-club")).Success);
        KolvaneCaller.Reply entry = await player.Enter(club);

        Assert.True(entry.Success, entry.Text);
        Assert.Equal(990, await player.Credits());
        var listed = (await player.Tournaments()).Data.AsArray().First(t => (long)t!["id"]! == club)!;
        Assert.False((bool)listed["askPassword"]!);
    }

    [Fact]
    public async Task A_practice_match_is_free_and_names_a_level()
    {
        KolvaneCaller player = await server.NewGuest();

        KolvaneCaller.Reply practice = await player.Get("/enter_practice?appGameUid=gemfall", "ACV");

        Assert.True(practice.Success, practice.Text);
        // The level arrives as text and is parsed with the invariant culture; both ends of the
        // range, 1 and 10, are allowed.
        Assert.InRange(int.Parse((string)practice.Data["metaData"]!["level"]!, System.Globalization.CultureInfo.InvariantCulture), 1, 10);
        Assert.Equal(0, await player.Credits());
    }

    /// <summary>
    /// Sends the id as text, like the other body values, and adds the device headers through the
    /// callback, since SendBytes has no letters for them. TryAddWithoutValidation lets the empty
    /// values through.
    /// </summary>
    internal static Task<KolvaneCaller.Reply> CheckPassword(KolvaneCaller player, long tournamentId, string password) =>
        player.Post("/checkpassword", "ACV",
            KolvaneCaller.Body(("tournamentId", tournamentId.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("password", password)),
            r =>
            {
                r.Headers.TryAddWithoutValidation("Platform", "Android");
                r.Headers.TryAddWithoutValidation("NotificationsId", "");
                r.Headers.TryAddWithoutValidation("AdvertisingId", "");
                r.Headers.TryAddWithoutValidation("VendorId", "device-1");
            });
}
