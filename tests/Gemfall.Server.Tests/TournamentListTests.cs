/*
 * Checks the tournament list the lobby shows, and the pictures and rules that go with it. Most
 * tests call List, which registers a new guest and fetches the list, then pick one entry by name
 * with Named and compare its JSON fields. The expectations mirror the server's seed data, so a
 * change to the seed must be matched here. The server and its clock are shared by the class, and
 * one test moves that clock forward by ten minutes.
 */
using System.Text.Json.Nodes;

namespace Gemfall.Server.Tests;

public class TournamentListTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>
    /// A new guest for each call means no earlier entry has used up free entries, and no login
    /// dates from before a clock change.
    /// </summary>
    private async Task<JsonArray> List() => (await (await server.NewGuest()).Tournaments()).Data.AsArray();

    /// <summary>
    /// Throws when no tournament has the name, so a missing seed entry fails at once.
    /// </summary>
    private static JsonNode Named(JsonArray list, string name) => list.First(t => (string?)t!["name"] == name)!;

    [Fact]
    public async Task Every_tournament_carries_every_field_the_lobby_reads_with_its_type()
    {
        JsonArray list = await List();

        // Matches the seven rows of Kinds; a tournament added to the seed needs a change in both
        // places.
        Assert.Equal(7, list.Count);
        foreach (JsonNode? t in list)
        {
            // The cast does the checking: it throws when the JSON value is a string or a number
            // instead of a boolean. The number casts below work the same way.
            Assert.IsType<bool>((bool)t!["cash_tournament"]!);
            Assert.True((long)t["id"]! > 0);
            Assert.False(string.IsNullOrEmpty((string?)t["name"]));
            Assert.True((double)t["entryFee"]! >= 0);
            Assert.NotNull((string?)t["start"]);
            Assert.NotNull((string?)t["end"]);
            Assert.True((long)t["secondsLeft"]! >= 0);
            Assert.True((long)t["secondsToStart"]! >= 0);
            Assert.IsType<bool>((bool)t["f2p"]!);
            Assert.NotNull((string?)t["imageUrl"]);
            Assert.NotNull((string?)t["payout"]);
            Assert.NotEmpty(t["payouts"]!["data"]!.AsArray());
            Assert.All(t["payouts"]!["data"]!.AsArray(), p => Assert.NotNull((string?)p!["amount"]));
            Assert.IsType<bool>((bool)t["askPassword"]!);
            Assert.IsType<bool>((bool)t["freeEntryTournament"]!);
            Assert.True((int)t["freeEntriesRemaining"]! >= 0);
        }
    }

    public static TheoryData<string, bool, bool, bool, bool, int> Kinds => new()
    {
        // name, running, cash, free to play, password, free entries
        { "Daily Gem Sprint", true, false, false, false, 2 },
        { "Free Roll", true, false, true, false, 0 },
        { "Daily Free Roll", true, false, true, false, 0 },
        { "Practice Arena", true, false, false, false, 0 },
        { "Amethyst Cash Cup", true, true, false, false, 0 },
        { "Club Night", true, false, false, true, 0 },
        { "Weekend Marathon", false, false, false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task The_seed_offers_each_kind_with_countdowns_from_now(string name, bool running, bool cash, bool f2p, bool password, int freeEntries)
    {
        JsonNode t = Named(await List(), name);

        Assert.Equal(cash, (bool)t["cash_tournament"]!);
        Assert.Equal(f2p, (bool)t["f2p"]!);
        Assert.Equal(password, (bool)t["askPassword"]!);
        // The flag must agree with the count: 2 free entries give true, 0 gives false.
        Assert.Equal(freeEntries > 0, (bool)t["freeEntryTournament"]!);
        Assert.Equal(freeEntries, (int)t["freeEntriesRemaining"]!);
        if (running)
        {
            Assert.True((long)t["secondsLeft"]! > 0);
            Assert.Equal(0, (long)t["secondsToStart"]!);
        }
        else
        {
            // A tournament that hasn't started reports no time left and counts down to its start,
            // at most 90 minutes or 5400 seconds away. The ten-minute clock jump in this class
            // must not carry it past that start, as xUnit may run that test first.
            Assert.Equal(0, (long)t["secondsLeft"]!);
            Assert.InRange((long)t["secondsToStart"]!, 1, 90 * 60);
        }
    }

    [Fact]
    public async Task Countdowns_follow_the_servers_clock()
    {
        long before = (long)Named(await List(), "Weekend Marathon")["secondsToStart"]!;

        server.Host.AdvanceClock(TimeSpan.FromMinutes(10));
        long after = (long)Named(await List(), "Weekend Marathon")["secondsToStart"]!;

        // Ten minutes are 600 seconds; one second either way allows for whole-second values and
        // the time the calls take.
        Assert.InRange(before - after, 599, 601);
    }

    [Fact]
    public async Task Each_card_picture_is_a_png_served_without_a_login()
    {
        // This plain client sends no Authorization header.
        using var http = new HttpClient();
        foreach (JsonNode? t in await List())
        {
            string url = (string)t!["imageUrl"]!;
            Assert.StartsWith(server.Host.BaseUrl + "/images/", url, StringComparison.Ordinal);
            using HttpResponseMessage picture = await http.GetAsync(url);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            byte[] bytes = await picture.Content.ReadAsByteArrayAsync();
            // The content type is only a label, so the first four bytes are compared with the PNG
            // signature too.
            Assert.Equal([0x89, 0x50, 0x4E, 0x47], bytes[..4]);
        }
    }

    [Fact]
    public async Task Another_game_gets_an_empty_list()
    {
        KolvaneCaller player = await server.NewGuest();

        KolvaneCaller.Reply reply = await player.Get("/view_all_tournaments?appGameUid=another-game", "VA");

        Assert.True(reply.Success);
        // An unknown game is a successful reply with an empty array, not an error.
        Assert.Empty(reply.Data.AsArray());
    }

    [Fact]
    public async Task Rules_come_in_sequence()
    {
        KolvaneCaller player = await server.NewGuest();
        long sprint = await player.TournamentId("Daily Gem Sprint");

        JsonArray rules = (await player.Get($"/rules?tournamentId={sprint}", "ACV")).Data.AsArray();

        // The numbers travel as JSON strings, and the comparison is by position, so rules in the
        // wrong order fail.
        Assert.Equal(["1", "2", "3"], rules.Select(r => (string)r!["sequence"]!));
    }
}
