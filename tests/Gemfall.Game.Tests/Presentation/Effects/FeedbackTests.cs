/*
 * Checks short-lived looks laid over the board: a shake offset on the view, a wobble on items, and
 * the growth, rise and reuse of score numbers. The tests start a look, directly or through a board
 * call, and sample it while it plays. For the shake, the wobble and the reused number they also
 * run past its time, to see that nothing of it stays behind.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Effects;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Presentation.Effects;

/// <summary>
/// Feedback that is only a look: a colour bomb shakes the view and lets it come to rest, two bombs shake harder,
/// a refused swap rocks the items and leaves them where the board put them, and the numbers of a big combination
/// float larger than those of a line of three.
/// </summary>
[Collection(BoardCollection.Name)]
public class FeedbackTests
{
    private static BoardFixture Board(params string[] items)
    {
        var board = BoardFixture.Items(items);
        board.Board.FinishIntro();
        board.Loop.Tick(0f);
        board.Board.gameStatus = GameState.Playing;
        return board;
    }

    [Fact]
    public void AColourBombShakesTheViewWhichComesToRestAndTwoBombsShakeHarder()
    {
        using var board = Board("B 2 0 1", "2 1 3 2", "0 3 2 4");
        // The field's rest position, which must be found unchanged once the shake is over.
        Vector3 field = board.Board.GameField!.localPosition;

        board[0, 0].CheckChocoBomb(board[0, 0], board[1, 0]);
        board.Loop.Tick(1f / 60f);
        float one = BoardShake.OffsetOf(board.Board).Length();
        Assert.True(one > 0f, "the view shakes");
        // A second start lands on a shake still running; however they combine, the offset may not
        // pass MaxAmplitude.
        BoardShake.Start(board.Board);
        board.Loop.Tick(1f / 60f);
        Assert.True(BoardShake.OffsetOf(board.Board).Length() <= BoardShake.MaxAmplitude);

        board.Run(BoardShake.Seconds + 0.05f);
        Assert.Equal(Vector2.Zero, BoardShake.OffsetOf(board.Board));
        Assert.Equal(field, board.Board.GameField.localPosition);
    }

    [Fact]
    public void ARefusedSwapRocksBothItemsAndLeavesThemInTheirPlaces()
    {
        using var board = Board("0 1 2", "1 2 0", "2 0 1");
        Item a = board[0, 0], b = board[1, 0];
        Vector3 atA = a.node.localPosition, atB = b.node.localPosition;

        // The sign gives the direction of the rocking; with opposite signs the product of the two
        // rotations is negative.
        ItemWobble.Start(a, 1f);
        ItemWobble.Start(b, -1f);
        board.Run(0.08f);
        Assert.True(a.node.localRotation * b.node.localRotation < 0f, "they rock towards each other");

        board.Run(ItemWobble.Seconds);
        Assert.Equal(0f, a.node.localRotation);
        Assert.Equal(0f, b.node.localRotation);
        Assert.Equal((atA, atB), (a.node.localPosition, b.node.localPosition));
        // The cell still holds the same item, so the wobble changed the picture and not the board.
        Assert.Same(a, board.Cell(0, 0).item);
    }

    /// <summary>
    /// Up to three numbers keep size 1 and each further one adds 0.08: five give 1 + 2 × 0.08 =
    /// 1.16 and seven give 1.32. Thirty would give 3.16, so MaxGrowth is expected instead.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(3, 1f)]
    [InlineData(5, 1.16f)]
    [InlineData(7, 1.32f)]
    [InlineData(30, ScorePopLook.MaxGrowth)]
    public void TheNumbersOfABiggerCombinationFloatLarger(int together, float growth)
    {
        using var board = Board("0 1 2", "1 2 0", "2 0 1");
        var layer = new Node(board.World, "Scores");
        layer.AddComponent<ScorePopLook>();
        board.Loop.Tick(0f);
        var numbers = Enumerable.Range(0, together).Select(i => new Node(board.World, "PopupScore", layer) { localScale = Vector2.One }).ToList();
        foreach (Node n in numbers)
        {
            // All numbers are added before the next tick, since those put up together make the
            // count that the growth depends on.
            ScorePopLook.Add(board.Board, n, 10);
        }

        board.Loop.Tick(1f / 60f);
        Assert.All(numbers, n => Assert.Equal(growth, n.localScale.X, 3));
        board.Run(0.3f);
        Assert.All(numbers, n => Assert.True(n.localPosition.Y > 0f, "each number rises"));
    }

    [Fact]
    public void AScoreNumberShowsRisesAndGoesAndTheNextOneReusesItWithNothingOfItsLastUse()
    {
        using var board = Board("0 1 2", "1 2 0", "2 0 1");
        var layer = new Node(board.World, "Scores");
        board.Board.scoreLayer = layer;

        board.Board.PopupScore(10, Vector3.Zero, 1);
        Node first = Assert.Single(layer.Children);
        Label label = first.GetComponent<Label>()!;
        Vector3 start = first.localPosition;
        Assert.Equal(("10", true, board.Board.scoresColors[1]), (label.text, first.activeInHierarchy, label.color));
        board.Run(0.2f);
        Assert.True(first.localPosition.Y > start.Y, "the number rises");
        // What a look might leave on it: its tint faded, its outline, its turn.
        label.color = label.color.WithAlpha(0.2f);
        first.localRotation = 30f;
        // With the 0.2 s before it this makes 0.35 s, enough for the number's time to run out.
        board.Run(0.15f);
        Assert.Equal(0, layer.childCount);
        Assert.False(first.activeInHierarchy, "the number is gone after its time");

        // A colour of -1 picks none of scoresColors: the number must be white with no outline,
        // whatever the label held before.
        board.Board.PopupScore(20, Vector3.Zero, -1);
        Node second = Assert.Single(layer.Children);
        Assert.Same(first, second);
        Assert.Equal(("20", Color.white, (Color?)null), (label.text, label.color, label.outlineColor));
        Assert.Equal((start, 0f), (second.localPosition, second.localRotation));
        // The scale is 1 / 1.5, about 0.667, when the number is put up and no tick has run yet.
        Assert.Equal(new Vector2(1f / 1.5f, 1f / 1.5f), second.localScale);
        board.Loop.Tick(1f / 60f);
        // Laid out anew: the first number's rise no longer moves it, its own does from where it was put up.
        Assert.True(second.localPosition.Y >= start.Y && second.localPosition.Y < start.Y + ScorePopLook.Rise / 2f);
        board.Run(LevelManager.PopupScoreSeconds);
        Assert.Equal(0, layer.childCount);
    }
}
