using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// With no motion shown (the simulator's board), a fall is not moved step by step: the item lands when the fall
/// would have ended. Its routine object is reused from fall to fall, so a second fall, or one that cuts another
/// short, must still land where and when it should.
/// </summary>
[Collection(BoardCollection.Name)]
public class UnwatchedFallTests
{
    [Fact]
    public void An_unwatched_item_lands_when_its_fall_would_end_fall_after_fall_and_when_a_fall_cuts_another_short()
    {
        using var b = BoardFixture.Create(["11", "11", "11", "11", "11", "11"], [".", ".", ".", ".", ".", "."]);
        b.Board.idleAnimations = false;
        Item item = b.Cell(0, 0).GenItem(false)!;
        b.Loop.Tick(0f);
        b.Loop.World.Clock.MaximumDeltaTime = 10f;

        void Drop(int toRow, float seconds)
        {
            Square target = b.Cell(0, toRow);
            item.CheckNeedToFall(target);
            item.StartFalling();
            Assert.True(item.falling);
            b.Loop.Tick(seconds - 0.001f);
            Assert.True(item.falling);
            b.Loop.Tick(0.002f);
            Assert.False(item.falling);
            Vector2 at = b.Board.SquarePosition(0, toRow);
            Assert.Equal(new Vector3(at, Item.ItemDepth), item.node.localPosition);
        }

        float Seconds(int rows) => Item.FallSteps(rows * b.Board.squareHeight) * Clock.FixedStep;
        Drop(2, Seconds(2));
        Drop(5, Seconds(3));

        // Cut short: sent back up to row 3 mid-fall, then down to the last row from where it stands.
        item.node.localPosition = new Vector3(b.Board.SquarePosition(0, 0), Item.ItemDepth);
        item.CheckNeedToFall(b.Cell(0, 3));
        item.StartFalling();
        b.Loop.Tick(0.01f);
        item.falling = false;
        item.CheckNeedToFall(b.Cell(0, 5));
        item.StartFalling();
        float whole = Item.FallSteps(Vector3.Distance(item.node.localPosition, new Vector3(b.Board.SquarePosition(0, 5), Item.ItemDepth))) * Clock.FixedStep;
        b.Loop.Tick(whole + 0.001f);
        Assert.False(item.falling);
        Assert.Equal(new Vector3(b.Board.SquarePosition(0, 5), Item.ItemDepth), item.node.localPosition);
        Assert.Same(item, b.Cell(0, 5).item);
    }
}
