using System.Text;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Tools.Sim;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// With <see cref="LevelManager.reuseItemNodes"/> on, the next board of a world that started over is built on the
/// cells and the outline of the board before it. It must be the board a fresh world builds, with nothing left of
/// the last game's layers, markers or items, and it must play the same games.
/// </summary>
[Collection(BoardCollection.Name)]
public class CellReuseTests
{
    // Holes, blocks, a double block, cages (one over a block), solid, steel and spreading blocks, and an
    // ingredient goal, so the bottom row carries exit markers.
    private const string Marked =
        "SIZE 5/4\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\nMODE 2\nCOLLECT COUNT 2/0\nCOLLECT ITEMS 1/0\n"
        + "00 21 51 13 11\n"
        + "14 11 17 23 16\n"
        + "11 21 11 11 00\n"
        + "11 11 00 11 11\n";

    // Another size, other holes and no ingredients: fewer cells and outline pieces, no markers.
    private const string Small =
        "SIZE 3/3\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\nMODE 0\n11 11 11\n11 00 11\n11 11 11\n";

    // The size of the marked level with other cells and holes: its definitions are the ones the marked level
    // is read into next.
    private const string SameSize =
        "SIZE 5/4\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\nMODE 0\n"
        + "11 11 14 11 11\n"
        + "11 00 11 16 11\n"
        + "51 11 11 00 11\n"
        + "11 11 13 11 11\n";

    private static LevelManager NewBoard(World world, string text, bool showsPlay)
    {
        var board = new Node(world, "LevelManager").AddComponent<LevelManager>();
        board.reuseItemNodes = true;
        board.idleAnimations = showsPlay;
        board.ProcessGameDataFromString(text);
        Assert.True(board.levelLoaded, board.levelError);
        board.CountTargetBlocks();
        board.GenerateLevel();
        board.GenerateOutline();
        return board;
    }

    private static string Look(SpriteRenderer? r) => r is null
        ? "-"
        : $"{r.sprite?.GetHashCode()} {r.enabled} {r.color} {r.sortingOrder} {r.drawSize} {r.flipX} {r.flipY}";

    private static void DescribeNode(StringBuilder text, Node n, string indent)
    {
        text.Append(indent).Append(n.name).Append(' ').Append(n.tag ?? "-").Append(' ').Append(n.localPosition)
            .Append(' ').Append(n.localScale).Append(' ').Append(n.localRotation).Append(' ').Append(n.sortingOrder)
            .Append(' ').Append(n.activeInHierarchy).Append(" [")
            .AppendJoin(",", n.Behaviours.Select(b => b.GetType().Name)).Append("] ")
            .Append(Look(n.GetComponent<SpriteRenderer>()));
        if (n.GetComponent<BlockLayer>() is { } layer)
        {
            text.Append(" layer ").Append(layer.type).Append(' ').Append(layer.doubleBlock);
        }

        if (n.GetComponent<ExplosionEffect>() is { } effect)
        {
            text.Append(" effect ").Append(effect.color).Append(' ').Append(effect.item is null).Append(' ').Append(effect.stopped);
        }

        text.AppendLine();
        foreach (Node child in n.Children)
        {
            DescribeNode(text, child, indent + "  ");
        }
    }

    // Everything the board's node shows (its explosions, its root with the cells and outline), in their order.
    private static string Describe(LevelManager board)
    {
        var text = new StringBuilder();
        foreach (Square? square in board.squaresArray)
        {
            Assert.NotNull(square);
            Assert.Same(board, square.levelManager);
            SquareBlocks definition = board.levelSquaresFile[square.row * board.maxCols + square.col];
            text.Append(definition.block).Append('/').Append(definition.obstacle).Append(' ');
            text.Append(square.col).Append(',').Append(square.row).Append(' ').Append(square.type).Append(' ')
                .Append(square.block.Count).Append(' ').Append(square.item is null).Append(' ')
                .AppendJoin(",", square.block.Select(l => l.node.name)).AppendLine();
        }

        DescribeNode(text, board.node, "");
        return text.ToString();
    }

    // Headless, as the simulator plays, the explosions are kept too; on a board that shows its play their looks
    // have pieces with the last burst's state, and the next board makes its own.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_on_the_cells_of_earlier_boards_is_the_board_a_fresh_world_builds(bool showsPlay)
    {
        string fresh;
        using (var f = BoardFixture.Create(["11"], ["."]))
        {
            f.Board.GameField!.DestroyChildren();
            f.World.Restart();
            LevelManager board = NewBoard(f.World, Marked, showsPlay);
            f.Loop.Tick(0f);
            fresh = Describe(board);
        }

        using var b = BoardFixture.Create(["11"], ["."]);
        b.Board.GameField!.DestroyChildren();
        b.World.Restart();

        // A game that leaves marks everywhere: items, broken and grown blocks, a stray node and a tint on a cell,
        // a moved root, explosions lent out.
        LevelManager first = NewBoard(b.World, Marked, showsPlay);
        b.Loop.Tick(0f);
        first.GenerateNewItems(false);
        first.GameField!.localPosition = new System.Numerics.Vector3(3f, 4f, -10f);
        first.GameField.localScale = new System.Numerics.Vector2(0.5f, 0.5f);
        first.GameField.localRotation = 4f;
        first.GameField.sortingOrder = 2;
        var layersSeen = first.squaresArray.SelectMany(s => s!.block.Select(l => l.node)).ToHashSet();
        var markersSeen = first.squaresArray.Select(s => s!.node.Find("ExitMarker")).OfType<Node>().ToHashSet();
        Node brokenBlock = first.GetSquare(1, 0)!.block[^1].node;
        Node flownCage = first.GetSquare(3, 1)!.block[^1].node;
        first.GetSquare(1, 0)!.DestroyBlock();
        first.GetSquare(2, 0)!.DestroyBlock();
        first.GetSquare(3, 1)!.DestroyBlock();
        first.SpreadThrivingBlocks();
        new Node(b.World, "Stray", first.GetSquare(4, 0)!.node);
        first.GetSquare(3, 3)!.node.GetComponent<SpriteRenderer>()!.color = Color.red;
        first.GetSquare(3, 3)!.node.localScale = new System.Numerics.Vector2(0.5f, 0.5f);
        first.GetSquare(0, 3)!.node.Find("ExitMarker")!.localRotation = 30f;
        first.GetSquare(0, 1)!.block[0].node.GetComponent<SpriteRenderer>()!.color = Color.red;
        b.Run(2f);
        // A broken block's layer goes to the shelf once its time is up, as a cell's would; a broken obstacle flies
        // off until it is destroyed, and is.
        Assert.False(brokenBlock.IsDestroyed);
        Assert.True(flownCage.IsDestroyed);
        Assert.DoesNotContain(brokenBlock, first.GetSquare(1, 0)!.node.Children);
        first.GetExplFromPool()!.GetComponent<ExplosionEffect>()!.SetInteger("color", 3);
        first.GetExplFromPool()!.GetComponent<ExplosionEffect>()!.item = first.GetSquare(4, 3)!.item;
        b.Run(0.1f);
        var firstExplosions = first.itemExplPool.ToList();
        Node firstField = first.GameField;
        var firstCells = first.squaresArray.Select(s => s!).ToList();
        Node firstOutline = first.GameField!.Find("Outline")!;
        first.ClearForNextBoard();
        b.World.Restart();

        // Boards of another shape and of other cells in between, then the marked level again.
        SquareBlocks[]? definitions = null;
        foreach (string text in new[] { Small, SameSize })
        {
            LevelManager between = NewBoard(b.World, text, showsPlay);
            b.Loop.Tick(0f);
            definitions = between.levelSquaresFile;
            between.ClearForNextBoard();
            b.World.Restart();
        }

        LevelManager again = NewBoard(b.World, Marked, showsPlay);
        b.Loop.Tick(0f);

        Assert.Equal(fresh, Describe(again));
        Assert.Contains(again.squaresArray.SelectMany(s => s!.block), l => layersSeen.Contains(l.node));
        Assert.Contains(again.squaresArray.Select(s => s!.node.Find("ExitMarker")).OfType<Node>(), markersSeen.Contains);
        Assert.Same(definitions, again.levelSquaresFile);
        Assert.All(again.squaresArray, s => Assert.Contains(s!, firstCells));
        Assert.Same(firstOutline, again.GameField!.Find("Outline"));
        Assert.Same(firstField, again.GameField);
        if (showsPlay)
        {
            Assert.All(again.itemExplPool, e => Assert.DoesNotContain(e, firstExplosions));
        }
        else
        {
            Assert.Equal(firstExplosions, again.itemExplPool);
        }
    }

    [Fact]
    public void Without_reuse_the_next_board_makes_its_own_cells()
    {
        using var b = BoardFixture.Create(["11 11"]);
        var before = b.Board.squaresArray.Select(s => s!.node).ToList();
        b.Board.ClearForNextBoard();
        b.World.Restart();

        var next = new Node(b.World, "LevelManager").AddComponent<LevelManager>();
        next.ProcessGameDataFromString("SIZE 2/1\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\nMODE 0\n11 11\n");
        next.GenerateLevel();

        Assert.All(before, n => Assert.True(n.IsDestroyed));
        Assert.All(next.squaresArray, s => Assert.DoesNotContain(s!.node, before));
    }

    // Levels of the game with holes, every kind of block and ingredients: the simulator's second game of a level,
    // on the first one's cells, plays as a first game with the same seeds does.
    [Theory]
    [InlineData(13, SimBot.Greedy)]
    [InlineData(55, SimBot.Random)]
    [InlineData(58, SimBot.Greedy)]
    [InlineData(60, SimBot.Random)]
    public void A_game_on_the_last_games_cells_plays_as_on_new_cells(int level, SimBot bot)
    {
        GameResult alone = new SimGame(level, bot).Play(SimRunner.GameSeed(3, level, 1), SimRunner.BotSeed(3, level, 1));

        var game = new SimGame(level, bot);
        game.Play(SimRunner.GameSeed(3, level, 0), SimRunner.BotSeed(3, level, 0));
        GameResult second = game.Play(SimRunner.GameSeed(3, level, 1), SimRunner.BotSeed(3, level, 1));

        Assert.Equal(alone, second);
        Assert.Null(game.FirstError);
    }
}
