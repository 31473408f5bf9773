/*
 * Plays swaps and match searches on a running board and checks what the cascade leaves behind.
 * Each test builds a board from colour rows, sets it to Playing, triggers the action, then
 * advances the board until the awaited change shows or the time limit passes. The swap test goes
 * through the item's own drag methods, while the other two call the manager's search directly.
 */
using System.Numerics;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>The combination rules seen through a real swap and the cascade that follows it.</summary>
[Collection(BoardCollection.Name)]
public class MatchingCascadeTests
{
    /// <summary>
    /// In the first case the 0 at (0,2) trades places with the 4 at (1,2), so column 1 reads 0 0 0
    /// 0 and the stripe is expected at (1,2). In the second the dragged 0 goes up and the 1 it
    /// displaces completes row 1, so the special belongs at (2,1), not under the dragged item.
    /// </summary>
    [Theory]
    [InlineData("horizontal swipe, column of four: across, where the dragged item landed",
        new[] { "1 0 2", "2 0 3", "0 4 1", "3 0 2" }, 0, 2, "right", ItemsTypes.HORIZONTAL_STRIPPED, 1, 2)]
    [InlineData("vertical swipe, row of four completed by the other item: down, where that one landed",
        new[] { "2 3 1 4", "1 1 0 1", "3 4 2 3" }, 2, 1, "up", ItemsTypes.VERTICAL_STRIPPED, 2, 1)]
    [InlineData("T made by the dragged item: a package where it landed",
        new[] { "1 2 0 3", "0 0 4 0", "2 3 0 1", "3 1 0 2" }, 2, 0, "down", ItemsTypes.PACKAGE, 2, 1)]
    public void A_swap_leaves_its_special_on_the_cell_that_made_the_line(
        string name, string[] items, int col, int row, string direction, ItemsTypes expected, int atCol, int atRow)
    {
        using var board = BoardFixture.Items(items);
        board.Board.gameStatus = GameState.Playing;
        Item dragged = board[col, row];
        dragged.StartDrag(Vector3.Zero);
        dragged.SwitchDirection(BoardFixture.Drag(direction));

        // The condition stores the item it finds, so the checks below read the special seen on the
        // step that ended the wait.
        Item? special = null;
        bool made = board.RunUntil(() => (special = FindSpecial(board)) is not null, 5f);

        Assert.True(made, $"{name}: no special appeared");
        Assert.True(expected == special!.currentType, $"{name}: got {special.currentType}");
        Assert.True((atCol, atRow) == (special.square!.col, special.square.row),
            $"{name}: appeared at ({special.square.col}, {special.square.row})");
    }

    [Fact]
    public void FindMatchDelay_resolves_the_board_after_a_pause()
    {
        using var board = BoardFixture.Items("0 0 0 1", "1 2 1 2", "2 1 2 1");
        board.Board.gameStatus = GameState.Playing;
        Item first = board[0, 0];

        // Checked from both sides: 0.15 in, the row of three must still be untouched, and within 2
        // more it must be going.
        board.Board.FindMatchDelay();
        board.Run(0.15f);
        Assert.False(first.destroying);

        Assert.True(board.RunUntil(() => first.destroying, 2f));
    }

    [Fact]
    public void FindMatches_resolves_the_board()
    {
        using var board = BoardFixture.Items("0 0 0 1", "1 2 1 2", "2 1 2 1");
        board.Board.gameStatus = GameState.Playing;
        Item first = board[0, 0];

        board.Board.FindMatches();

        Assert.True(board.RunUntil(() => first.destroying, 2f));
    }

    /// <summary>
    /// Items being destroyed are passed over, so a special that is already going off is not taken
    /// for the new one.
    /// </summary>
    private static Item? FindSpecial(BoardFixture board) =>
        board.Board.GetItems().FirstOrDefault(i => i.currentType != ItemsTypes.NONE && !i.destroying);
}
