using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A board that reuses its nodes plays on the pools the last board of its world left (destruction objects, lists
/// of lines, lent look-up lists): they must come with nothing of the last game in them, and a board that does not
/// reuse keeps pools of its own.
/// </summary>
[Collection(BoardCollection.Name)]
public class BoardPoolsTests
{
    private const string Level = "SIZE 3/3\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\nMODE 0\n11 11 11\n11 11 11\n11 11 11\n";

    private static LevelManager NewBoard(World world, bool reuse)
    {
        var board = new Node(world, "LevelManager").AddComponent<LevelManager>();
        board.reuseItemNodes = reuse;
        board.idleAnimations = false;
        board.ProcessGameDataFromString(Level);
        Assert.True(board.levelLoaded, board.levelError);
        board.GenerateLevel();
        board.GenerateNewItems(false);
        return board;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_board_plays_on_the_last_boards_pools_only_when_it_reuses(bool reuse)
    {
        using var f = BoardFixture.Create(["11"], ["."]);
        f.Board.GameField!.DestroyChildren();
        f.World.Restart();

        LevelManager first = NewBoard(f.World, reuse);
        f.Loop.Tick(0f);
        BoardShelf.BoardPools pools = first.Pools;
        Square?[] grid = first.squaresArray;
        Item.DestroyRoutine spare = new();
        first.SpareDestroys.Push(spare);
        List<Item> line = [first.GetSquare(0, 0)!.item!, first.GetSquare(1, 0)!.item!];
        pools.Lines.Add(line);
        first.Grid.GiveBackRow(first.Grid.LendRow(1));
        first.ClearForNextBoard();
        f.World.Restart();

        LevelManager next = NewBoard(f.World, reuse);
        f.Loop.Tick(0f);

        if (reuse)
        {
            Assert.Same(pools, next.Pools);
            Assert.Same(grid, next.squaresArray);
            Assert.All(next.squaresArray, square => Assert.Same(next, square!.levelManager));
            Assert.Same(spare, Assert.Single(next.SpareDestroys));
            Assert.Empty(Assert.Single(next.Pools.Lines));
            List<Item?> row = next.Grid.LendRow(2);
            Assert.Equal(next.Grid.GetRow(2), row);
            // A board of the same world made while this one plays makes its own.
            Assert.NotSame(pools, NewBoard(f.World, reuse: true).Pools);
        }
        else
        {
            Assert.NotSame(pools, next.Pools);
            Assert.NotSame(grid, next.squaresArray);
            Assert.Empty(next.SpareDestroys);
            Assert.Empty(next.Pools.Lines);
        }
    }
}
