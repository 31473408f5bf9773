/*
 * Follows a level from the map through its preparation and the building of the board to play, and
 * back to the map. The constructor builds a world with two level texts, a camera, menus that
 * record their opening and a `LevelManager`, then runs one frame, after which the game is on the
 * map. Tests move things along by setting `gameStatus`: `Prepare` reads the level and opens the
 * banner, and `WaitForPopup` stands for the banner's end and builds the board. The last test takes
 * a tournament match the whole way, with a handler answering the menus.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Meta;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class FlowPreparationTests : IDisposable
{
    // A block level (two block cells and a cage) and a collect level in a different size.
    private const string Level3 =
        "MODE 3\nSIZE 5/4\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 100/200/300\n"
        + "11 11 21 11 11\n11 14 51 00 11\n11 11 11 11 17\n13 11 11 11 11\n";

    /// <summary>
    /// The limit is "1/60" here and "0/15" in the other level: the first number decides between a
    /// timed level, which shows the ExtraTime booster, and one counted in moves, which shows
    /// ExtraMoves.
    /// </summary>
    private const string Level5 =
        "MODE 2\nSIZE 4/4\nLIMIT 1/60\nCOLOR LIMIT 4\nSTARS 100/200/300\nCOLLECT COUNT 6/0\nCOLLECT ITEMS 2/0\n"
        + "11 11 11 11\n11 11 11 11\n11 11 11 11\n11 11 11 11\n";

    private readonly World _world;
    private readonly GameLoop _loop;
    private readonly RecordingLog _log = new();
    private readonly FlowWorld _flow;
    private readonly LevelManager _board;
    /// <summary>
    /// Names of the board's events in the order they were raised, so that a test can check the
    /// sequence as well as the fact.
    /// </summary>
    private readonly List<string> _events = new();

    public FlowPreparationTests()
    {
        _world = new World();
        _world.Services.Resources = new FlowWorld.LevelTexts(new() { ["Levels/3"] = Level3, ["Levels/5"] = Level5 });
        _world.Services.Log = _log;
        // The services are in place and the world is current before any node or board is made.
        _world.MakeCurrent();
        _loop = new GameLoop(_world);
        _flow = new FlowWorld(_world);
        // The camera starts off centre, so tests can see which coordinates change: the map brings
        // x to 0 and keeps y at 4, while play brings both to 0.
        new Node(_world, "Main Camera") { localPosition = new Vector3(3f, 4f, -10f) }.AddComponent<Camera>();
        // The listeners are added before the board exists; added after the first tick they would
        // miss the "map" event.
        LevelManager.OnMapState += () => _events.Add("map");
        LevelManager.OnEnterGame += () => _events.Add("enter");
        LevelManager.OnLevelLoaded += () => _events.Add("loaded");
        _board = new Node(_world, "LevelManager").AddComponent<LevelManager>();
        _board.boostsPanel = new Node(_world, "Boosts");
        _board.InGameBoosts = [BoostIcons.Make(_world, BoostType.ExtraMoves), BoostIcons.Make(_world, BoostType.ExtraTime)];
        _loop.Tick(0f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stores the level number first, because setting the status reads it. The work happens inside
    /// that assignment, so callers check the results without running a frame.
    /// </summary>
    private void Prepare(int level)
    {
        PlayerPrefs.SetInt("OpenLevel", level);
        _board.gameStatus = GameState.PrepareGame;
    }

    /// <summary>
    /// Counts the live squares under the field. Destroyed children are left out, and a board that
    /// was never built counts as 0.
    /// </summary>
    private int Cells() => _board.GameField?.Children.Count(c => !c.IsDestroyed && c.GetComponent<Square>() is not null) ?? 0;

    [Fact]
    public void TheGameSceneOpensOnTheMap()
    {
        Assert.Equal(GameState.Map, _board.gameStatus);
        Assert.Equal(["map"], _events);
        Assert.Equal(0, _board.passLevelCounter);
        Assert.Equal(new Vector3(0f, 4f, -10f), _world.MainCamera!.node.localPosition);
    }

    [Fact]
    public void PreparingALevelReadsItAndOpensTheTargetBanner()
    {
        // An armed booster, a score and a move count are left over as if from an earlier level;
        // preparing must clear all three.
        BoostIcons.Arm(_board, BoostType.Bomb);
        LevelManager.Score = 777;
        _board.moveID = 9;

        Prepare(3);

        Assert.Equal(1, _board.passLevelCounter);
        Assert.Equal(3, _board.currentLevel);
        Assert.Equal(BoostType.None, _board.ActivatedBoost.type);
        Assert.Equal(0, LevelManager.Score);
        Assert.Equal(0, _board.moveID);
        Assert.Equal(3, _board.targetBlocks);
        Assert.Equal(5 * 4, _board.squaresArray.Length);
        Assert.Equal(["map", "enter"], _events);
        Assert.Equal(["PrePlay"], _flow.OpenedMenus);
        Assert.True(_board.boostsPanel!.activeSelf);
        Assert.True(_board.InGameBoosts[0]!.node.activeSelf);
        Assert.False(_board.InGameBoosts[1]!.node.activeSelf);
        // The status stays here until the banner ends, so the board's squares are not built yet.
        Assert.Equal(GameState.PrepareGame, _board.gameStatus);
    }

    [Fact]
    public void TheBannersEndBuildsTheBoardAndPlayStarts()
    {
        Prepare(3);
        _board.gameStatus = GameState.WaitForPopup;
        _loop.RunFor(1.5f);

        Assert.Equal(GameState.Playing, _board.gameStatus);
        // The reshuffle that fills the board tells the same listeners too.
        Assert.Equal(["map", "enter", "loaded"], _events.Distinct());
        // All 20 places of the 5 by 4 level get a square, including the hole written as 00.
        Assert.Equal(5 * 4, Cells());
        Assert.Equal(new Vector3(0f, 0f, -10f), _world.MainCamera!.node.localPosition);
    }

    [Theory]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.Map)]
    [InlineData(GameState.PreFailed)]
    [InlineData(GameState.PreWinAnimations)]
    public void TheBoardsSlideInDoesNotTakeBackAStatusTheLevelMovedOnToDuringIt(GameState movedOn)
    {
        Prepare(3);
        _board.gameStatus = GameState.WaitForPopup;
        // After 0.3 s the status is already `Playing` while the board is still sliding in, which
        // is the moment this test needs.
        _loop.RunFor(0.3f);
        Assert.Equal(GameState.Playing, _board.gameStatus);

        // For example: paused at once and left for the map before the board had slid into place.
        _board.gameStatus = movedOn;
        var seen = new List<GameState>();
        // 90 frames of 1/60 s make 1.5 s, the time the other tests give the board to settle. The
        // status is noted in every frame, so a brief return to `Playing` is caught too.
        for (int i = 0; i < 90; i++)
        {
            _loop.Tick(1f / 60f);
            seen.Add(_board.gameStatus);
        }

        Assert.DoesNotContain(GameState.Playing, seen);
    }

    [Fact]
    public void ANewLevelReplacesTheBoardOfTheLastAndTheMapEmptiesIt()
    {
        Prepare(3);
        _board.gameStatus = GameState.WaitForPopup;
        _loop.RunFor(1.5f);

        _board.gameStatus = GameState.Map;
        // One frame of zero length is enough to empty the board; the array keeps its length but
        // its slots become null.
        _loop.Tick(0f);
        Assert.Equal(0, Cells());
        Assert.All(_board.squaresArray, s => Assert.Null(s));

        Prepare(5);
        _board.gameStatus = GameState.WaitForPopup;
        _loop.RunFor(1.5f);

        Assert.Equal(4 * 4, Cells());
        // The block target of 3 from the first level must not carry over, and the first collect
        // target is the 6 from COLLECT COUNT.
        Assert.Equal(0, _board.targetBlocks);
        Assert.Equal(6, _board.ingrCountTarget[0]);
        Assert.False(_board.InGameBoosts[0]!.node.activeSelf);
        Assert.True(_board.InGameBoosts[1]!.node.activeSelf);
        Assert.True(_board.IsTimeTickRunning);
    }

    [Fact]
    public void ATournamentLevelHidesTheBoosterPanel()
    {
        // The game type is set before preparing, as that is when the panel is shown or hidden.
        _flow.Glue.gameType = GameType.TOURNAMENT;

        Prepare(3);

        Assert.False(_board.boostsPanel!.activeSelf);
    }

    [Fact]
    public void ALevelThatCannotBeReadGoesBackToTheMap()
    {
        // There is no text for level 99, so preparing logs an error and returns to the map at
        // once, without opening the banner.
        Prepare(99);

        Assert.Equal(GameState.Map, _board.gameStatus);
        Assert.DoesNotContain("PrePlay", _flow.OpenedMenus);
        Assert.Contains(_log.Errors, e => e.Contains("Level 99 cannot be played", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 110f, 180f, 1.5f)]
    [InlineData(false, 0f, 90f, 0f)]
    public void TheScreenMakesRoomForABanner(bool moveUp, float panel, float buttons, float map)
    {
        // The button starts at x -300 and y 7, which shows that the new height replaces the old
        // one instead of being added to it, and that x is kept.
        _board.settingsButton = new Node(_world, "Settings") { localPosition = new Vector3(-300f, 7f, 0f) };
        _board.tournamentButton = new Node(_world, "Tournament");
        _board.mapContent = new Node(_world, "Content");

        _board.UpdateUIToFitBanner(moveUp);

        Assert.Equal(panel, _board.boostsPanel!.localPosition.Y);
        Assert.Equal(new Vector3(-300f, buttons, 0f), _board.settingsButton.localPosition);
        Assert.Equal(buttons, _board.tournamentButton.localPosition.Y);
        Assert.Equal(map, _board.mapContent.localPosition.Y);
    }

    [Fact]
    public void ATournamentMatchRunsFromItsStartToTheHandOver()
    {
        // The menus are answered the way their buttons and animations will answer them.
        Menus.Opened += name =>
        {
            // Each answer sets off the next step: the booster offer leads to `PrepareGame`, which
            // opens PrePlay, which leads to `WaitForPopup` and the building of the board.
            // PreFailed gets no answer here, so the test ends that offer itself.
            switch (name)
            {
                case "MenuOfferBooster":
                    _board.gameStatus = GameState.PrepareGame;
                    break;
                case "PrePlay":
                    _board.gameStatus = GameState.WaitForPopup;
                    break;
            }
        };
        var saved = new List<(int, string)>();
        // Only the score and its text are kept; the third argument is ignored.
        _flow.Glue.ScoreSaving += (score, meta, _) => saved.Add((score, meta));

        _flow.Glue.StartGame(GameType.TOURNAMENT, new Dictionary<string, string?> { ["level"] = "3" });
        _loop.RunFor(1.5f);
        Assert.Equal(GameState.Playing, _board.gameStatus);
        Assert.Equal(5 * 4, Cells());

        LevelManager.Score = 60;
        // The limit is run down by hand so that `CheckWinLose` ends the level as lost. The score
        // of 60 is the one that must reach the saving event.
        _board.Limit = 0;
        _board.CheckWinLose();
        Assert.Equal(GameState.PreFailed, _board.gameStatus);
        // Ending the offer finishes the match, and the frame after it lets the return to the map
        // empty the board.
        _board.EndContinueOffer();
        _loop.Tick(0f);

        Assert.Equal([(60, "Level 3")], saved);
        Assert.Equal(GameState.Map, _board.gameStatus);
        // The game type is back to offline by now, so the separate flag is what still tells that a
        // tournament was played.
        Assert.Equal(GameType.OFFLINE, _flow.Glue.gameType);
        Assert.True(_flow.Glue.m_WasPlayingTournament);
        Assert.Equal(1, _flow.Ads.m_TournamentPlayCount);
        Assert.Equal(0, Cells());
        Assert.Equal(["MenuOfferBooster", "PrePlay", "PreFailed"], _flow.OpenedMenus);
    }
}
