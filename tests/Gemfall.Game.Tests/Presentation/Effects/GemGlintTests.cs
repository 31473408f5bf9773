using Gemfall.Engine;
using Gemfall.Game.Board;
using System.Numerics;
using Gemfall.Game.Presentation;
using Gemfall.Game.Presentation.Effects;
using Gemfall.Game.Presentation.Painting;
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

    /// <summary>
    /// The glint flares where the gem's own picture is brightest: the middle of its near-white highlight, which a
    /// drop (its facets centred low) and a star carry elsewhere than a round gem.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheGlintSitsOnTheHighlightOfItsGemsOwnPicture(int colour)
    {
        var canvas = ItemPainter.New(GameArt.ItemPixels);
        ItemPainter.Gem(canvas, colour);
        Texture picture = canvas.ToTexture("gem");
        byte[] p = picture.Pixels;
        int Whiteness(int i) => p[i + 3] > 250 ? Math.Min(p[i], Math.Min(p[i + 1], p[i + 2])) : 0;
        int whitest = 0;
        for (int i = 0; i < p.Length; i += 4) whitest = Math.Max(whitest, Whiteness(i));

        // The highlight: the pixels nearly as white as the whitest.
        var sum = Vector2.Zero;
        int count = 0;
        for (int i = 0; i < p.Length; i += 4)
        {
            if (Whiteness(i) >= whitest - 12)
            {
                int x = i / 4 % picture.width, y = i / 4 / picture.width;
                sum += new Vector2(x + 0.5f, y + 0.5f);
                count++;
            }
        }

        Assert.True(count > 10, "the picture has a highlight");
        Vector2 centre = sum / count;
        float toWorld = Item.ItemSize / picture.width;
        var highlight = new Vector2((centre.X - picture.width / 2f) * toWorld, (picture.height / 2f - centre.Y) * toWorld);
        Vector2 spot = GemGlint.SpotOn(colour);
        Assert.True(Vector2.Distance(highlight, spot) < 0.03f, $"the glint at {spot} is off the highlight at {highlight}");
    }
}
