/*
 * Checks how a board drawn as text settles, at two depths. The earlier tests call single steps
 * such as the fall, the diagonal slide and the ingredient check, and compare cells and items
 * straight afterwards. The later ones start coroutines of the LevelManager and let the fixture run
 * the board until a flag or a node changes state. Tests that go through Resolve set gameStatus to
 * Playing first, and AssertRestingAndFull then judges the settled board. Items of interest are
 * taken by reference before a run, because a cell may hold another item after it.
 */
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>Falling, sliding past obstacles, the ingredient exit and the refill of the cascade routine.</summary>
[Collection(BoardCollection.Name)]
public class CascadeTests
{
    // The logical fall of one cascade cycle: twenty passes, columns left to right, each from the bottom up.
    private static void Fall(BoardFixture board)
    {
        LevelManager m = board.Board;
        for (int pass = 0; pass < 20; pass++)
        {
            for (int col = 0; col < m.maxCols; col++)
            {
                // Bottom up, a lower item can leave its cell before the item above it gets its
                // turn in the same pass.
                for (int row = m.maxRows - 1; row >= 0; row--)
                {
                    m.GetSquare(col, row)?.FallOut();
                }
            }
        }
    }

    /// <summary>
    /// Holes and empty cells both read as "." in the expected text. In the first case item 1 starts
    /// at (0, 0), passes the hole at (0, 1) and lands at (0, 2), while the full column 1 stays put.
    /// In the third, the block at (0, 1) keeps item 1 in row 0, but item 2 drops to row 2.
    /// </summary>
    [Theory]
    [InlineData("items above a hole land in the first cell below it",
        new[] { "11 11", "00 11", "11 11" }, new[] { "1 2", ". 3", ". 4" }, ". 2\n. 3\n1 4")]
    [InlineData("a column falls as a whole, several holes deep",
        new[] { "11", "11", "00", "00", "11", "11" }, new[] { "1", "2", ".", ".", ".", "." }, ".\n.\n.\n.\n1\n2")]
    [InlineData("nothing falls into a solid block or past it",
        new[] { "11 11", "14 11", "11 11" }, new[] { "1 2", ". .", ". ." }, "1 .\n. .\n. 2")]
    [InlineData("a hole at the bottom keeps the item where it is",
        new[] { "11", "00" }, new[] { "1", "." }, "1\n.")]
    public void The_logical_fall_fills_the_cells_below(string name, string[] cells, string[] items, string expected)
    {
        using var board = BoardFixture.Create(cells, items);

        Fall(board);

        Assert.True(expected == board.ItemsText(), $"{name}:\n{board.ItemsText()}");
        // The link must hold both ways: a cell that lost track of its item would go unnoticed in
        // an item's own square.
        foreach (Item item in board.Board.GetItems())
        {
            Assert.Same(item, item.square!.item);
        }
    }

    /// <summary>
    /// The last four numbers are the start cell and the cell expected after the slide, as column
    /// and row; -1, -1 means the item must stay. In the second case the item at (1, 0) finds (2, 1)
    /// taken by item 2 and so ends in (0, 1).
    /// </summary>
    [Theory]
    [InlineData("to the right first", new[] { "11 11 11", "11 14 11" }, new[] { ". 1 .", ". . ." }, 1, 0, 2, 1)]
    [InlineData("to the left when the right cell is taken", new[] { "11 11 11", "11 14 11" }, new[] { ". 1 .", ". . 2" }, 1, 0, 0, 1)]
    [InlineData("the rightmost column only goes left", new[] { "11 11", "11 14" }, new[] { ". 1", ". ." }, 1, 0, 0, 1)]
    [InlineData("the leftmost column only goes right", new[] { "11 11", "14 11" }, new[] { "1 .", ". ." }, 0, 0, 1, 1)]
    [InlineData("no slide into solid blocks", new[] { "11 11 11", "14 11 14" }, new[] { ". 1 .", ". 2 ." }, 1, 0, -1, -1)]
    [InlineData("no slide into a hole", new[] { "11 11", "00 14" }, new[] { ". 1", ". ." }, 1, 0, -1, -1)]
    [InlineData("the bottom row never slides", new[] { "11 11" }, new[] { "1 ." }, 0, 0, -1, -1)]
    public void An_item_slides_diagonally_into_a_free_cell(
        string name, string[] cells, string[] items, int col, int row, int toCol, int toRow)
    {
        using var board = BoardFixture.Create(cells, items);
        Item item = board[col, row];

        bool slid = item.GetNearEmptySquares();

        // The comparison binds tighter than the equality, so this reads slid == (toCol >= 0).
        Assert.True(slid == toCol >= 0, $"{name}: slid {slid}");
        Square expected = toCol >= 0 ? board.Cell(toCol, toRow) : board.Cell(col, row);
        Assert.Same(expected, item.square);
        Assert.Same(item, expected.item);
        // The cells change hands within the call, while the falling flag stays up: the item
        // belongs to its new cell before it has arrived there.
        if (slid)
        {
            Assert.Null(board.Cell(col, row).item);
            Assert.True(item.falling, $"{name}: the slide should be on its way");
        }
    }

    /// <summary>
    /// This is the board of the first slide case, where the item goes to (2, 1); here only the
    /// falling flag holds it back.
    /// </summary>
    [Fact]
    public void A_falling_item_does_not_slide()
    {
        using var board = BoardFixture.Create(["11 11 11", "11 14 11"], [". 1 .", ". . ."]);
        Item item = board[1, 0];
        item.falling = true;

        Assert.False(item.GetNearEmptySquares());
        Assert.Same(board.Cell(1, 0), item.square);
    }

    [Fact]
    public void Ingredients_in_the_lowest_cell_of_their_column_are_queued_to_leave()
    {
        // Column 1's lowest cell is above a hole; column 2's ingredient is not at the bottom yet.
        using var board = BoardFixture.Create(
            ["11 11 11", "11 11 11", "11 00 11"],
            ["0 1 I2", "2 I1 3", "I2 . 4"]);

        board.Board.CheckIngredient();

        // The order counts too: the queue runs by column, (0, 2) before (1, 1). The ingredient at
        // (2, 0) is left out because item 4 still holds the lowest cell of column 2.
        Assert.Equal(
            new[] { board[0, 2], board[1, 1] },
            board.Board.destroyAnyway);
        Assert.Equal(new[] { (0, 2), (1, 1), (2, 2) }, board.Board.GetBottomRow().Select(s => (s.col, s.row)));
    }

    [Fact]
    public void An_ingredient_at_the_bottom_leaves_without_a_match_and_the_board_refills()
    {
        // No three equal items stand in line here, so the first thing to leave has to be the
        // ingredient at (2, 2).
        using var board = BoardFixture.Items("0 1 2", "1 2 0", "2 0 I1");
        board.Board.gameStatus = GameState.Playing;
        Item ingredient = board[2, 2];

        Resolve(board);

        Assert.True(ingredient.IsDestroyed, "the ingredient should have left the board");
        AssertRestingAndFull(board);
    }

    [Fact]
    public void Cells_under_a_solid_block_are_filled_by_slides_and_the_board_rests_without_lines()
    {
        // The block at (1, 1) cuts off the two empty cells below it from their own column, so
        // items can reach them only diagonally from columns 0 and 2.
        using var board = BoardFixture.Create(
            ["11 11 11 11", "11 14 11 11", "11 11 11 11", "11 11 11 11"],
            ["0 1 2 3", "1 . 3 0", "2 . 0 1", "3 . 1 2"]);
        board.Board.gameStatus = GameState.Playing;

        Resolve(board);

        AssertRestingAndFull(board);
    }

    [Fact]
    public void A_refill_recolours_new_lines_and_leaves_a_line_of_new_and_old_items_to_the_cascade()
    {
        using var board = BoardFixture.Items(
            "0 0 0 3",
            "1 2 1 2",
            "4 4 4 1");
        LevelManager m = board.Board;
        // The whole top line of 0s counts as new, but only two of the three 4s do; the 4 at (0, 2)
        // stays old.
        foreach ((int col, int row) in new[] { (0, 0), (1, 0), (2, 0), (1, 2), (2, 2) })
        {
            board[col, row].justCreatedItem = true;
        }

        Item oldFour = board[0, 2];

        // The coroutine runs up to its first yield inside StartCoroutine, which is why the flag
        // can be checked on the next line without running the board.
        m.StartCoroutine(m.RegenMatches(true));
        Assert.True(m.onlyFalling, "only new items count while the refill is recoloured");
        Assert.True(board.RunUntil(() => !m.onlyFalling, 2f), "the recolouring should end");

        // Two neighbours may still share a colour; only all three being equal would leave the line
        // standing.
        Assert.False(board[0, 0].COLOR == board[1, 0].COLOR && board[1, 0].COLOR == board[2, 0].COLOR,
            "the line of new items should be recoloured");
        Assert.Equal("4 4 4", string.Join(" ", Enumerable.Range(0, 3).Select(c => board[c, 2].COLOR)));
        List<List<Item>> lines = m.GetMatches(FindSeparating.NONE, 3);
        Assert.Single(lines);
        Assert.Contains(oldFour, lines[0]);
    }

    [Fact]
    public void An_item_its_cell_no_longer_holds_is_taken_off_when_the_board_rests()
    {
        using var board = BoardFixture.Items("0 1 2", "1 2 0", "2 0 1");
        Item overtaken = board[1, 0];
        // Generating into an occupied cell gives the cell a new item, and the old one is left on
        // the board without a cell that holds it.
        board.Cell(1, 0).GenItem(false);
        board.Run(0.05f);
        board.Board.gameStatus = GameState.Playing;

        Resolve(board);

        Assert.True(overtaken.IsDestroyed, "the overtaken item should be gone");
        AssertRestingAndFull(board);
    }

    [Fact]
    public void A_cascade_of_three_destroying_cycles_is_praised()
    {
        // A column of 0s goes first; the drop lines up 1s along the bottom, and their going lines up 2s.
        using var board = BoardFixture.Items(
            "4 0 1 3",
            "3 1 0 4",
            "1 3 4 0",
            "0 4 3 1",
            "0 2 2 4",
            "0 1 1 2");
        // Traced: the 0s in column 0, rows 3 to 5, go, and 4, 3, 1 drop into their place, making
        // the bottom row 1 1 1 2. Those 1s go, columns 0 to 2 drop by one, and the bottom row
        // becomes 3 2 2 2, the third line. Refilled items come in at the top and aren't needed for
        // this.
        LevelManager m = board.Board;
        var banner = new Gemfall.Engine.Node(board.World, "Gratz");
        banner.SetActive(false);
        m.gratzWords.Add(banner);
        m.gameStatus = GameState.Playing;
        m.dragBlocked = true;

        m.StartCoroutine(m.FallingDown());

        // The waits must come in this order, since the banner starts hidden and the second
        // condition would hold at once.
        Assert.True(board.RunUntil(() => banner.activeSelf, 30f), "the banner should be shown");
        Assert.True(board.RunUntil(() => !banner.activeSelf, 3f), "the banner hides itself");
    }

    private static void Resolve(BoardFixture board)
    {
        // The release of dragBlocked marks the end of the cascade, so it has to be set before the
        // wait; otherwise the condition could already be true at the start.
        board.Board.dragBlocked = true;
        board.Board.StartCoroutine(board.Board.FallingDown());
        Assert.True(board.RunUntil(() => !board.Board.dragBlocked, 30f), "the cascade should come to rest");
    }

    private static void AssertRestingAndFull(BoardFixture board)
    {
        LevelManager m = board.Board;
        for (int col = 0; col < m.maxCols; col++)
        {
            for (int row = 0; row < m.maxRows; row++)
            {
                Square square = board.Cell(col, row);
                // Holes and solid blocks are passed over; a cell that items can enter must be
                // filled, and the pattern below also fails on null.
                if (square.CanGoInto())
                {
                    Assert.True(square.item is { destroying: false, falling: false }, $"cell ({col}, {row}) should hold a resting item");
                    Assert.Same(square, square.item!.square);
                }
            }
        }

        Assert.Empty(m.GetMatches(FindSeparating.NONE, 3));
        Assert.Empty(m.destroyAnyway);
    }
}
