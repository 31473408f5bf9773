/*
 * Checks the line searches at three levels: FindMatchesAround answers for one cell,
 * FindMoreMatches collects a run along one axis, and GetMatches scans the whole board. Each theory
 * parses a small text board, runs one search and compares the items as coordinates. Those
 * coordinates are sorted into reading order first, so the order of items inside a line is not
 * checked, but the order of the lines from GetMatches is. The last tests cover what GetMatches
 * keeps between calls.
 */
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class MatchingLineTests
{
    // Through (1,2): a vertical run of three and a horizontal run of four.
    private static readonly string[] Corner = ["2 0 1 2 1", "1 0 2 1 2", "0 0 0 0 1", "2 1 2 1 2"];

    /// <summary>
    /// Each entry gives the name, the rows, the cell's column and row, the axis allowed, the
    /// shortest run accepted, onlyFalling and the expected line. In Corner a minimum of 4 rules out
    /// the vertical run of 3, so the horizontal 4 is answered, and 5 rules out both. Arms are never
    /// added together: "two and two" has three connected items but no run of 3. In the last entry
    /// the settled item at column 1 leaves just two fallen ones beside the start, which is too
    /// short.
    /// </summary>
    public static TheoryData<string, string[], int, int, FindSeparating, int, bool, string> Around => new()
    {
        { "vertical run answers first", Corner, 1, 2, FindSeparating.NONE, 3, false, "(1,0) (1,1) (1,2)" },
        { "vertical only", Corner, 1, 2, FindSeparating.VERTICAL, 3, false, "(1,0) (1,1) (1,2)" },
        { "horizontal only", Corner, 1, 2, FindSeparating.HORIZONTAL, 3, false, "(0,2) (1,2) (2,2) (3,2)" },
        { "vertical too short for four: the horizontal four", Corner, 1, 2, FindSeparating.NONE, 4, false, "(0,2) (1,2) (2,2) (3,2)" },
        { "nothing long enough", Corner, 1, 2, FindSeparating.NONE, 5, false, "" },
        { "horizontal run only", ["1 2 1", "0 0 0"], 2, 1, FindSeparating.NONE, 3, false, "(0,1) (1,1) (2,1)" },
        { "two and two", ["0 1", "0 0"], 0, 1, FindSeparating.NONE, 3, false, "" },
        { "colour bomb breaks the line", ["0 0 B 0"], 0, 0, FindSeparating.NONE, 3, false, "" },
        { "ingredient breaks the line", ["0 I 0 0"], 2, 0, FindSeparating.NONE, 3, false, "" },
        { "item being destroyed breaks the line", ["0 0! 0 0"], 0, 0, FindSeparating.NONE, 3, false, "" },
        { "striped item continues the line", ["0 0v 0"], 0, 0, FindSeparating.NONE, 3, false, "(0,0) (1,0) (2,0)" },
        { "a colour bomb starts no line", ["0 B 0", "1 B 1", "2 B 2"], 1, 1, FindSeparating.NONE, 3, false, "" },
        { "empty cell", ["0 . 0", "1 0 1"], 1, 0, FindSeparating.NONE, 3, false, "" },
        { "onlyFalling: settled items make no line", ["0 0 0"], 1, 0, FindSeparating.NONE, 3, true, "" },
        { "onlyFalling: fallen items do", ["0* 0* 0*"], 1, 0, FindSeparating.NONE, 3, true, "(0,0) (1,0) (2,0)" },
        { "onlyFalling: a settled item breaks the fallen ones", ["0* 0 0* 0*"], 2, 0, FindSeparating.NONE, 3, true, "" },
    };

    [Theory]
    [MemberData(nameof(Around))]
    public void FindMatchesAround_answers_one_line_through_the_cell(
        string name, string[] rows, int col, int row, FindSeparating separating, int matches, bool onlyFalling, string expected)
    {
        using var board = MatchingBoard.Parse(rows);
        board.Manager.onlyFalling = onlyFalling;

        List<Item> line = board.Cell(col, row).FindMatchesAround(separating, matches);

        // No line means an empty list, not null, and Cells turns that into the empty string the
        // table expects.
        Assert.True(expected == MatchingBoard.Cells(line), $"{name}: got \"{MatchingBoard.Cells(line)}\"");
    }

    /// <summary>
    /// All entries use the board in the test below and search for colour 0. Cell (2,1) lies on both
    /// a horizontal and a vertical run, so the axis alone decides the answer, while (0,1) holds a 2
    /// and yields nothing. There is no minimum length here: with neither axis, the single start
    /// item is still added.
    /// </summary>
    public static TheoryData<string, FindSeparating, int, int, string> Floods => new()
    {
        { "horizontal run through the cell", FindSeparating.HORIZONTAL, 2, 1, "(1,1) (2,1) (3,1)" },
        { "vertical run through the cell", FindSeparating.VERTICAL, 2, 1, "(2,0) (2,1) (2,2)" },
        { "start item of another colour: nothing", FindSeparating.HORIZONTAL, 0, 1, "" },
        { "neither axis: the start item alone", FindSeparating.NONE, 2, 1, "(2,1)" },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void FindMoreMatches_floods_one_axis_from_the_cell(string name, FindSeparating separating, int col, int row, string expected)
    {
        using var board = MatchingBoard.Parse("1 2 0 2", "2 0 0 0", "1 1 0 1");
        var run = new List<Item>();

        // The run is filled in place through the list passed in, so the caller must supply it and
        // read the result from it.
        board.Cell(col, row).FindMoreMatches(0, run, separating, null);

        Assert.True(expected == MatchingBoard.Cells(run), $"{name}: got \"{MatchingBoard.Cells(run)}\"");
    }

    /// <summary>
    /// Going left from (2,0) the search meets (1,0), which is already listed, and stops there, so
    /// (0,0) is never reached although it has the same colour. To the right it goes on to the edge.
    /// </summary>
    [Fact]
    public void FindMoreMatches_stops_at_items_already_in_the_run()
    {
        using var board = MatchingBoard.Parse("0 0 0 0 0");
        var run = new List<Item> { board[1, 0] };

        board.Cell(2, 0).FindMoreMatches(0, run, FindSeparating.HORIZONTAL, null);

        Assert.Equal("(1,0) (2,0) (3,0) (4,0)", MatchingBoard.Cells(run));
    }

    /// <summary>
    /// A run is reported once, not once for each of its cells. Two lines may still share an item:
    /// the L's corner (0,2) appears in both arms. In the block of two rows the columns are only two
    /// long, so just the rows qualify. The hole in "0 # 0 0" leaves runs of one and two.
    /// </summary>
    public static TheoryData<string, string[], bool, string[]> Scans => new()
    {
        { "no line", ["0 1 0", "1 0 1", "0 1 0"], false, [] },
        { "two separate rows", ["0 0 0", "1 2 1", "2 2 2"], false, ["(0,0) (1,0) (2,0)", "(0,2) (1,2) (2,2)"] },
        {
            "an L gives its vertical arm, then the horizontal arm from the next column",
            ["0 1 2", "0 2 1", "0 0 0"], false, ["(0,0) (0,1) (0,2)", "(0,2) (1,2) (2,2)"]
        },
        { "a block of two rows finds both rows", ["0 0 0", "0 0 0"], false, ["(0,0) (1,0) (2,0)", "(0,1) (1,1) (2,1)"] },
        { "holes break lines", ["0 # 0 0", "1 2 1 2"], false, [] },
        { "onlyFalling: only the fallen row", ["0 0 0", "1 2 1", "2* 2* 2*"], true, ["(0,2) (1,2) (2,2)"] },
    };

    [Theory]
    [MemberData(nameof(Scans))]
    public void GetMatches_finds_the_lines_of_the_board(string name, string[] rows, bool onlyFalling, string[] expected)
    {
        using var board = MatchingBoard.Parse(rows);
        board.Manager.onlyFalling = onlyFalling;

        List<List<Item>> lines = board.Manager.GetMatches(FindSeparating.NONE, 3);

        Assert.True(expected.SequenceEqual(lines.Select(MatchingBoard.Cells)), $"{name}: got [{string.Join(" | ", lines.Select(MatchingBoard.Cells))}]");
    }

    /// <summary>
    /// Checked in both directions, because leftovers from an earlier call could show up either as a
    /// stale line after the colour changes or as a missing line once it is changed back.
    /// </summary>
    [Fact]
    public void GetMatches_starts_afresh_after_the_board_changed()
    {
        using var board = MatchingBoard.Parse("0 0 0", "1 2 1");
        LevelManager manager = board.Manager;

        Assert.Single(manager.GetMatches(FindSeparating.NONE, 3));
        board[1, 0].COLOR = 3;
        Assert.Empty(manager.GetMatches(FindSeparating.NONE, 3));
        board[1, 0].COLOR = 0;
        Assert.Single(manager.GetMatches(FindSeparating.NONE, 3));
    }

    /// <summary>
    /// No line exists here, yet items are counted as soon as a search meets them. The search from
    /// (0,0) takes in its equal neighbour (1,0), which is why that item comes before (0,1). The
    /// colour bomb at (2,0) is not counted, leaving 5 of the 6 items.
    /// </summary>
    [Fact]
    public void GetMatches_counts_every_item_a_search_looked_at_in_the_order_met()
    {
        using var board = MatchingBoard.Parse("0 0 B", "2 0 1");
        LevelManager manager = board.Manager;

        Assert.Empty(manager.GetMatches(FindSeparating.NONE, 3));

        ICollection<Item> counted = manager.countedSquares;
        Assert.Equal("(0,0) (1,0) (0,1) (1,1) (2,1)", string.Join(" ", counted.Select(i => $"({i.square!.col},{i.square.row})")));
        Assert.Equal(5, counted.Count);
        Assert.DoesNotContain(board[2, 0], counted);
        // Removing an item must take it out of both the lookup and the count, from 5 to 4. The
        // next scan then counts it again and returns to 5.
        Assert.True(counted.Remove(board[1, 0]));
        Assert.False(counted.Contains(board[1, 0]));
        Assert.Equal(4, counted.Count);

        manager.GetMatches(FindSeparating.NONE, 3);
        Assert.Equal(5, counted.Count);
    }
}
