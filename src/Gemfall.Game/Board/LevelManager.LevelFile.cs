using System.Globalization;

namespace Gemfall.Game.Board;

/// <summary>
/// The level definition and its reader. A level file is a few key lines ("MODE", "SIZE ", "LIMIT", "COLOR LIMIT ",
/// "STARS", "COLLECT COUNT ", "COLLECT ITEMS ") and grid rows of two-digit cells. Reading overwrites only what the
/// file names, so a value a file leaves out keeps whatever the previous level set.
/// </summary>
public partial class LevelManager
{
    // What the game can play. The level screen lays a board out between its top panel and the booster bar of the
    // 720 × 1280 layout, zooming out half a unit per cell beyond 9; an eleventh column already runs off the right
    // edge and a fourteenth row under the top panel. Levels wider or taller than that could not be seen whole.

    /// <summary>Most columns the level screen shows whole.</summary>
    public const int MaxBoardCols = 10;

    /// <summary>Most rows the level screen shows whole.</summary>
    public const int MaxBoardRows = 13;

    /// <summary>Fewest colours: with fewer, every refill lines up again and a cascade never ends.</summary>
    public const int MinColorLimit = 3;

    /// <summary>Most colours: the gems have six colours of art.</summary>
    public const int MaxColorLimit = 6;

    /// <summary>Most moves: the moves box shows three digits.</summary>
    public const int MaxMoves = 999;

    /// <summary>Most seconds: the clock shows two-digit minutes, so 99:59.</summary>
    public const int MaxSeconds = 99 * 60 + 59;

    public int currentLevel = 1;
    public int maxCols = 9;
    public int maxRows = 9;

    /// <summary>One definition per cell, index = row × <see cref="maxCols"/> + column, row 0 at the top.</summary>
    public SquareBlocks[] levelSquaresFile = NewSquareBlocks(9 * 9);

    public Target target = Target.SCORE;
    public LIMIT limitType = LIMIT.MOVES;

    /// <summary>Moves or seconds left; counts down during play.</summary>
    public int Limit = 30;

    /// <summary>Number of item colours in play (colours 0 … colorLimit − 1).</summary>
    public int colorLimit;

    public int star1;
    public int star2;
    public int star3;

    /// <summary>Items still to collect or bring down in goal slot 0 and slot 1.</summary>
    public int[] ingrCountTarget = new int[2];
    public CollectItems[] collectItems = new CollectItems[2];
    public Ingredients[] ingrTarget = new Ingredients[2];

    /// <summary>Block layers still to destroy; see <see cref="CountTargetBlocks"/>.</summary>
    public int targetBlocks;

    public int TargetBlocks
    {
        get => targetBlocks;
        set => targetBlocks = value;
    }

    /// <summary>True once the whole text of the current level has been read without error.</summary>
    public bool levelLoaded;

    /// <summary>Physical 1-based line number of the line that made the last level text invalid; 0 when none did.</summary>
    public int levelErrorLine;

    /// <summary>Text of that line, without its line end; null when no line was at fault.</summary>
    public string? levelErrorText;

    /// <summary>Short reason the last level could not be read (bad line or missing resource); null after a good read.</summary>
    public string? levelError;

    // Tuning values of the game, not of a level file.
    public int scoreForItem = 10;
    public int scoreForBlock = 100;
    public int scoreForWireBlock = 100;
    public int scoreForSolidBlock = 100;
    public int scoreForThrivingBlock = 100;
    public float squareWidth = 1.2f;
    public float squareHeight = 1.2f;
    public int ExtraFailedMoves = 5;
    public int ExtraFailedSecs = 30;

    /// <summary>Gems for one continuation of a failed level; a deployment setting, this is only its built-in default.</summary>
    public int FailedCost = 12;

    /// <summary>
    /// Raised when the first grid row of a text has given <see cref="levelSquaresFile"/> fresh definitions for the
    /// size in force, so the board can re-allocate its cell array to <see cref="maxCols"/> × <see cref="maxRows"/>.
    /// </summary>
    partial void OnSizeRead();

    // Grid rows read so far from the current text; -1 until its first grid row, when the cells are allocated.
    private int _gridRows = -1;

    /// <summary>
    /// Reads a level text into the definition. Stops at the first invalid line, keeping what earlier lines set and
    /// leaving <see cref="levelLoaded"/> false; the line's number, text and the reason are kept in
    /// <see cref="levelErrorLine"/>, <see cref="levelErrorText"/> and <see cref="levelError"/>.
    /// </summary>
    public void ProcessGameDataFromString(string mapText)
    {
        ArgumentNullException.ThrowIfNull(mapText);
        levelLoaded = false;
        levelErrorLine = 0;
        levelErrorText = null;
        levelError = null;

        // Empty pieces between line feeds are skipped, but the physical line number is what a designer looks for.
        string[] lines = mapText.Split('\n');
        _gridRows = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            string? error = ReadLevelLine(line);
            if (error is not null)
            {
                SetLevelError(i + 1, line.TrimEnd('\r'), error);
                return;
            }
        }

        // Rows the file leaves out would be plain cells nobody drew; the missing row belongs after the last line.
        int rowsRead = Math.Max(0, _gridRows);
        if (rowsRead < maxRows)
        {
            int physicalLines = mapText.EndsWith('\n') ? lines.Length - 1 : lines.Length;
            SetLevelError(physicalLines + 1, "", $"the board has {maxRows} rows, the file ends after {rowsRead}");
            return;
        }

        levelLoaded = true;
    }

    private void SetLevelError(int line, string text, string error)
    {
        levelErrorLine = line;
        levelErrorText = text;
        levelError = error;
    }

    /// <summary>
    /// Counts the block layers of the definition: one per block cell, two per double block, whatever the level's
    /// goal. Sets <see cref="targetBlocks"/> and returns it.
    /// </summary>
    public int CountTargetBlocks()
    {
        int count = 0;
        for (int row = 0; row < maxRows; row++)
        {
            for (int col = 0; col < maxCols; col++)
            {
                int index = row * maxCols + col;
                if (index >= levelSquaresFile.Length)
                {
                    continue;
                }

                SquareTypes block = levelSquaresFile[index].block;
                if (block == SquareTypes.BLOCK)
                {
                    count += 1;
                }
                else if (block == SquareTypes.DOUBLEBLOCK)
                {
                    count += 2;
                }
            }
        }

        TargetBlocks = count;
        return count;
    }

    /// <summary>
    /// Folds goal slot 1 into slot 0 when both ask for the same colour (COLLECT) or ingredient (INGREDIENT), so
    /// the win test and collection see a single slot.
    /// </summary>
    public void MergeGoalSlots()
    {
        if (ingrCountTarget[0] <= 0 || ingrCountTarget[1] <= 0)
        {
            return;
        }

        if (target == Target.INGREDIENT && ingrTarget[0] == ingrTarget[1])
        {
            ingrCountTarget[0] += ingrCountTarget[1];
            ingrCountTarget[1] = 0;
            ingrTarget[1] = Ingredients.None;
        }
        else if (target == Target.COLLECT && collectItems[0] == collectItems[1])
        {
            ingrCountTarget[0] += ingrCountTarget[1];
            ingrCountTarget[1] = 0;
            collectItems[1] = CollectItems.None;
        }
    }

    private static SquareBlocks[] NewSquareBlocks(int count)
    {
        var blocks = new SquareBlocks[count];
        for (int i = 0; i < count; i++)
        {
            blocks[i] = new SquareBlocks();
        }

        return blocks;
    }

    // Each line either applies in full or not at all, so a rejected line never leaves half its values behind.
    private string? ReadLevelLine(string line)
    {
        if (line.StartsWith("MODE", StringComparison.Ordinal))
        {
            if (!TryParseLevelInt(line.Replace("MODE", "", StringComparison.Ordinal), out int mode))
            {
                return "MODE needs one number";
            }

            if (!Enum.IsDefined((Target)mode))
            {
                return $"MODE {mode} is not a goal: 0 score, 1 collect, 2 ingredients, 3 blocks";
            }

            target = (Target)mode;
            return null;
        }

        if (line.StartsWith("SIZE ", StringComparison.Ordinal))
        {
            string[] pieces = Values(line, "SIZE").Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < 2 || !TryParseLevelInt(pieces[0], out int cols) || !TryParseLevelInt(pieces[1], out int rows))
            {
                return "SIZE needs columns/rows";
            }

            if (cols < 1 || rows < 1 || cols > MaxBoardCols || rows > MaxBoardRows)
            {
                return $"SIZE {cols}/{rows} is not a board the screen shows: 1 to {MaxBoardCols} columns, 1 to {MaxBoardRows} rows";
            }

            if (_gridRows >= 0)
            {
                return "SIZE after the first grid row";
            }

            // Only the size is noted here; the cells are made once, when the grid starts.
            maxCols = cols;
            maxRows = rows;
            return null;
        }

        if (line.StartsWith("LIMIT", StringComparison.Ordinal))
        {
            string[] pieces = Values(line, "LIMIT").Split('/');
            if (pieces.Length < 2 || !TryParseLevelInt(pieces[0], out int type) || !TryParseLevelInt(pieces[1], out int limit))
            {
                return "LIMIT needs type/amount";
            }

            if (!Enum.IsDefined((LIMIT)type))
            {
                return $"LIMIT {type}/{limit} is not a limit kind: 0 moves, 1 seconds";
            }

            int most = type == (int)LIMIT.MOVES ? MaxMoves : MaxSeconds;
            if (limit < 1 || limit > most)
            {
                return $"LIMIT {limit} is out of range: 1 to {most} {(type == (int)LIMIT.MOVES ? "moves" : "seconds")}";
            }

            limitType = (LIMIT)type;
            Limit = limit;
            return null;
        }

        if (line.StartsWith("COLOR LIMIT ", StringComparison.Ordinal))
        {
            if (!TryParseLevelInt(Values(line, "COLOR LIMIT"), out int colors))
            {
                return "COLOR LIMIT needs one number";
            }

            if (colors < MinColorLimit || colors > MaxColorLimit)
            {
                return $"COLOR LIMIT {colors} is out of range: {MinColorLimit} to {MaxColorLimit} colours";
            }

            colorLimit = colors;
            return null;
        }

        if (line.StartsWith("STARS", StringComparison.Ordinal))
        {
            string[] pieces = Values(line, "STARS").Split('/');
            if (pieces.Length < 3
                || !TryParseLevelInt(pieces[0], out int s1)
                || !TryParseLevelInt(pieces[1], out int s2)
                || !TryParseLevelInt(pieces[2], out int s3))
            {
                return "STARS needs three scores";
            }

            star1 = s1;
            star2 = s2;
            star3 = s3;
            return null;
        }

        if (line.StartsWith("COLLECT COUNT ", StringComparison.Ordinal))
        {
            if (!TryParseSlots(Values(line, "COLLECT COUNT"), out int[] counts, out string? error))
            {
                return "COLLECT COUNT " + error;
            }

            counts.CopyTo(ingrCountTarget, 0);
            return null;
        }

        if (line.StartsWith("COLLECT ITEMS ", StringComparison.Ordinal))
        {
            // The goal decides which slots the values fill, so MODE must already have been read.
            if (target != Target.COLLECT && target != Target.INGREDIENT)
            {
                return null;
            }

            if (!TryParseSlots(Values(line, "COLLECT ITEMS"), out int[] items, out string? error))
            {
                return "COLLECT ITEMS " + error;
            }

            for (int i = 0; i < items.Length; i++)
            {
                if (target == Target.COLLECT)
                {
                    collectItems[i] = (CollectItems)items[i];
                }
                else
                {
                    ingrTarget[i] = (Ingredients)items[i];
                }
            }

            return null;
        }

        if (_gridRows < 0)
        {
            levelSquaresFile = NewSquareBlocks(maxRows * maxCols);
            OnSizeRead();
            _gridRows = 0;
        }

        int row = _gridRows;
        _gridRows += 1;
        return ReadGridRow(line, row);
    }

    private string? ReadGridRow(string line, int row)
    {
        string[] pieces = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length > 0 && !char.IsAsciiDigit(pieces[0][0]))
        {
            return "neither a key line nor a grid row";
        }

        if (row >= maxRows)
        {
            return $"grid row {row + 1} is beyond the {maxRows} rows of the board";
        }

        // A short row would shift every cell after a dropped one to the left without a word.
        if (pieces.Length != maxCols)
        {
            return $"grid row has {pieces.Length} cells, the board has {maxCols} columns";
        }

        var blocks = new SquareTypes[pieces.Length];
        var obstacles = new SquareTypes[pieces.Length];
        for (int col = 0; col < pieces.Length; col++)
        {
            string piece = pieces[col];
            if (piece.Length < 2 || !char.IsAsciiDigit(piece[0]) || !char.IsAsciiDigit(piece[1]))
            {
                return $"cell {col + 1} \"{piece.TrimEnd('\r')}\" is not two digits";
            }

            blocks[col] = (SquareTypes)(piece[0] - '0');
            obstacles[col] = (SquareTypes)(piece[1] - '0');

            // The layers count toward the block goal, but nothing ever reaches them through the block on top.
            if (blocks[col] is SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK && obstacles[col] == SquareTypes.UNDESTROYABLE)
            {
                return $"cell {col + 1} \"{piece[..2]}\" puts block layers under an undestroyable block, so they can never be cleared";
            }
        }

        for (int col = 0; col < pieces.Length; col++)
        {
            SquareBlocks cell = levelSquaresFile[row * maxCols + col];
            cell.block = blocks[col];
            cell.obstacle = obstacles[col];
        }

        return null;
    }

    private static string Values(string line, string key) => line.Replace(key, "", StringComparison.Ordinal).Trim();

    private static bool TryParseSlots(string text, out int[] values, out string? error)
    {
        string[] pieces = text.Split('/');
        values = new int[pieces.Length];
        if (pieces.Length > 2)
        {
            error = "has more than two slots";
            return false;
        }

        for (int i = 0; i < pieces.Length; i++)
        {
            if (!TryParseLevelInt(pieces[i], out values[i]))
            {
                error = "needs numbers separated by /";
                return false;
            }
        }

        error = null;
        return true;
    }

    private static bool TryParseLevelInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
