/*
 * Plays out pairs of special items on boards drawn as text and checks which items are hit or
 * re-typed. Most tests go through Swap, which only starts the exchange, so they then run the board
 * until the dragged item is being destroyed and judge the others at that moment. The tests with a
 * package call the item's combination check directly and read the result at once. Items are
 * collected before the action, since cells and the board's item list change as the combination
 * takes effect.
 */
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>Two specials swapped into each other, through the real swap and its cascade.</summary>
[Collection(BoardCollection.Name)]
public class CombinationTests
{
    /// <summary>
    /// The drag begins at the zero point and the direction vector then completes it. The exchange
    /// itself takes board time, so a caller has to run the board before looking at any effect.
    /// </summary>
    private static void Swap(BoardFixture board, int col, int row, string direction)
    {
        board.Board.gameStatus = GameState.Playing;
        Item dragged = board[col, row];
        dragged.StartDrag(System.Numerics.Vector3.Zero);
        dragged.SwitchDirection(BoardFixture.Drag(direction));
    }

    /// <summary>
    /// The array fixes the selection at the time of the call; a lazy query would be evaluated again
    /// later, when items have been re-typed or have left.
    /// </summary>
    private static Item[] OfColour(BoardFixture board, int colour) =>
        board.Board.GetItems().Where(i => i.COLOR == colour).ToArray();

    [Fact]
    public void A_colour_bomb_with_a_plain_item_destroys_its_colour_and_then_itself()
    {
        using var board = BoardFixture.Items("B 2 0 1", "2 1 3 2", "0 3 2 4");
        Item bomb = board[0, 0];
        Item[] twos = OfColour(board, 2);
        // The bomb is left out because it goes as well. That leaves 7 of the 12 items, next to the
        // four 2s.
        Item[] others = board.Board.GetItems().Where(i => i.COLOR is not 2 and not Item.BombColor).ToArray();
        int moves = board.Board.Limit;

        Swap(board, 0, 0, "right");
        // The bomb goes after its targets, so once it is being destroyed the whole colour must
        // already be marked.
        Assert.True(board.RunUntil(() => bomb.destroying, 1f), "the swap should be taken");

        Assert.All(twos, i => Assert.True(i.destroying, "every item of the partner's colour goes"));
        Assert.All(others, i => Assert.False(i.destroying, "no other item goes"));
        Assert.Equal(moves - 1, board.Board.Limit);
        board.Run(1f);
        // A lower bound, because lines formed by the refill may add to the score of the four 2s.
        Assert.True(LevelManager.Score >= twos.Length * board.Board.scoreForItem, "the colour is scored");
    }

    /// <summary>
    /// For both striped partners the expected kind only stands for "striped": either direction is
    /// accepted below, whichever way the partner's own stripe runs.
    /// </summary>
    [Theory]
    [InlineData("1h", ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData("1v", ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData("1p", ItemsTypes.PACKAGE)]
    public void A_colour_bomb_converts_the_colour_of_a_special_partner(string partner, ItemsTypes kind)
    {
        using var board = BoardFixture.Items($"B {partner} 0 1", "2 0 1 3", "1 3 4 1");
        Item bomb = board[0, 0];
        Item[] ones = OfColour(board, 1);

        Swap(board, 0, 0, "right");
        Assert.True(board.RunUntil(() => bomb.destroying, 1f), "the swap should be taken");
        // The conversion may trail the bomb's own destruction, hence a second, short wait.
        Assert.True(board.RunUntil(() => ones.All(i => i.currentType != ItemsTypes.NONE), 0.5f),
            "every item of the partner's colour should be converted");

        Assert.All(ones, i => Assert.False(i.destroying, "the conversion destroys nothing"));
        if (kind == ItemsTypes.PACKAGE)
        {
            Assert.All(ones, i => Assert.Equal(ItemsTypes.PACKAGE, i.currentType));
        }
        else
        {
            Assert.All(ones, i => Assert.True(i.currentType is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED));
        }
    }

    [Theory]
    [InlineData("in the first column the right sweep covers the board and resolves it", 0)]
    [InlineData("in the last column the left sweep covers the board and resolves it", 8)]
    [InlineData("in the middle the right sweep resolves on a tie", 4)]
    public void Two_colour_bombs_sweep_the_board_a_column_at_a_time(string name, int col)
    {
        string[] rows = ["0 1 2 3 4 0 1 2 3", "3 4 0 1 2 3 4 0 1"];
        // Puts a bomb into both rows of the chosen column, so that dragging the lower one up swaps
        // it with the other.
        rows = rows.Select(r =>
        {
            string[] t = r.Split(' ');
            t[col] = "B";
            return string.Join(" ", t);
        }).ToArray();
        using var board = BoardFixture.Items(rows);
        // The pairs are taken before the swap and still match their columns after it, as the two
        // bombs only trade rows.
        Item[][] columns = Enumerable.Range(0, 9).Select(c => new[] { board[c, 0], board[c, 1] }).ToArray();
        Item dragged = board[col, 1];

        Swap(board, col, 1, "up");
        Assert.True(board.RunUntil(() => dragged.destroying, 1f), $"{name}: the swap should be taken");

        // The two sweeps run side by side from the swap's column: right from it, left from its neighbour.
        int longest = Math.Max(9 - col, col);
        for (int step = 0; step < longest; step++)
        {
            // The first 0.15 puts each check halfway between two sweep steps, which are 0.3 apart,
            // so small timing shifts don't change the result.
            board.Run(step == 0 ? 0.15f : 0.3f);
            for (int c = 0; c < 9; c++)
            {
                // With col 4 and step 1, the right sweep has reached columns 4 and 5 and the left
                // one columns 3 and 2.
                bool due = (c >= col && c - col <= step) || (c < col && col - 1 - c <= step);
                Assert.True(due == columns[c].All(i => i.destroying),
                    $"{name}: column {c} after {step} steps should {(due ? "" : "not ")}be swept");
            }
        }

        // Resolving starts 0.3 s after the last column: until then nothing refills.
        board.Run(0.1f);
        // By now 0.25 s have passed since the last column was swept, 0.15 from the loop and 0.1
        // here, just short of the 0.3 s.
        Assert.Empty(board.Board.GetItems());
        Assert.True(board.RunUntil(() => !board.Board.dragBlocked, 10f), $"{name}: the board should be resolved");
        Assert.Equal(18, board.Board.GetItems().Count);
    }

    /// <summary>
    /// Columns and rows count from 0. Expected covers only the block around the package, one text
    /// row per line, and its line count also serves as the block's width.
    /// </summary>
    public sealed record RetypeCase(string[] Items, int PackageCol, int PackageRow, int StripedCol, int StripedRow, string Expected);

    public static readonly Dictionary<string, RetypeCase> RetypeCases = new()
    {
        ["a full block: a stripe across each row and down each column"] =
            new(["0 1 2 3 4", "1 2 3 4 0", "2 3 1p 0h 1", "3 4 0 1 2", "4 0 1 2 3"], 2, 2, 3, 2,
                "h v h\nv h v\nh v h"),
        ["a corner: cells met twice are re-typed twice, and only re-typed cells advance the turn"] =
            new(["1p 0h 2", "4 0 1", "0 3 4"], 0, 0, 1, 0, "h v\nv h"),
        ["colour bombs and ingredients keep their kind and do not advance the turn"] =
            new(["0 1 2 3 4", "1 B 3 4 0", "2 3 1p 0h 1", "3 I1 0 1 2", "4 0 1 2 3"], 2, 2, 3, 2,
                "B h v\nh v h\nI v h"),
    };

    public static TheoryData<string> RetypeNames => [.. RetypeCases.Keys];

    [Theory]
    [MemberData(nameof(RetypeNames))]
    public void A_striped_item_with_a_package_turns_the_block_around_the_package_into_stripes(string name)
    {
        RetypeCase c = RetypeCases[name];
        using var board = BoardFixture.Items(c.Items);
        Item package = board[c.PackageCol, c.PackageRow];
        Item striped = board[c.StripedCol, c.StripedRow];
        // The block starts one cell up and left of the package, but not beyond the edge. A package
        // at (2, 2) gives columns and rows 1 to 3; one at (0, 0) gives 0 to 1, which is why that
        // case expects two lines.
        int size = c.Expected.Split('\n').Length;
        int left = Math.Max(0, c.PackageCol - 1);
        int top = Math.Max(0, c.PackageRow - 1);
        // Holds the items as they stood before the combination, indexed by column and then row, so
        // each one's new kind can be read from the item itself.
        Item?[,] block = new Item?[size, size];
        for (int r = 0; r < size; r++)
        {
            for (int k = 0; k < size; k++)
            {
                block[k, r] = board.Cell(left + k, top + r).item;
            }
        }

        package.CheckPackageAndStripped(striped, package);

        string kinds = string.Join("\n", Enumerable.Range(0, size).Select(r => string.Join(" ",
            Enumerable.Range(0, size).Select(k => block[k, r] is not { } item ? "." : item == package ? PackageKind(item) : Kind(item)))));
        Assert.True(c.Expected == kinds, $"{name}:\n{kinds}");
        Assert.True(package.destroying, $"{name}: the package goes off");
    }

    // The package itself is reset to plain as it goes off; its stripe shows in the order it was re-typed.
    private static string PackageKind(Item item) => item.debugType switch
    {
        ItemsTypes.HORIZONTAL_STRIPPED => "h",
        ItemsTypes.VERTICAL_STRIPPED => "v",
        _ => Kind(item),
    };

    /// <summary>
    /// A plain item reads as "-", which no expected text contains, so a cell the combination missed
    /// fails the comparison.
    /// </summary>
    private static string Kind(Item item) => item.currentType switch
    {
        ItemsTypes.HORIZONTAL_STRIPPED => "h",
        ItemsTypes.VERTICAL_STRIPPED => "v",
        ItemsTypes.BOMB => "B",
        ItemsTypes.INGREDIENT => "I",
        ItemsTypes.PACKAGE => "p",
        _ => "-",
    };

    [Fact]
    public void Two_packages_clear_five_by_five_but_colour_bombs_and_ingredients_stay()
    {
        using var board = BoardFixture.Items(
            "0 1 2 3 4 0 1",
            "1 B 3 4 0 1 2",
            "2 3 4 0 1 2 3",
            "3 4 0p 1p 2 3 4",
            "4 0 1 2 3 I1 0",
            "0 1 2 3 4 0 1",
            "1 2 3 4 0 1 2");
        Item first = board[3, 3];
        Item second = board[2, 3];
        Item bomb = board[1, 1];
        Item ingredient = board[5, 4];
        // The 5 by 5 area is centred on the second package, at (2, 3): columns 0 to 4 and rows 1
        // to 5. Without the bomb it holds 24 items, both packages among them.
        Item[] area = board.Board.GetItems()
            .Where(i => i.square!.col is >= 0 and <= 4 && i.square.row is >= 1 and <= 5 && i != bomb)
            .ToArray();
        // These 25 items include column 5, which a block around the first package at (3, 3) would
        // have reached.
        Item[] outside = board.Board.GetItems().Where(i => !area.Contains(i)).ToArray();

        first.CheckPackageAndPackage(first, second);
        first.CheckPackageAndPackage(second, first);

        Assert.All(area, i => Assert.True(i.destroying, $"({i.square!.col}, {i.square.row}) lies in the area"));
        Assert.All(outside, i => Assert.False(i.destroying, $"({i.square!.col}, {i.square.row}) lies outside the area"));
        Assert.False(bomb.destroying);
        Assert.False(ingredient.destroying);
    }

    [Fact]
    public void Two_striped_items_clear_the_row_and_column_of_the_target_cell()
    {
        using var board = BoardFixture.Items("0 1 2 3", "1 2h 0v 4", "3 4 1 2", "4 0 3 1");
        Item dragged = board[1, 1];
        Item other = board[2, 1];
        Item[] all = board.Board.GetItems().ToArray();

        Swap(board, 1, 1, "right");
        Assert.True(board.RunUntil(() => dragged.destroying, 1f), "the swap should be taken");

        // The dragged item now sits in column 2, row 1: its row and its column go.
        foreach (Item item in all)
        {
            // Cells are read after the swap, so the dragged item counts at (2, 1) and its partner
            // at (1, 1). Row 1 and column 2 share one cell, which makes 7 hits out of 16.
            bool hit = item.square!.row == 1 || item.square.col == 2;
            Assert.True(hit == item.destroying, $"({item.square.col}, {item.square.row})");
        }

        // The partner has turned plain; a vertical stripe of its own would have taken column 1,
        // which the loop above requires to stay apart from row 1.
        Assert.Equal(ItemsTypes.NONE, other.currentType);
    }
}
