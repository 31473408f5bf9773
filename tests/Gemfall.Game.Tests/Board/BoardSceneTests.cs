/*
 * Opens levels through BoardScene.Create and checks what stands afterwards: a full playable board,
 * a board set in place without its intro, or no board at all. NewWorld gives the world in-memory
 * level texts and a recording log, so a test picks its case by level number alone: 3 is good, 4 is
 * malformed, 99 has no text. Where time matters, a GameLoop made on the same world is run by hand
 * before the asserts.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.App;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class BoardSceneTests
{
    /// <summary>
    /// Serves level texts from a dictionary keyed by resource name, such as "Levels/3". A name that
    /// is not in it gives null, which is how level 99 comes to be missing.
    /// </summary>
    private sealed class LevelTexts(Dictionary<string, string> texts) : IResources
    {
        public string? LoadText(string name) => texts.GetValueOrDefault(name);

        public byte[]? LoadBytes(string name) => null;
    }

    private const string Level3 =
        "MODE 3\nSIZE 5/4\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 100/200/300\n"
        + "11 11 21 11 11\n11 14 51 00 11\n11 11 11 11 17\n13 11 11 11 11\n";

    private static World NewWorld()
    {
        var world = new World();
        world.Services.Resources = new LevelTexts(new() { ["Levels/3"] = Level3, ["Levels/4"] = "MODE 0\nSIZE9/9\n" });
        world.Services.Log = new RecordingLog();
        return world;
    }

    // A shown level reuses its items alone: its cells, outline and root are its own, made anew for each level.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shown_level_reuses_its_items_when_asked_and_never_its_board_parts(bool reuse)
    {
        using World world = NewWorld();
        var loop = new GameLoop(world);

        LevelManager board = BoardScene.Create(world, 3, reuseItems: reuse);
        loop.RunFor(1.5f);
        Item first = board.GetSquare(0, 0)!.item!;
        first.DestroyItem(false, "", false);
        loop.RunFor(2f);

        Assert.Equal((reuse, reuse, false), (board.reuseItemNodes, board.reuseItems, board.ReusesBoardParts));
        // With reuse, the destroyed item must turn up again, either back in the top-left cell or
        // with its node among the field's children. Without reuse, neither may hold.
        Assert.Equal(reuse, ReferenceEquals(first, board.GetSquare(0, 0)!.item) || board.GameField!.Children.Any(n => ReferenceEquals(n, first.node)));
        Assert.DoesNotContain(world.RootNodes, n => n.name == "BoardShelf");
        Assert.Empty(((RecordingLog)world.Services.Log).Errors);
    }

    [Fact]
    public void ALevelOpensWithAFullBoardAndNoReadyLine()
    {
        using World world = NewWorld();
        var loop = new GameLoop(world);

        LevelManager board = BoardScene.Create(world, 3);
        loop.RunFor(1.5f);

        Assert.True(board.levelLoaded);
        Assert.Equal(GameState.Playing, board.gameStatus);
        Assert.Equal(3, board.targetBlocks);
        Assert.NotNull(world.MainCamera);
        // Holes and solid cells take no item, so the expected count comes from the cells that can
        // be entered and not from 5 × 4 = 20.
        int playable = board.squaresArray.Count(s => s is not null && s.CanGoInto());
        Assert.Equal(playable, board.GetItems().Count);
        Assert.Empty(board.GetMatches(FindSeparating.NONE, 3));
        // COLOR LIMIT 4 allows the colours 0 to 3.
        Assert.All(board.GetItems(), i => Assert.InRange(i.COLOR, 0, 3));
        Assert.False(board.dragBlocked);
        Assert.NotNull(board.GameField!.Find("Outline"));
    }

    [Fact]
    public void ASkippedIntroPutsTheBoardInPlaceAtOnce()
    {
        using World world = NewWorld();
        var loop = new GameLoop(world);

        LevelManager board = BoardScene.Create(world, 3, skipIntro: true);
        loop.Tick(1f / 60f);

        // About -1.818, compared to four decimals after a single frame, where the tests with an
        // intro first run for 1.5 seconds.
        Assert.Equal(-5 / 2.75f, board.GameField!.localPosition.X, 4);
        Assert.Equal(GameState.Playing, board.gameStatus);
    }

    [Fact]
    public void ABrokenLevelBuildsNoBoardAndSaysWhy()
    {
        using World world = NewWorld();

        LevelManager board = BoardScene.Create(world, 4);

        Assert.False(board.levelLoaded);
        Assert.Equal(2, board.levelErrorLine);
        Assert.Null(board.GameField);
        Assert.Contains(((RecordingLog)world.Services.Log).Errors, e => e.Contains("Level 4", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingLevelBuildsNoBoard()
    {
        using World world = NewWorld();

        LevelManager board = BoardScene.Create(world, 99);

        Assert.False(board.levelLoaded);
        Assert.Null(board.GameField);
    }
}
