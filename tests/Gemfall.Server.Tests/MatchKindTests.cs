namespace Gemfall.Server.Tests;

/// <summary>
/// Entries of a tournament without a fee are practice to the client; the server lists and counts them so. A server
/// of its own, so that these scores stay off the other tests' leaderboards.
/// </summary>
public class MatchKindTests(TestServer server) : IClassFixture<TestServer>
{
    [Theory]
    [InlineData("Free Roll", true)]          // no entry fee: the client plays and submits it as practice
    [InlineData("Daily Gem Sprint", false)]  // a fee, here paid with a free entry: a tournament match
    public async Task An_entry_is_listed_and_counted_as_the_kind_of_match_the_client_plays(string name, bool practice)
    {
        KolvaneCaller player = await server.NewGuest();
        long id = await player.TournamentId(name);
        string match = (string)(await player.Enter(id)).Data["token"]!;
        Assert.True((await player.SaveScore(match, 450)).Success);

        KolvaneCaller.Reply practiceList = await player.Get("/practice_my_leaderboard?appGameUid=gemfall", "ACV");
        KolvaneCaller.Reply tournamentList = await player.Get("/my_history?appGameUid=gemfall", "ACV");
        KolvaneCaller.Reply profile = await player.Get("/view_profile?appGameUid=gemfall", "AV");
        KolvaneCaller.Reply board = await player.Get($"/leaderboard?tournamentid={id}", "ACV");

        KolvaneCaller.Reply listed = practice ? practiceList : tournamentList;
        KolvaneCaller.Reply other = practice ? tournamentList : practiceList;
        Assert.Equal(name, (string?)Assert.Single(listed.Data.AsArray())!["name"]);
        Assert.Empty(other.Data.AsArray());
        Assert.Equal(practice ? 1 : 0, (int)profile.Data["practiceGames"]!);
        Assert.Equal(practice ? 450 : 0, (double)profile.Data["highestPracticeScore"]!);
        Assert.Equal(practice ? 0 : 1, (int)profile.Data["tournamentsEntered"]!);
        Assert.Equal(practice ? 0 : 450, (double)profile.Data["highestTournamentScore"]!);
        // Either way the tournament keeps its own leaderboard.
        Assert.Equal(450, (long)board.Data["me"]!["score"]!);
    }
}
