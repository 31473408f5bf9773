/*
 * Checks that one level screen, built for map play, hides on the map and is filled afresh for each
 * of two levels. The constructor gives the world its level texts and log before adding components,
 * then builds the screen over a board that starts on the map. The test starts levels through Play
 * and reads the screen's nodes by name.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Hud;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Presentation.Hud;

[Collection(BoardCollection.Name)]
public sealed class MapPlayLevelScreenTests : IDisposable
{
    /// <summary>
    /// The single 21 cell is what level 1 counts as its one target block; level 2 swaps it for 11
    /// and so has none.
    /// </summary>
    private const string Cells = "11 11 11 11\n11 11 11 11\n11 21 11 11\n11 11 11 11\n";

    private readonly World _world = new();
    private readonly GameLoop _loop;
    private readonly LevelManager _board;
    private readonly Node _screen;

    public MapPlayLevelScreenTests()
    {
        _world.Services.Resources = new FlowWorld.LevelTexts(new()
        {
            ["Levels/1"] = "MODE 3\nSIZE 4/4\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 100/200/300\n" + Cells,
            ["Levels/2"] = "MODE 0\nSIZE 4/4\nLIMIT 1/60\nCOLOR LIMIT 4\nSTARS 500/900/1000\n" + Cells.Replace("21", "11", StringComparison.Ordinal),
        });
        _world.Services.Log = new RecordingLog();
        _world.MakeCurrent();
        _loop = new GameLoop(_world);
        _ = new FlowWorld(_world);
        new Node(_world, "Main Camera") { localPosition = new Vector3(0f, 0f, -10f) }.AddComponent<Camera>();
        _board = new Node(_world, "LevelManager").AddComponent<LevelManager>();
        _screen = LevelScreen.Build(_world, _board, mapPlay: true);
        _loop.Tick(0f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stores the level number before the status changes that start the level, then runs one frame.
    /// </summary>
    private void Play(int level)
    {
        PlayerPrefs.SetInt("OpenLevel", level);
        _board.gameStatus = GameState.PrepareGame;
        _board.gameStatus = GameState.WaitForPopup;
        _loop.Tick(1f / 60f);
    }

    private Node Find(string name) => _screen.FindDeep(name)!;

    [Fact]
    public void TheScreenHidesOnTheMapAndFollowsEachLevelPlayed()
    {
        Assert.Equal(GameState.Map, _board.gameStatus);
        Assert.False(_screen.activeSelf);

        Play(1);
        Assert.True(_screen.activeSelf);
        Assert.True(Find("Blocks").activeSelf);
        Assert.Equal("1", Find("TargetBlocks").GetComponent<Label>()!.text);
        Assert.Equal("15", Find("Limit").GetComponent<Label>()!.text);
        // The mark stands at its share of the top star score, measured from the bar's middle:
        // 100/300 gives -102, while level 2's 500/1000 is exactly half and gives 0.
        Assert.Equal(-102f, Find("Star1").localPosition.X, 3);
        _board.PopupScore(150, Vector3.Zero, 0);
        Assert.True(Find("Star1").Find("Lit")!.activeSelf);

        _board.gameStatus = GameState.Map;
        Assert.False(_screen.activeSelf);

        Play(2);
        Assert.True(Find("ScoreGoal").activeSelf);
        Assert.False(Find("Blocks").activeSelf);
        Assert.Equal("500", Find("TargetScore").GetComponent<Label>()!.text);
        Assert.Equal("01:00", Find("Limit").GetComponent<Label>()!.text);
        // The 150 points and the lit star of level 1 must not carry over.
        Assert.Equal("0", Find("Score").GetComponent<Label>()!.text);
        Assert.Equal(0f, Find("Fill").localScale.X);
        Assert.Equal(0f, Find("Star1").localPosition.X, 3);
        Assert.False(Find("Star1").Find("Lit")!.activeSelf);
    }
}
