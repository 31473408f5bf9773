using System.Globalization;
using Microsoft.Data.Sqlite;
using static Gemfall.Desktop.Tests.Window.WindowShapeTests;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// The ads in the real window, against the game's own server and the simulated ad network: the full-screen house
/// GIF at the end of a practice match, the results' doubled score paid by a test video, the free-tokens video, and
/// with the network empty or off every ad button either live or visibly not there.
/// </summary>
public sealed class WindowAdsTests() : WindowRunFolder("gemfall-ads-")
{
    // A new player's first practice match: the onboarding makes a guest account, the free match is won with W.
    private static readonly string[] ToTheMatchEnd =
    [
        .. WindowSteps.ToTheOnboardingEnd,
        "tap PlayGameBtn", "wait 4", "nodes booster.json",
        "tap MenuOfferBooster/Image/Play", "wait 6",
        "key W",
    ];

    private const string FullScreenAd = "HouseAdFullScreen/canvasObj/Ad/advideo";
    private const string CloseButton = "HouseAdFullScreen/canvasObj/crossButtonState";
    private const string Panel = "KolvaneCanvas/uiParent/TournamentLobbyScreenUI/FreeTokensUI/Panel";

    private static TreeNode Node(NodeTree tree, string pathEnd) =>
        tree.Nodes.FirstOrDefault(n => n.Path.EndsWith(pathEnd, StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException($"no active node ending '{pathEnd}':\n" + string.Join('\n', tree.Nodes.Select(n => n.Path)));

    private static bool Has(NodeTree tree, string pathEnd) => tree.Nodes.Any(n => n.Path.EndsWith(pathEnd, StringComparison.Ordinal));

    [WindowFact]
    public void A_practice_match_ends_with_the_full_screen_house_gif_whose_close_button_comes_only_after_its_delay()
    {
        // A look at the window each second while the match ends, then the close button. The board, and so how long
        // the match runs on after W, is the server's draw: seen from 7 to 28 seconds, so the looks go on well past that.
        var lines = new List<string>(ToTheMatchEnd) { "wait 4" };
        const int Looks = 60;
        for (int i = 0; i < Looks; i++) lines.AddRange([$"nodes look{i}.json", "wait 1"]);
        lines.AddRange(["tap crossButtonState", "wait 1", "nodes closed.json", "quit"]);
        var result = DesktopProgram.Run(Dir, "--seed", "1", "--ads", "on", "--house-ads", "gif", "--data-dir", Data,
            "--script", Script("gif.txt", lines));
        Assert.True(result.ExitCode == 0, result.ToString());

        // With videos in stock the booster offer has its video buttons.
        Assert.True(Node(Tree("booster.json"), "MenuOfferBooster/Image/Video1").Interactable);

        var looks = Enumerable.Range(0, Looks).Select(i => Tree($"look{i}.json")).ToList();
        int shown = looks.FindIndex(t => Has(t, FullScreenAd));
        int closable = looks.FindIndex(t => Has(t, CloseButton));
        Assert.True(shown > 0, "the full-screen GIF never showed, or showed before the match ended");
        Assert.True(closable > shown, $"the close button: look {closable}, the ad: look {shown}");
        // Ten seconds, seen a second at a time.
        Assert.InRange(closable - shown, 9, 11);
        Assert.All(looks.Skip(shown), t => Assert.True(Has(t, FullScreenAd)));
        // The results are under the ad, waiting.
        Assert.True(Has(looks[shown], "LeaderboardWindowUI/GameOverScreen/Panel/scoreValueText"));

        var closed = Tree("closed.json");
        Assert.False(Has(closed, "HouseAdFullScreen/canvasObj"), "the house ad is still up after its close button");
        Assert.True(Node(closed, "LeaderboardWindowUI/GameOverScreen/HasNotWatchedDoublerAd/Offer").Interactable);
    }

    [WindowFact]
    public void The_results_double_is_paid_by_a_test_video_watched_to_the_end_and_the_free_token_video_credits_the_server_amount()
    {
        string data = Data;
        var lines = new List<string>(ToTheMatchEnd)
        {
            // The server asks for mediation ads: the match ends under the test interstitial.
            "until TestAds/TestInterstitial/Title 90", "wait 0.5", "nodes interstitial.json",
            "wait 4", "tap TestInterstitial/Close", "wait 1", "nodes results.json",
            "tap HasNotWatchedDoublerAd/Offer", "wait 3", "nodes video.json",
            "wait 5", "nodes watched.json", "tap TestVideo/Close", "wait 3", "nodes leaderboard.json",
            "quit",
        };
        var result = DesktopProgram.Run(Dir, "--seed", "1", "--ads", "on", "--house-ads", "mediation", "--data-dir", data,
            "--script", Script("video.txt", lines));
        Assert.True(result.ExitCode == 0, result.ToString());
        // The next start on that data folder goes straight to the lobby, whose Free Tokens opens the panel.
        result = DesktopProgram.Run(Dir, "--seed", "1", "--ads", "on", "--house-ads", "mediation", "--data-dir", data,
            "--script", Script("tokens.txt", [
                "wait 0.5", "tap Play_Tournament", "wait 3", "tap OfferWallBtn", "wait 1", "nodes panel.json",
                "tap FreeTokensUI/Panel/VideoBtn", "wait 8", "tap TestVideo/Close", "wait 4", "nodes credited.json",
                "quit",
            ]));
        Assert.True(result.ExitCode == 0, result.ToString());

        Assert.True(Has(Tree("interstitial.json"), "TestAds/TestInterstitial/Title"));
        var results = Tree("results.json");
        int score = int.Parse(Node(results, "GameOverScreen/Panel/scoreValueText").Text!, CultureInfo.InvariantCulture);
        Assert.True(score > 0);
        // The offer survived the interstitial it opened under.
        Assert.Equal((2 * score).ToString(CultureInfo.InvariantCulture), Node(results, "HasNotWatchedDoublerAd/Offer/Value").Text);

        // Nothing is paid while the video plays, and skipping is offered until its end.
        var video = Tree("video.json");
        Assert.True(Node(video, "TestAds/TestVideo/Skip").Interactable);
        Assert.True(Has(video, "GameOverScreen/Panel/scoreValueText"));
        Assert.True(Has(Tree("watched.json"), "TestAds/TestVideo/Close"));

        var leaderboard = Tree("leaderboard.json");
        string doubled = (2 * score).ToString(CultureInfo.InvariantCulture);
        Assert.Contains(doubled, Node(leaderboard, "LeaderboardScreen/leaderboardPanelScoreValueText").Text);
        var own = leaderboard.Nodes.Single(n => n.Path.Contains("HighScoreView/Content/Row", StringComparison.Ordinal) && n.Text?.EndsWith(" (you)", StringComparison.Ordinal) == true);
        Assert.Equal(doubled, Node(leaderboard, own.Path[..own.Path.LastIndexOf('/')] + "/Score").Text);

        // The panel offers what the server pays for a video; the balance moves by that once the video is watched.
        var panel = Tree("panel.json");
        string perVideo = Node(panel, "FreeTokensUI/Panel/m_TokensCountToAdd").Text!;
        Assert.StartsWith("X ", perVideo, StringComparison.Ordinal);
        double amount = double.Parse(perVideo[2..], CultureInfo.InvariantCulture);
        double before = double.Parse(Node(panel, "FreeTokensUI/Panel/userTokensTxt/Value").Text!, CultureInfo.InvariantCulture);
        Assert.True(amount > 0);
        var credited = Tree("credited.json");
        Assert.Equal(before + amount, double.Parse(Node(credited, "FreeTokensUI/Panel/userTokensTxt/Value").Text!, CultureInfo.InvariantCulture));
        Assert.Equal(before + amount, double.Parse(Node(credited, "TournamentLobbyUI/userTokensValueTxt/Value").Text!, CultureInfo.InvariantCulture));

        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "kolvane.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        Assert.Equal([(long)2 * score], Column(db, "SELECT score FROM matches WHERE score IS NOT NULL"));
        Assert.Equal([1L], Column(db, "SELECT multiplied FROM matches WHERE score IS NOT NULL"));
        Assert.Equal([1L], Column(db, "SELECT COUNT(*) FROM ad_rewards"));
        Assert.Equal([(long)(before + amount)], Column(db, "SELECT CAST(credits AS INTEGER) FROM users"));
    }

    private static List<long> Column(SqliteConnection db, string sql)
    {
        using var q = db.CreateCommand();
        q.CommandText = sql;
        using var r = q.ExecuteReader();
        var values = new List<long>();
        while (r.Read()) values.Add(r.GetInt64(0));
        return values;
    }

    [WindowTheory]
    [InlineData("nofill")]
    [InlineData("off")]
    public void With_the_ad_network_empty_or_off_every_ad_button_is_live_or_not_offered(string mode)
    {
        var lines = new List<string>(ToTheMatchEnd)
        {
            "until ContinueBtn 90", "wait 1", "nodes results.json",
            "tap ContinueBtn", "wait 2", "tap LobbyBtn", "wait 3",
            "tap OfferWallBtn", "wait 1", "nodes panel.json",
            "tap FreeTokensUI/Panel/VideoBtn", "tap FreeTokensUI/Panel/OfferWallBtn", "wait 1", "nodes pressed.json",
            "tap FreeTokensUI/Panel/CloseBtn", "wait 0.5", "nodes lobby.json",
            "quit",
        };
        var result = DesktopProgram.Run(Dir, "--seed", "1", "--ads", mode, "--house-ads", "mediation", "--data-dir", Data,
            "--script", Script(mode + ".txt", lines));
        Assert.True(result.ExitCode == 0, result.ToString());

        // No booster by video without a video.
        Assert.False(Has(Tree("booster.json"), "MenuOfferBooster/Image/Video1"));
        Assert.True(Has(Tree("booster.json"), "MenuOfferBooster/Image/Play"));

        // No doubling offer; the way on is live.
        var results = Tree("results.json");
        Assert.False(Has(results, "HasNotWatchedDoublerAd/Offer"));
        Assert.True(Node(results, "GameOverScreen/WatchedDoublerAd/ContinueBtn").Interactable);

        // The free-tokens panel opens, says there is nothing, and its ad buttons cannot be pressed.
        foreach (var name in new[] { "panel.json", "pressed.json" })
        {
            var panel = Tree(name);
            Assert.False(Node(panel, Panel + "/VideoBtn").Interactable);
            Assert.False(Node(panel, Panel + "/OfferWallBtn").Interactable);
            Assert.Equal("No videos or offers right now. Please try again later.", Node(panel, Panel + "/messageTxt").Text);
            Assert.True(Node(panel, Panel + "/CloseBtn").Interactable);
            Assert.DoesNotContain(panel.Nodes, n => n.Path.StartsWith("TestAds/", StringComparison.Ordinal));
        }
        var lobby = Tree("lobby.json");
        Assert.False(Has(lobby, "FreeTokensUI/Panel"));
        Assert.True(Node(lobby, "TournamentLobbyUI/OfferWallBtn").Interactable);
    }
}
