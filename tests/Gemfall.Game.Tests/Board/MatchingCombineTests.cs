/*
 * Checks how CombineManager turns lines of equal colour into groups, which special each group
 * earns and which item will carry it. The table of shapes feeds one theory that parses a board,
 * records the last swap if there is one, runs GetCombine and compares both the groups and the
 * nextType left on the items. The remaining tests take the pieces separately: a repeated search,
 * the choice of type from run lengths and swipe, and the step counting in Combine. Boards are
 * written as they stand after the swap, since nothing is moved here.
 */
using System.Numerics;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so this class does not overlap
/// with the other board tests.
/// </summary>
[Collection(BoardCollection.Name)]
public class MatchingCombineTests
{
    /// <summary>
    /// A board, the player's last swap (if any), the groups expected as "hCount x vCount TYPE entries/distinct",
    /// and the items expected to carry a special as "(col,row) TYPE"; null carriers means the carrier is drawn at
    /// random and only has to belong to its group.
    /// </summary>
    public sealed record Shape(
        string[] Rows,
        string[] Groups,
        string? Carriers,
        (int Col, int Row)? Dragged = null,
        Vector2 Swipe = default,
        (int Col, int Row)? Switched = null,
        bool OnlyFalling = false);

    /// <summary>
    /// The sign of the swipe does not matter for the stripe, only its axis; SetNextItemType below
    /// is tried with both -1.2 and 1.2 across.
    /// </summary>
    private static readonly Vector2 Across = new(-1.2f, 0f);
    private static readonly Vector2 Down = new(0f, 1.2f);

    /// <summary>
    /// Entries exceed distinct items where runs cross, because the shared item is listed once per
    /// run: an L of 3 and 3 gives 6/5. In the run crossed twice, the row of 4 and the first column
    /// give 4x3 with 7/6; adding the second column gives 10 entries, 8 distinct and a vertical
    /// count of 3 + 3 - 1 = 5, hence a bomb. The smaller merged group stays in the list beside the
    /// larger one. Groups are compared in order, so a changed search order fails these cases too.
    /// </summary>
    private static readonly Dictionary<string, Shape> Shapes = new()
    {
        ["row of three"] = new(
            ["1 2 1 2 1", "0 0 0 1 2", "2 1 2 0 1"],
            ["3x1 NONE 3/3"], ""),
        ["row of four, horizontal swipe: striped across on the dragged item"] = new(
            ["0 0 0 0", "1 2 1 2"],
            ["4x1 HORIZONTAL_STRIPPED 4/4"], "(1,0) HORIZONTAL_STRIPPED",
            Dragged: (1, 0), Swipe: Across, Switched: (1, 1)),
        ["row of four, vertical swipe: striped down on the dragged item"] = new(
            ["1 2 1 2", "0 0 0 0"],
            ["4x1 VERTICAL_STRIPPED 4/4"], "(2,1) VERTICAL_STRIPPED",
            Dragged: (2, 1), Swipe: Down, Switched: (2, 0)),
        ["row of four completed by the other swapped item: it carries the stripe"] = new(
            ["1 2 1 2", "0 0 0 0"],
            ["4x1 HORIZONTAL_STRIPPED 4/4"], "(3,1) HORIZONTAL_STRIPPED",
            Dragged: (2, 0), Swipe: Across, Switched: (3, 1)),
        ["column of four, horizontal swipe: the stripe follows the swipe"] = new(
            ["0 1", "0 2", "0 1", "0 2"],
            ["1x4 HORIZONTAL_STRIPPED 4/4"], "(0,2) HORIZONTAL_STRIPPED",
            Dragged: (0, 2), Swipe: Across, Switched: (1, 2)),
        ["row of five: colour bomb"] = new(
            ["0 0 0 0 0", "1 2 1 2 1"],
            ["5x1 BOMB 5/5"], null),
        ["L of three and three: one package, corner listed twice"] = new(
            ["0 1 2", "0 2 1", "0 0 0"],
            ["3x3 PACKAGE 6/5"], null),
        ["L made by the corner item: it carries the package"] = new(
            ["0 1 2", "0 2 1", "0 0 0"],
            ["3x3 PACKAGE 6/5"], "(0,2) PACKAGE",
            Dragged: (0, 2), Swipe: Across, Switched: (1, 1)),
        ["T of four and three: package"] = new(
            ["0 0 0 0", "1 0 2 1", "2 0 1 2"],
            ["4x3 PACKAGE 7/6"], null),
        ["cross with a five-long arm: colour bomb"] = new(
            ["1 2 0 1 2", "0 0 0 0 0", "2 1 0 2 1"],
            ["5x3 BOMB 8/7"], null),
        ["run crossed twice: the second crossing merges with the first merged group"] = new(
            ["0 1 2 0", "0 0 0 0", "0 2 1 0"],
            ["4x3 PACKAGE 7/6", "4x5 BOMB 10/8"], null),
        ["two separate rows: two groups, no merging"] = new(
            ["0 0 0 2", "2 3 2 3", "1 1 1 3"],
            ["3x1 NONE 3/3", "3x1 NONE 3/3"], ""),
        ["a row and an L: the merged shape comes first"] = new(
            ["1 1 1 2 0", "2 3 2 3 0", "3 2 0 0 0"],
            ["3x3 PACKAGE 6/5", "3x1 NONE 3/3"], null),
        ["colour bomb between same colours breaks the line"] = new(
            ["0 0 B 0 0"],
            [], ""),
        ["ingredient between same colours breaks the line"] = new(
            ["0 0 I 0 0"],
            [], ""),
        ["striped item and package of the colour continue the line"] = new(
            ["0 0h 0 1 2", "1 2 1 0p 0"],
            ["3x1 NONE 3/3"], ""),
        ["empty cell breaks the line"] = new(
            ["0 0 . 0 0"],
            [], ""),
        ["onlyFalling does not hide lines of settled items from the cascade"] = new(
            ["0 0 0", "1 2 1"],
            ["3x1 NONE 3/3"], "", OnlyFalling: true),
        ["dragged item not in any group: carrier drawn at random"] = new(
            ["0 0 0 0", "1 2 1 2", "2 1 2 1"],
            ["4x1 VERTICAL_STRIPPED 4/4"], null,
            Dragged: (1, 2), Swipe: Down, Switched: (1, 1)),
    };

    /// <summary>
    /// Only the names go through the theory data, which lets xUnit list each shape as its own case;
    /// the test looks the shape up again by name.
    /// </summary>
    public static TheoryData<string> ShapeNames => new(Shapes.Keys);

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void GetCombine_groups_shapes_and_places_their_specials(string name)
    {
        Shape shape = Shapes[name];
        using var board = MatchingBoard.Parse(shape.Rows);
        // The swap has to be recorded before GetCombine, which uses it to choose the stripe's
        // direction and the carrier. Shapes without a dragged item skip this, and their carrier is
        // left to chance.
        if (shape.Dragged is { } dragged)
        {
            board.Swapped(dragged, shape.Swipe, shape.Switched);
        }

        board.Manager.onlyFalling = shape.OnlyFalling;
        CombineManager finder = board.Manager.combineManager;

        List<List<Item>> result = finder.GetCombine();

        Assert.Equal(shape.Groups, finder.combines.Select(Describe).ToArray());
        // The returned lists must match the items of the finder's groups, in the same order.
        Assert.Equal(finder.combines.Select(g => g.items), result);

        // The special is only announced at this stage: it sits in nextType, while currentType is
        // what the cascade tests wait for. An empty Carriers string therefore demands that no item
        // has a nextType.
        var carriers = AllItems(board).Where(i => i.nextType != ItemsTypes.NONE).ToList();
        if (shape.Carriers is not null)
        {
            Assert.Equal(shape.Carriers, string.Join(" ", carriers.Select(i => $"({i.square!.col},{i.square.row}) {i.nextType}")));
        }
        else
        {
            Assert.NotEmpty(carriers);
            // With a random carrier, the type and the membership must fit the same group, so a
            // package on an item outside the package's cells fails.
            Assert.All(carriers, c => Assert.Contains(finder.combines, g => g.nextType == c.nextType && g.items.Contains(c)));
        }
    }

    /// <summary>
    /// Emptying (1,0) turns the top row into 0, gap, 0, which holds no run. A group left over from
    /// the first call would show up in the second result or in tempCombines.
    /// </summary>
    [Fact]
    public void GetCombine_reuses_its_groups_and_starts_afresh_each_time()
    {
        using var board = MatchingBoard.Parse("0 0 0 1", "1 2 1 2");
        CombineManager finder = board.Manager.combineManager;

        Assert.Single(finder.GetCombine());
        board.Cell(1, 0).item = null;
        Assert.Empty(finder.GetCombine());
        Assert.Empty(finder.tempCombines);
    }

    /// <summary>
    /// The cases fix an order of precedence: a run of five on either axis gives a bomb even when
    /// crossed (5x3), then three or more on both axes gives a package (4x4 too), then a four gives
    /// a stripe. For the stripe the longer swipe component decides, so (-1.2, 0.3) is horizontal,
    /// and the tie (1, 1) falls to vertical. A 4x2 still counts as a plain four, and 2x2 earns
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0f, 0f, ItemsTypes.BOMB)]
    [InlineData(1, 5, 0f, 0f, ItemsTypes.BOMB)]
    [InlineData(5, 3, 0f, 0f, ItemsTypes.BOMB)]
    [InlineData(3, 3, 0f, 0f, ItemsTypes.PACKAGE)]
    [InlineData(4, 3, 0f, 0f, ItemsTypes.PACKAGE)]
    [InlineData(4, 4, 0f, 0f, ItemsTypes.PACKAGE)]
    [InlineData(4, 1, -1.2f, 0.3f, ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData(1, 4, 1.2f, 0f, ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData(4, 1, 0f, 1.2f, ItemsTypes.VERTICAL_STRIPPED)]
    [InlineData(4, 2, 1f, 1f, ItemsTypes.VERTICAL_STRIPPED)]
    [InlineData(3, 1, 1.2f, 0f, ItemsTypes.NONE)]
    [InlineData(1, 3, 1.2f, 0f, ItemsTypes.NONE)]
    [InlineData(2, 2, 1.2f, 0f, ItemsTypes.NONE)]
    public void SetNextItemType_follows_the_run_lengths_and_the_swipe(int h, int v, float swipeX, float swipeY, ItemsTypes expected)
    {
        using var board = MatchingBoard.Parse("0 1");
        board.Swapped((0, 0), new Vector2(swipeX, swipeY), (1, 0));
        // The group is built by hand with counts and no items, so the result can depend only on
        // the counts and the recorded swipe. The two-cell board is there to supply the swapped
        // pair.
        var group = new Combine { hCount = h, vCount = v };

        Assert.Equal(expected, board.Manager.combineManager.SetNextItemType(group));
    }

    [Fact]
    public void SetNextItemType_without_a_swap_picks_either_stripe()
    {
        using var board = MatchingBoard.Parse("0 1");
        CombineManager finder = board.Manager.combineManager;

        // Forty draws make a one-sided result very unlikely: with even odds it would happen about
        // once in 2^39 runs. The set is sorted by enum value before comparing, so the order in
        // which the kinds turn up is irrelevant.
        var kinds = Enumerable.Range(0, 40).Select(_ => finder.SetNextItemType(new Combine { hCount = 4, vCount = 1 })).ToHashSet();

        Assert.Equal([ItemsTypes.VERTICAL_STRIPPED, ItemsTypes.HORIZONTAL_STRIPPED], kinds.OrderBy(k => k));
    }

    /// <summary>
    /// Assigning AddingItem does more than store the item: the setter compares it with the one
    /// before and updates the counts. The first item makes 1x1, each step right adds to hCount and
    /// each step down to vCount. From (0,1) to (2,2) both row and column change, so the counts
    /// return to 1x1, while the getter still answers with the latest item.
    /// </summary>
    [Fact]
    public void AddingItem_counts_steps_right_and_down_and_restarts_on_another_row()
    {
        using var board = MatchingBoard.Parse("0 0 0", "0 1 0", "0 2 0");
        var across = new Combine();
        across.AddingItem = board[0, 0];
        across.AddingItem = board[1, 0];
        across.AddingItem = board[2, 0];
        var down = new Combine();
        down.AddingItem = board[0, 0];
        down.AddingItem = board[0, 1];
        down.AddingItem = board[0, 2];
        var jump = new Combine();
        jump.AddingItem = board[0, 1];
        jump.AddingItem = board[2, 2];

        Assert.Equal((3, 1), (across.hCount, across.vCount));
        Assert.Equal((1, 3), (down.hCount, down.vCount));
        Assert.Equal((1, 1), (jump.hCount, jump.vCount));
        Assert.Same(board[2, 2], jump.AddingItem);
    }

    /// <summary>
    /// Gives text such as "3x3 PACKAGE 6/5", the form used in Shape.Groups; the two last numbers
    /// differ when an item is listed more than once.
    /// </summary>
    private static string Describe(Combine g) =>
        $"{g.hCount}x{g.vCount} {g.nextType} {g.items.Count}/{g.items.Distinct().Count()}";

    /// <summary>
    /// OfType drops the nulls that come from missing squares and empty cells.
    /// </summary>
    private static IEnumerable<Item> AllItems(MatchingBoard board) =>
        board.Manager.squaresArray.Select(s => s?.item).OfType<Item>();
}
