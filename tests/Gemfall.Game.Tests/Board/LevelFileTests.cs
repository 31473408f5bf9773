/*
 * Checks how level text becomes a playable definition: LevelManager.ProcessGameDataFromString is
 * given small generated levels, and the settings, cells and error report it leaves are compared
 * with expected ones. Level, Header and Rows build the texts, and the table of cases pairs a text
 * with a one-line summary that Describe makes from the manager after the read. Further tables hold
 * values to refuse, with the line that must be named, and oversized inputs whose allocation is
 * measured. A manager carries state between reads: a size or colour count the next text leaves out
 * stays in force, and a refused line ends the read while the settings before it are kept. The
 * closing tests cover LevelFileHeader.Read, which takes only the mode and the limit kind and
 * passes over bad values instead of refusing the file.
 */
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// Tests that need a LevelManager make their own, and read two or more texts into it where they
/// check what one level leaves to the next.
/// </summary>
public class LevelFileTests
{
    /// <summary>
    /// Before is a level read first into the same manager, for cases about values that stay or must
    /// go. Cells holds checks written "col,row=block/obstacle". As Before comes ahead of the params
    /// array, a case with cells and no earlier level has to pass null for it; without the null its
    /// first cell check would be taken as the earlier level's text.
    /// </summary>
    private sealed record LevelCase(string Text, string Expected, string? Before = null, params string[] Cells);

    /// <summary>
    /// The last line gets a line feed too, which does not count as a further line: five header
    /// lines and two of three grid rows are seven lines, and the missing row is reported at 8, not
    /// 9.
    /// </summary>
    private static string Level(params string[] lines) => string.Join("\n", lines) + "\n";

    /// <summary>
    /// Fills the grid with "11", which reads as EMPTY/EMPTY, and puts the given cells over it,
    /// columns and rows counted from 0. Rows(3, 2, (1, 0, "21")) gives "11 21 11" and "11 11 11".
    /// The rows come back without line ends, to be spread into Level. The size is not checked
    /// against any SIZE line, so a case can ask for more rows or columns than its board has.
    /// </summary>
    private static string[] Rows(int cols, int rows, params (int Col, int Row, string Cell)[] cells)
    {
        var grid = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            // A new array for each row, since Repeat yields a sequence that cannot be written by
            // index, and a shared array would carry one row's cells into the rows after it.
            var pieces = Enumerable.Repeat("11", cols).ToArray();
            // Of two entries for the same cell the later wins. An entry whose row is outside the
            // grid matches no pass and is dropped without a word, while a column outside it throws
            // at the index below.
            foreach (var (col, row, cell) in cells)
            {
                if (row == r)
                {
                    pieces[col] = cell;
                }
            }

            grid[r] = string.Join(" ", pieces);
        }

        return grid;
    }

    private static string[] Header(int mode, string size = "SIZE 9/9") =>
        [$"MODE {mode}", size, "LIMIT 0/25", "COLOR LIMIT 5", "STARS 500/1000/1500"];

    /// <summary>
    /// Has to stay above Cases: static fields are initialised in the order they are written, and
    /// Cases calls Replace on this one, which would still be null if it came later.
    /// </summary>
    private static readonly string ScoreLevel = Level([.. Header(0), .. Rows(9, 9)]);

    /// <summary>
    /// Written in the exact format of Describe. Cases share it when their text differs from the
    /// plain score level only in ways the summary must not show, such as line ends or a hole.
    /// </summary>
    private const string ScoreDefinition =
        "9x9 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=0 loaded";

    /// <summary>
    /// A cell is two digits, the first read into block and the second into obstacle: "53" is
    /// DOUBLEBLOCK/WIREBLOCK and "10" is EMPTY/NONE. In the blocks total a double block counts
    /// twice, so "21", "51" and "23" give 1 + 2 + 1 = 4. Entries are set through the indexer, so a
    /// name used twice replaces the earlier case silently, and that case is no longer run.
    /// "error@6" after a plain header means the first grid row.
    /// </summary>
    private static readonly Dictionary<string, LevelCase> Cases = new()
    {
        ["plain score level"] = new(ScoreLevel, ScoreDefinition),
        ["CRLF line ends read like LF"] = new(ScoreLevel.Replace("\n", "\r\n", StringComparison.Ordinal), ScoreDefinition),
        ["initial values when the file sets nothing"] = new(
            Level(Rows(9, 9)),
            "9x9 SCORE MOVES/30 colours=0 stars=0/0/0 counts=0/0 collect=None/None ingr=None/None blocks=0 loaded"),
        ["SIZE without its space is a grid row"] = new(
            Level("MODE 0", "SIZE9/9", "LIMIT 0/25"),
            "9x9 SCORE MOVES/30 colours=0 stars=0/0/0 counts=0/0 collect=None/None ingr=None/None blocks=0 error@2"),
        ["53 is a double block under a wire cage"] = new(
            Level([.. Header(3), .. Rows(9, 9, (4, 2, "53"))]),
            "9x9 BLOCKS MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=2 loaded",
            null,
            "4,2=DOUBLEBLOCK/WIREBLOCK"),
        ["07 is a hole"] = new(
            Level([.. Header(0), .. Rows(9, 9, (0, 0, "07"), (8, 8, "00"))]),
            ScoreDefinition,
            null,
            "0,0=NONE/THRIVING",
            "8,8=NONE/NONE"),
        ["equal collect slots merge into one"] = new(
            Level([.. Header(1), "COLLECT COUNT 10/5", "COLLECT ITEMS 1/1", .. Rows(9, 9)]),
            "9x9 COLLECT MOVES/25 colours=5 stars=500/1000/1500 counts=15/0 collect=Item1/None ingr=None/None blocks=0 loaded"),
        ["different collect slots stay apart"] = new(
            Level([.. Header(1), "COLLECT COUNT 10/5", "COLLECT ITEMS 1/4", .. Rows(9, 9)]),
            "9x9 COLLECT MOVES/25 colours=5 stars=500/1000/1500 counts=10/5 collect=Item1/Item4 ingr=None/None blocks=0 loaded"),
        ["ingredient slots fill ingrTarget, equal ones merge"] = new(
            Level([.. Header(2), "COLLECT COUNT 2/3", "COLLECT ITEMS 1/1", .. Rows(9, 9)]),
            "9x9 INGREDIENT MOVES/25 colours=5 stars=500/1000/1500 counts=5/0 collect=None/None ingr=Ingredient1/None blocks=0 loaded"),
        ["ingredients in both slots"] = new(
            Level([.. Header(2), "COLLECT COUNT 2/1", "COLLECT ITEMS 1/2", .. Rows(9, 9)]),
            "9x9 INGREDIENT MOVES/25 colours=5 stars=500/1000/1500 counts=2/1 collect=None/None ingr=Ingredient1/Ingredient2 blocks=0 loaded"),
        ["collect items read before MODE are ignored"] = new(
            Level(["COLLECT ITEMS 3/2", "COLLECT COUNT 4/4", .. Header(1), .. Rows(9, 9)]),
            "9x9 COLLECT MOVES/25 colours=5 stars=500/1000/1500 counts=8/0 collect=None/None ingr=None/None blocks=0 loaded"),
        ["a file without COLOR LIMIT keeps the previous colours"] = new(
            Level(["MODE 0", "SIZE 9/9", "LIMIT 1/60", "STARS 100/200/300", .. Rows(9, 9)]),
            "9x9 SCORE TIME/60 colours=5 stars=100/200/300 counts=0/0 collect=None/None ingr=None/None blocks=0 loaded",
            ScoreLevel),
        ["an invalid line after valid ones keeps what was read"] = new(
            Level("MODE 1", "SIZE 8/7", "", "LIMIT 1/90", "COLOR LIMIT 6", "STARS 100/200", "COLLECT COUNT 5/5"),
            "8x7 COLLECT TIME/90 colours=6 stars=0/0/0 counts=0/0 collect=None/None ingr=None/None blocks=0 error@6"),
        ["a score level with block cells counts its blocks"] = new(
            Level([.. Header(0), .. Rows(9, 9, (0, 0, "21"), (3, 4, "51"), (8, 8, "23"))]),
            "9x9 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=4 loaded",
            null,
            "0,0=BLOCK/EMPTY",
            "3,4=DOUBLEBLOCK/EMPTY",
            "8,8=BLOCK/WIREBLOCK"),
        ["a non-square board"] = new(
            Level([.. Header(0, "SIZE 7/10"), .. Rows(7, 10, (6, 9, "17"))]),
            "7x10 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=0 loaded",
            null,
            "6,9=EMPTY/THRIVING"),
        ["a row beyond the board"] = new(
            Level([.. Header(0, "SIZE 7/3"), .. Rows(7, 4)]),
            "7x3 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=0 error@9"),
        ["a column beyond the board"] = new(
            Level([.. Header(0, "SIZE 7/3"), .. Rows(8, 3)]),
            "7x3 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=0 error@6"),
        ["first digits without a cell of their own are plain cells"] = new(
            Level([.. Header(0, "SIZE 3/3"), "31 31 31", "41 91 61", "21 21 21"]),
            "3x3 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=3 loaded",
            null,
            "0,0=WIREBLOCK/EMPTY",
            "2,1=UNDESTROYABLE/EMPTY",
            "0,2=BLOCK/EMPTY"),
        ["a file without SIZE fills the size in force"] = new(
            Level(["MODE 0", "LIMIT 0/25", "COLOR LIMIT 5", "STARS 500/1000/1500", .. Rows(7, 10, (6, 9, "21"))]),
            "7x10 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=1 loaded",
            Level([.. Header(0, "SIZE 7/10"), .. Rows(7, 10)]),
            "6,9=BLOCK/EMPTY"),
        ["the largest board the screen shows"] = new(
            Level([.. Header(0, $"SIZE {LevelManager.MaxBoardCols}/{LevelManager.MaxBoardRows}"), .. Rows(LevelManager.MaxBoardCols, LevelManager.MaxBoardRows)]),
            "10x13 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=0 loaded"),
        ["a line starting with a space matches no key"] = new(
            Level(" MODE 1", "SIZE 9/9"),
            "9x9 SCORE MOVES/30 colours=0 stars=0/0/0 counts=0/0 collect=None/None ingr=None/None blocks=0 error@1"),
        ["a one-character cell"] = new(
            Level([.. Header(0, "SIZE 3/2"), "11 1 11"]),
            "3x2 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=0 error@6"),
        ["a cell that is not digits"] = new(
            Level([.. Header(0, "SIZE 3/2"), "11 1x 11"]),
            "3x2 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=0 error@6"),
        ["three collect slots leave the counts alone"] = new(
            Level("MODE 1", "COLLECT COUNT 1/2/3"),
            "9x9 COLLECT MOVES/30 colours=0 stars=0/0/0 counts=0/0 collect=None/None ingr=None/None blocks=0 error@2"),
        ["a number that does not parse"] = new(
            Level("MODE 0", "LIMIT 0/ten"),
            "9x9 SCORE MOVES/30 colours=0 stars=0/0/0 counts=0/0 collect=None/None ingr=None/None blocks=0 error@2"),
        ["an empty board size"] = new(
            Level("MODE 0", "SIZE 0/9"),
            "9x9 SCORE MOVES/30 colours=0 stars=0/0/0 counts=0/0 collect=None/None ingr=None/None blocks=0 error@2"),
        ["a key that comes again in its line is taken out there too"] = new(
            Level(["MODE 3MODE", "STARS 10/20/30 STARS", .. Rows(9, 9)]),
            "9x9 BLOCKS MOVES/30 colours=0 stars=10/20/30 counts=0/0 collect=None/None ingr=None/None blocks=0 loaded"),
        ["a one-slot collect line fills the first slot only"] = new(
            Level(["MODE 1", "COLLECT COUNT 4/6", "COLLECT ITEMS 2/3", "COLLECT COUNT 9", "COLLECT ITEMS 5", .. Rows(9, 9)]),
            "9x9 COLLECT MOVES/30 colours=0 stars=0/0/0 counts=9/6 collect=Item5/Item3 ingr=None/None blocks=0 loaded"),
        ["a refused grid row leaves plain cells after it, as fresh definitions have"] = new(
            Level([.. Header(0, "SIZE 3/3"), "11 11 11", "1x 11 11"]),
            "3x3 SCORE MOVES/25 colours=5 stars=500/1000/1500 counts=0/0 collect=None/None ingr=None/None blocks=0 error@7",
            Level([.. Header(0, "SIZE 3/3"), "21 21 21", "21 21 21", "21 21 21"]),
            "0,0=EMPTY/EMPTY",
            "0,1=EMPTY/NONE",
            "2,2=EMPTY/NONE"),
        ["signs and spaces around numbers"] = new(
            Level("MODE  3 ", "LIMIT 1/ +45", "STARS 10 / 20 / 30 / 40", "SIZE 2//2", "21 51", "11 11"),
            "2x2 BLOCKS TIME/45 colours=0 stars=10/20/30 counts=0/0 collect=None/None ingr=None/None blocks=3 loaded"),
    };

    /// <summary>
    /// Hands out names only, because LevelCase is private and a public test method cannot have it
    /// as a parameter; the test looks the case up again by its name.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ReadsTheDefinition(string name)
    {
        LevelCase c = Cases[name];
        var manager = new LevelManager();
        // The earlier level must load by itself, otherwise the case would start from a half-read
        // state and its result would say nothing about what a good level leaves behind.
        if (c.Before is not null)
        {
            manager.ProcessGameDataFromString(c.Before);
            Assert.True(manager.levelLoaded, manager.levelError);
        }

        manager.ProcessGameDataFromString(c.Text);
        // Runs for refused files too, as their summary also shows a block total. The case with a
        // refused grid row relies on it: the level before is full of "21" cells, and blocks=0
        // proves that none of them is left.
        manager.CountTargetBlocks();
        // The expected goals of a loaded level are those after merging: counts 10/5 for items 1/1
        // become 15/0 with one item. Two empty slots are equal as well, which is why counts 4/4
        // with ignored items are expected as 8/0. A refused level is compared as the reader left
        // it.
        if (manager.levelLoaded)
        {
            manager.MergeGoalSlots();
        }

        Assert.Equal(c.Expected, Describe(manager));
        foreach (string cell in c.Cells)
        {
            string[] parts = cell.Split('=');
            int[] at = parts[0].Split(',').Select(int.Parse).ToArray();
            // Cells lie row after row, so the index is row * columns + column: "6,9" on the 7x10
            // board is 9 * 7 + 6 = 69, its last cell. The width comes from the manager, so a
            // wrongly read size would also make this look at the wrong cell.
            SquareBlocks blocks = manager.levelSquaresFile[at[1] * manager.maxCols + at[0]];
            Assert.Equal(parts[1], $"{blocks.block}/{blocks.obstacle}");
        }
    }

    // Values the game cannot play, each with the line that must be named. Header lines are 1-5, grid rows 6 on.
    public static TheoryData<string, string, int> InvalidLevels => new()
    {
        { "too many colours", Level(["MODE 0", "SIZE 3/3", "LIMIT 0/25", "COLOR LIMIT 7", .. Rows(3, 3)]), 4 },
        { "the largest int as colours", Level(["MODE 0", "COLOR LIMIT 2147483647", .. Rows(9, 9)]), 2 },
        { "too few colours to stop a cascade", Level(["COLOR LIMIT 2", .. Rows(9, 9)]), 1 },
        { "no colours", Level(["MODE 0", "SIZE 3/3", "COLOR LIMIT 0", .. Rows(3, 3)]), 3 },
        { "a board wider than the screen", Level([.. Header(0, "SIZE 11/9"), .. Rows(11, 9)]), 2 },
        { "a board taller than the screen", Level([.. Header(0, "SIZE 9/14"), .. Rows(9, 14)]), 2 },
        { "a thousand by a thousand", Level("MODE 0", "SIZE 1000/1000"), 2 },
        { "one column of 4096", Level("SIZE 1/4096", "11"), 1 },
        { "4096 columns of one", Level("MODE 0", "LIMIT 0/3", "SIZE 4096/1"), 3 },
        { "a negative size", Level("SIZE -3/3"), 1 },
        { "an unknown MODE", Level([.. Header(7), .. Rows(9, 9)]), 1 },
        { "a negative MODE", Level(["MODE -1", .. Rows(9, 9)]), 1 },
        { "an unknown limit kind", Level(["MODE 0", "LIMIT 2/30", .. Rows(9, 9)]), 2 },
        { "a negative limit", Level(["MODE 0", "SIZE 9/9", "LIMIT 0/-5", .. Rows(9, 9)]), 3 },
        { "no moves at all", Level(["LIMIT 0/0", .. Rows(9, 9)]), 1 },
        { "more moves than the box shows", Level(["LIMIT 0/1000", .. Rows(9, 9)]), 1 },
        { "more seconds than the clock shows", Level(["LIMIT 1/6000", .. Rows(9, 9)]), 1 },
        { "the largest int as seconds", Level(["LIMIT 1/2147483647", .. Rows(9, 9)]), 1 },
        { "a short grid row", Level([.. Header(0, "SIZE 3/3"), "11 11 11", "11 11", "11 11 11"]), 7 },
        { "a line of spaces is a short row", Level([.. Header(0, "SIZE 3/3"), "11 11 11", "   ", "21 21 21"]), 7 },
        { "a missing grid row, named after the last line", Level([.. Header(0, "SIZE 3/3"), "11 11 11", "11 11 11"]), 8 },
        { "no grid at all, without a final line feed", "MODE 0\nSIZE 3/3", 3 },
        { "a size line after the first grid row", Level([.. Header(0, "SIZE 3/3"), "11 11 11", "SIZE 3/2", "11 11 11"]), 7 },
        { "rows before the size line", Level("21 21 21 21 21 21 21 21 21", "SIZE 3/3", "31 31 31", "41 41 41", "11 11 11"), 2 },
        { "a block under an undestroyable block", Level([.. Header(3, "SIZE 3/3"), "11 11 11", "11 26 11", "11 11 11"]), 7 },
        { "a double block under an undestroyable block", Level([.. Header(3, "SIZE 3/3"), "11 11 11", "11 11 11", "56 11 11"]), 8 },
    };

    /// <summary>
    /// Lines count from 1, and the first bad one is the one named. When rows are missing at the end
    /// no line is at fault, so the number is one past the last: 3 for a text of two lines. Only the
    /// presence of a message is checked, which leaves its wording free to change.
    /// </summary>
    [Theory]
    [MemberData(nameof(InvalidLevels))]
    public void NamesTheLineOfAValueTheGameCannotPlay(string name, string text, int line)
    {
        var manager = new LevelManager();
        manager.ProcessGameDataFromString(text);

        Assert.False(manager.levelLoaded, name);
        Assert.Equal(line, manager.levelErrorLine);
        Assert.False(string.IsNullOrEmpty(manager.levelError));
    }

    [Fact]
    public void ARefusedValueKeepsThePreviousOne()
    {
        var manager = new LevelManager();
        manager.ProcessGameDataFromString(ScoreLevel);
        manager.ProcessGameDataFromString("MODE 7\nSIZE 50/50\nLIMIT 1/-1\nCOLOR LIMIT 99\n");
        // Read one by one because a read stops at its first bad line: in the text above, MODE 7
        // ends it before the size, the limit and the colours are looked at.
        manager.ProcessGameDataFromString("SIZE 50/50\n");
        manager.ProcessGameDataFromString("LIMIT 1/-1\n");
        manager.ProcessGameDataFromString("COLOR LIMIT 99\n");

        // All six values are those of the first level, and the cells still fit the kept size, 9 *
        // 9 = 81, where an accepted 50x50 would have 2,500.
        Assert.Equal((Target.SCORE, 9, 9, LIMIT.MOVES, 25, 5), (manager.target, manager.maxCols, manager.maxRows, manager.limitType, manager.Limit, manager.colorLimit));
        Assert.Equal(81, manager.levelSquaresFile.Length);
    }

    // The inputs that hung the reader or ran it out of memory: each is refused at once, with next to no allocation.
    public static TheoryData<string, string, int> PathologicalLevels => new()
    {
        { "huge colour count", "MODE 0\nSIZE 9/9\nLIMIT 0/30\nCOLOR LIMIT 2147483647\n" + string.Concat(Enumerable.Repeat("11 11 11 11 11 11 11 11 11\n", 9)), 4 },
        { "SIZE 1000/1000", "MODE 0\nSIZE 1000/1000\nLIMIT 0/30\nCOLOR LIMIT 5\nSTARS 100/200/300\nCOLLECT COUNT 0/0\nCOLLECT ITEMS 0/0\n11 11 11\n", 2 },
        { "1 x 4096", "SIZE 1/4096\n" + string.Concat(Enumerable.Repeat("11\n", 4096)), 1 },
        { "4096 x 1", "SIZE 4096/1\n" + string.Join(" ", Enumerable.Repeat("11", 4096)) + "\n", 1 },
        { "100 lines of SIZE 1000/1000", string.Concat(Enumerable.Repeat("SIZE 1000/1000\n", 100)), 1 },
        { "1000 lines of SIZE 1000/1000", string.Concat(Enumerable.Repeat("SIZE 1000/1000\n", 1000)), 1 },
    };

    [Theory]
    [MemberData(nameof(PathologicalLevels))]
    public void RefusesPathologicalInputsWithoutBuildingThem(string name, string text, int line)
    {
        var manager = new LevelManager();
        // This counter only grows, whatever the garbage collector frees, so short-lived objects
        // are counted too. It covers the current thread alone: work moved to another thread would
        // escape the bound. The manager and the text exist before the first reading and are left
        // out. For "1 x 4096" the text has 12 + 4096 * 3 = 12,300 characters, which allows 852,736
        // bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        manager.ProcessGameDataFromString(text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(manager.levelLoaded, name);
        Assert.Equal(line, manager.levelErrorLine);
        // Splitting the text is the only cost that grows with it; a board of these sizes would be gigabytes.
        Assert.InRange(allocated, 0, 64 * text.Length + 64 * 1024);
    }

    [Fact]
    public void ManySizeLinesMakeTheCellsOnce()
    {
        // 1,000 lines of the largest size and then its grid: the cells are allocated for the last size only.
        string size = $"SIZE {LevelManager.MaxBoardCols}/{LevelManager.MaxBoardRows}\n";
        // Size lines may repeat as long as no grid row has come; after the first row one is
        // refused. With a board of 10x13 this makes 1,013 lines.
        string text = string.Concat(Enumerable.Repeat(size, 1000))
            + string.Concat(Enumerable.Repeat(string.Join(" ", Enumerable.Repeat("11", LevelManager.MaxBoardCols)) + "\n", LevelManager.MaxBoardRows));
        var manager = new LevelManager();
        manager.ProcessGameDataFromString(text);
        Assert.True(manager.levelLoaded, manager.levelError);

        // Measures the second read of the same text, so what only a first read allocates stays out
        // of the figure, and the load check above has already shown that the text is valid.
        long before = GC.GetAllocatedBytesForCurrentThread();
        manager.ProcessGameDataFromString(text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(manager.levelLoaded, manager.levelError);
        Assert.Equal(LevelManager.MaxBoardCols * LevelManager.MaxBoardRows, manager.levelSquaresFile.Length);
        // A set of cells is about 4 KB; one per size line would be 4 MB.
        Assert.InRange(allocated, 0, 1024 * 1024);
    }

    /// <summary>
    /// The lines end in CRLF, so the kept text must come without its carriage return. "SIZE9/9"
    /// lacks the space of the key and is tried as a grid row, which it cannot be; the line after it
    /// must not replace the report.
    /// </summary>
    [Fact]
    public void KeepsTheTextOfTheBadLine()
    {
        var manager = new LevelManager();
        manager.ProcessGameDataFromString("MODE 0\r\nSIZE 9/9\r\nSIZE9/9\r\n11 11\r\n");

        Assert.False(manager.levelLoaded);
        Assert.Equal(3, manager.levelErrorLine);
        Assert.Equal("SIZE9/9", manager.levelErrorText);
        Assert.False(string.IsNullOrEmpty(manager.levelError));
    }

    /// <summary>
    /// The first read fails because STARS needs three values. Lines count from 1, so 0 can stand
    /// for no error.
    /// </summary>
    [Fact]
    public void AGoodReadClearsTheLastError()
    {
        var manager = new LevelManager();
        manager.ProcessGameDataFromString("STARS 1/2\n");
        manager.ProcessGameDataFromString(ScoreLevel);

        Assert.True(manager.levelLoaded);
        Assert.Equal(0, manager.levelErrorLine);
        Assert.Null(manager.levelErrorText);
        Assert.Null(manager.levelError);
    }

    /// <summary>
    /// The first level puts a double block under a wire cage at index 1, and the second has only
    /// "10" there. A cell carried over would fail the check of the plain cells and raise the block
    /// count from 1 to 3. The boards also differ in width, 6 cells against 8, so the array has to
    /// follow the new size.
    /// </summary>
    [Fact]
    public void TheSizeLineGivesFreshCellDefinitions()
    {
        var manager = new LevelManager();
        manager.ProcessGameDataFromString(Level([.. Header(0, "SIZE 3/2"), "21 53 14", "00 00 00"]));
        manager.ProcessGameDataFromString(Level("SIZE 4/2", "21 10 10 10", "10 10 10 10"));

        Assert.True(manager.levelLoaded);
        Assert.Equal(8, manager.levelSquaresFile.Length);
        Assert.Equal(SquareTypes.BLOCK, manager.levelSquaresFile[0].block);
        Assert.All(manager.levelSquaresFile.Skip(1), b => Assert.Equal((SquareTypes.EMPTY, SquareTypes.NONE), (b.block, b.obstacle)));
        // The total is both returned and stored, and the two have to agree, since Describe reads
        // the stored one.
        Assert.Equal(1, manager.CountTargetBlocks());
        Assert.Equal(1, manager.TargetBlocks);
    }

    // Only the type and the amount are read; what follows them is no reason to refuse a level, and the map's
    // quick reader must agree with the board about the kind.
    [Theory]
    [InlineData("LIMIT 1/60/5", LIMIT.TIME, 60)]
    [InlineData("LIMIT 0/25/", LIMIT.MOVES, 25)]
    [InlineData("LIMIT 0/30/moves/extra", LIMIT.MOVES, 30)]
    public void ALimitLineReadsItsFirstTwoPartsAndIgnoresTheRest(string limitLine, LIMIT limitType, int limit)
    {
        string text = Level(["MODE 0", "SIZE 3/3", limitLine, "COLOR LIMIT 5", "STARS 10/20/30", .. Rows(3, 3)]);
        var manager = new LevelManager();

        manager.ProcessGameDataFromString(text);

        Assert.True(manager.levelLoaded, manager.levelError);
        Assert.Equal((limitType, limit), (manager.limitType, manager.Limit));
        // Runs the quick reader on the same text, so the two parsers cannot drift apart on the
        // kind. The amount is not compared here.
        Assert.Equal(limitType, LevelFileHeader.Read(text).LimitType);
    }

    /// <summary>
    /// Without a usable line the result is SCORE and MOVES. "COLOR LIMIT 1" must not pass for a
    /// LIMIT line, as its 1 would then give TIME. An unknown value leaves the last good one
    /// standing: MODE 7 after MODE 2 still gives INGREDIENT, where the full reader would refuse the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("MODE 2\nLIMIT 1/60\nCOLOR LIMIT 5\n", Target.INGREDIENT, LIMIT.TIME)]
    [InlineData("LIMIT 0/30\r\nMODE 3\r\n", Target.BLOCKS, LIMIT.MOVES)]
    [InlineData("COLOR LIMIT 1\nSIZE 9/9\n", Target.SCORE, LIMIT.MOVES)]
    [InlineData("MODE x\nLIMIT\n", Target.SCORE, LIMIT.MOVES)]
    [InlineData("MODE 2\nMODE 7\nLIMIT 1/60\nLIMIT 5/60\n", Target.INGREDIENT, LIMIT.TIME)]
    public void TheMapReadsOnlyModeAndLimit(string text, Target target, LIMIT limitType)
    {
        Assert.Equal(new LevelFileHeader(target, limitType), LevelFileHeader.Read(text));
    }

    /// <summary>
    /// COLLECT and TIME both differ from what Read gives without a second argument, so falling back
    /// to SCORE and MOVES would be noticed.
    /// </summary>
    [Fact]
    public void TheMapKeepsItsValuesWhenTheFileLeavesThemOut()
    {
        var current = new LevelFileHeader(Target.COLLECT, LIMIT.TIME);
        Assert.Equal(current, LevelFileHeader.Read("COLOR LIMIT 4\n", current));
    }

    /// <summary>
    /// The cases compare this string character by character, so a change of format, or of an enum
    /// member's name, means changing the expected texts as well. TargetBlocks is only read here, so
    /// CountTargetBlocks has to run first. The brackets around the last choice are needed because +
    /// binds tighter than the conditional operator.
    /// </summary>
    private static string Describe(LevelManager m) =>
        $"{m.maxCols}x{m.maxRows} {m.target} {m.limitType}/{m.Limit} colours={m.colorLimit} " +
        $"stars={m.star1}/{m.star2}/{m.star3} counts={m.ingrCountTarget[0]}/{m.ingrCountTarget[1]} " +
        $"collect={m.collectItems[0]}/{m.collectItems[1]} ingr={m.ingrTarget[0]}/{m.ingrTarget[1]} " +
        $"blocks={m.TargetBlocks} " + (m.levelLoaded ? "loaded" : $"error@{m.levelErrorLine}");
}
