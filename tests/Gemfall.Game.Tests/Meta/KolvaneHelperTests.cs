/*
 * Checks the glue between the match client and the board: starting a match from its metadata, and
 * handing over a score when no client is running. Each test wraps a board in play in a FlowWorld,
 * calls its Glue and looks at the stored level, the board and the menus opened.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Tests.Board;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Tests.Meta;

[Collection(BoardCollection.Name)]
public class KolvaneHelperTests
{
    [Fact]
    public void AMatchStoresItsLevelLoadsItAndOffersBoosters()
    {
        using BoardFixture b = FlowWorld.Playing();
        var flow = new FlowWorld(b.World);
        // Serves level 7 from memory. Its second LIMIT number, 9, is what the board's Limit must
        // show after loading.
        b.World.Services.Resources = new FlowWorld.LevelTexts(new()
        {
            ["Levels/7"] = "MODE 0\nSIZE 3/3\nLIMIT 0/9\nCOLOR LIMIT 3\nSTARS 10/20/30\n11 11 11\n11 11 11\n11 11 11\n",
        });
        // A leftover best score, there to prove that starting a match resets it to 0.
        flow.Glue.bestScore = 400;
        bool menuPlay = false;
        LevelManager.OnMenuPlay += () => menuPlay = true;

        flow.Glue.StartGame(GameType.PRACTICE, new Dictionary<string, string?> { ["level"] = "7" });

        Assert.Equal(GameType.PRACTICE, flow.Glue.gameType);
        Assert.Equal(0, flow.Glue.bestScore);
        Assert.Equal(7, PlayerPrefs.GetInt("OpenLevel"));
        Assert.True(menuPlay);
        Assert.Equal(7, b.Board.currentLevel);
        Assert.Equal(9, b.Board.Limit);
        Assert.Equal(["MenuOfferBooster"], flow.OpenedMenus);
    }

    /// <summary>
    /// Four ways to lack a level: no metadata, no "level" key, text that is not a number, and a
    /// null value. In each the game type is still taken over, but no level is stored and no menu
    /// opens.
    /// </summary>
    public static TheoryData<Dictionary<string, string?>?> NoLevel => new()
    {
        null,
        new Dictionary<string, string?>(),
        new Dictionary<string, string?> { ["level"] = "seven" },
        new Dictionary<string, string?> { ["level"] = null },
    };

    [Theory]
    [MemberData(nameof(NoLevel))]
    public void AMatchWithoutALevelStartsNothing(Dictionary<string, string?>? metaData)
    {
        using BoardFixture b = FlowWorld.Playing();
        var flow = new FlowWorld(b.World);

        flow.Glue.StartGame(GameType.TOURNAMENT, metaData);

        Assert.Equal(GameType.TOURNAMENT, flow.Glue.gameType);
        Assert.False(PlayerPrefs.HasKey("OpenLevel"));
        Assert.Empty(flow.OpenedMenus);
    }

    [Fact]
    public void AScoreWithNoClientRunningIsAnnouncedAndLogged()
    {
        using BoardFixture b = FlowWorld.Playing();
        var flow = new FlowWorld(b.World);
        int? handed = null;
        // The event must deliver the score even though the save itself then ends in a logged
        // warning.
        flow.Glue.ScoreSaving += (score, _, _) => handed = score;

        flow.Glue.SaveUserScore(321, "Level 3");

        Assert.Equal(321, handed);
        Assert.Contains(b.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Error saving user score", StringComparison.Ordinal));
    }
}
