/*
 * Plays a board with pointer presses only and checks what clicks, drags and flicks do to the
 * selection, the swap and the move count. Tests get a `DesktopInputBoard`, capture the items they
 * care about, feed presses through its input and let the loop tick, because input takes effect
 * only when a frame runs. `Click` covers the plain cases; drags are fed by hand so that a test
 * decides which pointer events share a frame. `StopAccepting` and `NotAcceptingClicks` are also
 * used by the keyboard tests, so a change to either reaches both classes.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class DesktopInputClickTests
{
    // (2,0) with (3,0) lines up three 0s on the top row; (0,1) with (1,1) lines up nothing.
    [Theory]
    [InlineData(2, 0, 3, 0, true)]
    [InlineData(3, 0, 2, 0, true)]
    [InlineData(0, 1, 1, 1, false)]
    [InlineData(1, 1, 1, 0, false)]
    public void ClickingTwoNeighboursSwapsThemLikeADrag(int c1, int r1, int c2, int r2, bool accepted)
    {
        using var d = DesktopInputBoard.Quiet();
        LevelManager board = d.B.Board;
        // Both items are taken before the clicks, since an accepted swap puts other items into
        // these cells.
        Item first = d.B[c1, r1];
        Item second = d.B[c2, r2];

        // The selection has to be seen between the two clicks, as the second one starts the swap
        // and clears it.
        d.Click(c1, r1);
        Assert.Same(first, d.Clicks.Selected);
        d.Click(c2, r2);

        // The swap routine has the board and moves the first item towards the second's cell.
        Assert.Null(d.Clicks.Selected);
        Assert.True(board.dragBlocked);
        Assert.False(d.Clicks.Marker!.activeSelf);
        // 0.1 s is half of the 0.2 s way, so the item should be near the midpoint of the two
        // cells. The tolerance of 0.4 leaves room for the frames the second click has already run.
        d.B.Run(0.1f);
        Vector2 between = (board.SquarePosition(c1, r1) + board.SquarePosition(c2, r2)) / 2f;
        Assert.True(Vector2.Distance(new Vector2(first.node.localPosition.X, first.node.localPosition.Y), between) < 0.4f);

        // The way there takes 0.2 s; a kept swap then belongs to the first item clicked, as to a dragged one.
        d.B.Run(0.15f);
        // 0.1 s and 0.15 s make 0.25 s, just past the way there, so an accepted swap has been
        // recorded by now. A refused one is on its way back and is checked only once the board is
        // free.
        if (accepted)
        {
            Assert.Same(first, board.lastDraggedItem);
            Assert.Same(second, board.lastSwitchedItem);
            Assert.Same(d.B.Cell(c2, r2), first.square);
        }

        Assert.True(d.B.RunUntil(() => !board.dragBlocked, 5f));
        // An accepted swap counts one move and takes the limit from 20 to 19; a refused one costs
        // nothing and leaves 0 and 20.
        Assert.Equal(accepted ? 1 : 0, board.moveID);
        Assert.Equal(accepted ? 19 : 20, board.Limit);
        if (!accepted)
        {
            // After a refusal both items belong to their old cells again, and the first one stands
            // exactly on its place, with no remainder from the animation.
            Assert.Same(first, d.B.Cell(c1, r1).item);
            Assert.Same(second, d.B.Cell(c2, r2).item);
            Assert.Equal(new Vector3(board.SquarePosition(c1, r1), Item.ItemDepth), first.node.localPosition);
        }
    }

    // Clicks as "col,row" separated by ";" (off the board: -3,0); then the cell left selected, or "none".
    [Theory]
    [InlineData("1,1", "1,1")]
    [InlineData("1,1;1,1", "none")]
    [InlineData("1,1;3,3", "3,3")]     // not a neighbour: the selection moves
    [InlineData("1,1;2,2", "2,2")]     // diagonal is no neighbour either
    [InlineData("1,1;3,3;3,3", "none")]
    [InlineData("1,1;-3,0", "none")]   // a click beside the board lets go
    public void ClicksSelectMoveAndClearTheSelection(string clicks, string selected)
    {
        using var d = DesktopInputBoard.Quiet();
        string before = d.B.ItemsText();

        foreach (string click in clicks.Split(';'))
        {
            // "-3,0" becomes column -3 and row 0, a point three cells left of the board, which
            // `Screen` works out from the same grid.
            int[] cr = click.Split(',').Select(int.Parse).ToArray();
            d.Click(cr[0], cr[1]);
        }

        if (selected == "none")
        {
            Assert.Null(d.Clicks.Selected);
            Assert.False(d.Clicks.Marker!.activeSelf);
        }
        else
        {
            int[] cr = selected.Split(',').Select(int.Parse).ToArray();
            Assert.Equal((cr[0], cr[1]), d.SelectedCell);
            Assert.True(d.Clicks.Marker!.activeInHierarchy);
            // The marker lies 0.05 lower in z than the items. The keyboard cursor uses 0.1, so the
            // two do not share a depth when they are on the same cell.
            Assert.Equal(new Vector3(d.B.Board.SquarePosition(cr[0], cr[1]), Item.ItemDepth - 0.05f), d.Clicks.Marker.localPosition);
        }

        Assert.False(d.B.Board.dragBlocked);
        // Half a second more of play would bring out a swap that started late; the items must
        // still read as before the clicks.
        Assert.Equal(before, d.ItemsTextAfter(0.5f));
    }

    [Fact]
    public void ACagedItemCannotBeSelectedAndACagedNeighbourIsNoSwap()
    {
        // One row with a caged item at each end and a free one in the middle, so the free item has
        // only caged neighbours.
        using var d = DesktopInputBoard.Of(["13 11 13"], ["0 1 2"]);

        d.Click(0, 0);
        Assert.Null(d.Clicks.Selected);

        // The free item is selected first, so the second click meets the caged neighbour with a
        // selection in hand: it must drop the selection and start no swap.
        d.Click(1, 0);
        d.Click(2, 0);
        Assert.Null(d.Clicks.Selected);
        Assert.False(d.B.Board.dragBlocked);
        Assert.Equal("0 1 2", d.ItemsTextAfter(0.5f));
    }

    [Fact]
    public void ADragIsNoClickAndTakesTheSelectionAway()
    {
        using var d = DesktopInputBoard.Quiet();
        // A selection far from the drag is made first; without it the check that the drag clears
        // the selection would prove nothing.
        d.Click(0, 4);
        Item dragged = d.B[2, 0];
        Item right = d.B[3, 0];
        Vector2 from = d.Screen(2, 0);
        Vector2 to = d.Screen(3, 0);

        d.Input.FeedPointerMove(from.X, from.Y);
        d.Input.FeedPointerDown(from.X, from.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);
        // Half a cell to the right, in a frame of its own while the button is down, is enough for
        // the drag to choose its neighbour. That is why `switchItem` can be checked before the
        // release.
        d.Input.FeedPointerMove((from.X + to.X) / 2f, from.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);
        Assert.Same(right, dragged.switchItem);
        d.Input.FeedPointerUp((from.X + to.X) / 2f, from.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);

        Assert.Null(d.Clicks.Selected);
        Assert.True(d.B.RunUntil(() => !d.B.Board.dragBlocked, 5f));
        Assert.Equal(1, d.B.Board.moveID);
        Assert.Null(d.Clicks.Selected);
    }

    [Fact]
    public void AFlickLetGoInTheFrameItMovedStillSwaps()
    {
        using var d = DesktopInputBoard.Quiet();
        Item item = d.B[2, 0];
        Vector2 from = d.Screen(2, 0);
        Vector2 to = d.Screen(3, 0);

        d.Input.FeedPointerMove(from.X, from.Y);
        d.Input.FeedPointerDown(from.X, from.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);
        // Move and release are both fed before a single tick, so no frame sees the pointer at the
        // new place with the button still down. The swap has to come from the release frame
        // itself.
        d.Input.FeedPointerMove(to.X, to.Y);
        d.Input.FeedPointerUp(to.X, to.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);

        Assert.True(d.B.Board.dragBlocked);
        Assert.True(d.B.RunUntil(() => !d.B.Board.dragBlocked, 5f));
        Assert.Equal(1, d.B.Board.moveID);
        Assert.False(item.dragThis);
    }

    [Fact]
    public void ADragHeldWhenPlayStopsIsOverAndSwapsNothingLater()
    {
        using var d = DesktopInputBoard.Quiet();
        Item item = d.B[2, 0];
        Vector2 from = d.Screen(2, 0);
        Vector2 to = d.Screen(3, 0);
        d.Input.FeedPointerMove(from.X, from.Y);
        d.Input.FeedPointerDown(from.X, from.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);
        // The drag must really be held here, or the rest of the test would pass without testing
        // anything.
        Assert.True(item.dragThis);

        // The pause menu opens over the held drag; the pointer goes to the menu and lets go there.
        d.B.Board.gameStatus = GameState.Pause;
        d.Input.FeedPointerMove(to.X, to.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);
        d.Input.FeedPointerUp(to.X, to.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);
        d.B.Board.gameStatus = GameState.Playing;
        // Play runs on after the pause, so a drag that was only suspended would show itself as a
        // move.
        d.B.Run(0.5f);

        Assert.False(item.dragThis);
        Assert.Equal(0, d.B.Board.moveID);
        Assert.Same(item, d.B.Cell(2, 0).item);
    }

    public static TheoryData<string> NotAccepting => new() { "paused", "blocked", "bomb booster", "colour booster" };

    /// <summary>
    /// Puts the board into one of the named states in which it takes no moves. Any name other than
    /// the first three falls to the default and arms the colour booster, so a misspelt name raises
    /// no error.
    /// </summary>
    internal static void StopAccepting(LevelManager board, string how)
    {
        switch (how)
        {
            case "paused":
                board.gameStatus = GameState.Pause;
                break;
            case "blocked":
                board.dragBlocked = true;
                break;
            case "bomb booster":
                BoostIcons.Arm(board, BoostType.Bomb);
                break;
            default:
                BoostIcons.Arm(board, BoostType.Random_color);
                break;
        }
    }

    /// <summary>The ways the board takes no moves where a click on an item is not a booster's tap either.</summary>
    public static TheoryData<string> NotAcceptingClicks => new() { "paused", "blocked" };

    [Theory]
    [MemberData(nameof(NotAcceptingClicks))]
    public void ClicksDoNothingWhileTheBoardTakesNoMoves(string how)
    {
        using var d = DesktopInputBoard.Quiet();
        d.Click(1, 1);
        Assert.NotNull(d.Clicks.Selected);
        string before = d.B.ItemsText();

        StopAccepting(d.B.Board, how);
        // One frame without any input is enough for the selection to go; the clicks below then
        // start from nothing selected.
        d.B.Loop.Tick(DesktopInputBoard.Frame);
        // A selection does not outlive the board's readiness.
        Assert.Null(d.Clicks.Selected);
        Assert.False(d.Clicks.Marker!.activeSelf);

        // (2,0) and (3,0) are the pair that makes a line, so if the clicks got through they would
        // count a move and change the items.
        d.Click(2, 0);
        d.Click(3, 0);

        Assert.Null(d.Clicks.Selected);
        Assert.Equal(0, d.B.Board.moveID);
        Assert.Equal(before, d.ItemsTextAfter(0.5f));
    }

    [Theory]
    [InlineData("bomb booster")]
    [InlineData("colour booster")]
    public void AClickWithATapBoosterArmedUsesTheBoosterInsteadOfSelecting(string how)
    {
        using var d = DesktopInputBoard.Quiet();
        d.Click(1, 1);
        Assert.NotNull(d.Clicks.Selected);
        Item target = d.B[2, 0];

        StopAccepting(d.B.Board, how);
        // No frame runs between arming and clicking, so the old selection on (1,1) is still there
        // when the press arrives and must not turn into a swap or move to (2,0).
        d.Click(2, 0);

        // The press went to the booster: nothing is selected, no move is spent, the booster is used.
        Assert.Null(d.Clicks.Selected);
        Assert.Equal(BoostType.None, d.B.Board.ActivatedBoost.type);
        Assert.True(d.B.Board.dragBlocked);
        // The board is blocked while the booster does its work; two seconds let it finish, and the
        // move count must still be 0.
        d.B.Run(2f);
        Assert.Equal(0, d.B.Board.moveID);
        Assert.False(d.B.Board.dragBlocked);
        // Only the bomb is sure to destroy the item clicked, so the target is not checked for the
        // colour booster.
        if (how == "bomb booster")
        {
            Assert.True(target.IsDestroyed);
        }
    }
}
