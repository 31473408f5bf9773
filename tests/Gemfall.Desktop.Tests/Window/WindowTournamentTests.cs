using Microsoft.Data.Sqlite;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// A new player's first tournament in the real window, with the game's own server and nothing set up: the start
/// screen's "Tournaments", the onboarding (a guest account is made), the free tournament's level won with W, the
/// results with the player ranked, back to the lobby. The server's database in the data folder then holds the
/// score, and the next start on that folder goes straight to the lobby.
/// </summary>
public sealed class WindowTournamentTests() : WindowRunFolder("gemfall-tournament-")
{
    [WindowFact]
    public void A_new_player_walks_from_tournaments_through_the_onboarding_and_a_free_match_to_a_ranked_result_and_the_lobby()
    {
        var first = Script("first.txt",
        [
            "wait 0.5", "tap Play_Tournament", "wait 2", "shot start.png",
            .. WindowSteps.ToTheOnboardingEnd[3..],
            "tap PlayGameBtn", "wait 4",
            "tap MenuOfferBooster/Image/Play", "wait 6",
            "key W", "until ContinueBtn 90", "wait 1",
            "nodes over.json", "tap ContinueBtn", "wait 2", "nodes results.json", "shot results.png",
            "tap LobbyBtn", "wait 3", "nodes lobby.json", "quit",
        ]);
        var data = Data;
        var result = DesktopProgram.Run(Dir, "--seed", "1", "--ads", "off", "--house-ads", "mediation", "--data-dir", data, "--script", first);
        Assert.True(result.ExitCode == 0, result.ToString());

        var over = Tree("over.json");
        var score = over.Nodes.Single(n => n.Path.EndsWith("GameOverScreen/Panel/scoreValueText", StringComparison.Ordinal)).Text;
        Assert.True(int.TryParse(score, out int made) && made > 0, $"the game-over panel shows '{score}'");

        var results = Tree("results.json");
        var own = results.Nodes.Where(n => n.Path.Contains("HighScoreView/Content/Row", StringComparison.Ordinal) && n.Text?.EndsWith(" (you)", StringComparison.Ordinal) == true).ToList();
        Assert.True(own.Count == 1, "no row of the player's own in the results:\n" + string.Join('\n', results.Nodes.Select(n => n.Path + " " + n.Text)));
        string row = own[0].Path[..own[0].Path.LastIndexOf('/')];
        Assert.Equal("1", results.Nodes.Single(n => n.Path == row + "/Rank").Text);
        Assert.Equal(score, results.Nodes.Single(n => n.Path == row + "/Score").Text);
        Assert.True(Png.DistinctColours(Png.Read(Path.Combine(Dir, "results.png"))) > 200, "the results picture is nearly blank");

        var lobby = Tree("lobby.json");
        Assert.Contains(lobby.Nodes, n => n.Path.EndsWith("TournamentLobbyUI/listBox/Content/Card0/Panel/JoinNowBtn", StringComparison.Ordinal));
        Assert.DoesNotContain(lobby.Nodes, n => n.Path.Contains("LeaderboardWindowUI", StringComparison.Ordinal));

        using (var db = new SqliteConnection($"Data Source={Path.Combine(data, "kolvane.db")};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var q = db.CreateCommand();
            q.CommandText = "SELECT MAX(score) FROM matches WHERE score IS NOT NULL";
            Assert.Equal((long)made, Convert.ToInt64(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
        }

        var second = Script("second.txt", "wait 0.5", "tap Play_Tournament", "wait 3", "nodes again.json", "quit");
        result = DesktopProgram.Run(Dir, "--seed", "1", "--ads", "off", "--house-ads", "mediation", "--data-dir", data, "--script", second);
        Assert.True(result.ExitCode == 0, result.ToString());
        var again = Tree("again.json");
        Assert.Contains(again.Nodes, n => n.Path.EndsWith("TournamentLobbyUI/Title", StringComparison.Ordinal));
        Assert.DoesNotContain(again.Nodes, n => n.Path.Contains("OnboardingTutorialStartUI", StringComparison.Ordinal));
    }
}
