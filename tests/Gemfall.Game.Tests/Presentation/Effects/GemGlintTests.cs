using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Effects;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Presentation.Effects;

/// <summary>
/// The glint is a look laid over a gem: two boards from the same seed, one glinting and one not, run side by
/// side through many glints must hold the same items in the same places, colours and sizes, and leave the game's
/// random source at the same point.
/// </summary>
[Collection(BoardCollection.Name)]
public class GemGlintTests
{
    private static readonly string[] Items = ["0 1 2 3", "1 2 3 0", "2 3 0 1", "3 0 1 2"];

    private static BoardFixture Board(bool glint)
    {
        var board = BoardFixture.Create(["11 11 11 11", "11 11 11 11", "11 11 11 11", "11 11 11 11"], Items, seed: 7);
        board.Board.FinishIntro();
        if (glint) GemGlint.AddTo(board.Board);
        board.Loop.Tick(0f);
        board.Board.gameStatus = GameState.Playing;
        return board;
    }

    private static string State(BoardFixture board) => string.Join("\n",
        from row in Enumerable.Range(0, board.Board.maxRows)
        from col in Enumerable.Range(0, board.Board.maxCols)
        let item = board.Cell(col, row).item
        select item is null ? "-" : $"{col},{row}: {item.color} {item.currentType} {item.node.position} {item.node.localScale} {item.node.localRotation}");

    [Fact]
    public void ManyGlintsLeaveEveryItemAndTheGamesRandomSourceAsTheyWere()
    {
        using var plain = Board(glint: false);
        using var glinting = Board(glint: true);
        var glint = glinting.Board.node.GetComponent<GemGlint>()!;
        var glinted = new HashSet<Item>();
        string before = State(glinting);

        for (int frame = 0; frame < 60 * 40; frame++)
        {
            plain.World.MakeCurrent();
            plain.Loop.Tick(1f / 60f);
            glinting.World.MakeCurrent();
            glinting.Loop.Tick(1f / 60f);
            if (glint.Glinting is { } gem) glinted.Add(gem);
            if (frame % 30 == 0) Assert.Equal(State(plain), State(glinting));
        }

        Assert.True(glinted.Count >= 3, $"only {glinted.Count} gems glinted in forty seconds");
        Assert.Equal(before, State(glinting));
        Assert.Equal(State(plain), State(glinting));
        int[] Draws(BoardFixture b) => Enumerable.Range(0, 8).Select(_ => b.World.Services.Random.Range(0, 1_000_000)).ToArray();
        Assert.Equal(Draws(plain), Draws(glinting));
    }
}
