using System.Globalization;

namespace Gemfall.Game.Board;

/// <summary>
/// Reads a level text into a board's definition. A text is key lines (<see cref="KeyLines"/>) and grid rows of
/// two-digit cells; reading overwrites only what the text names, so a value a text leaves out keeps whatever the
/// previous level set.
/// </summary>
internal sealed class LevelFileReader
{
    private delegate string? KeyLineReader(LevelFileReader reader, string line);

    // Tried in this order; a line is read by the first key it starts with, and any other line is a grid row. The
    // trailing space of some keys is part of the key: "SIZE9/9" is no size line.
    private static readonly (string Key, KeyLineReader Read)[] KeyLines =
    [
        ("MODE", static (r, line) => r.ReadMode(line)),
        ("SIZE ", static (r, line) => r.ReadSize(line)),
        ("LIMIT", static (r, line) => r.ReadLimit(line)),
        ("COLOR LIMIT ", static (r, line) => r.ReadColorLimit(line)),
        ("STARS", static (r, line) => r.ReadStars(line)),
        ("COLLECT COUNT ", static (r, line) => r.ReadCollectCount(line)),
        ("COLLECT ITEMS ", static (r, line) => r.ReadCollectItems(line)),
    ];

    private readonly LevelManager _board;

    // Grid rows read so far from the current text; -1 until its first grid row, when the cells are allocated.
    private int _gridRows = -1;

    public LevelFileReader(LevelManager board)
    {
        _board = board;
    }

    /// <summary>
    /// Reads <paramref name="mapText"/> line by line, stopping at the first invalid line with its number, text and
    /// reason on the board; the board's <see cref="LevelManager.levelLoaded"/> is true only after a whole text.
    /// </summary>
    public void Read(string mapText)
    {
        ArgumentNullException.ThrowIfNull(mapText);
        StartText();

        // Empty pieces between line feeds are skipped, but the physical line number is what a designer looks for.
        string[] lines = mapText.Split('\n');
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

        if (MissingRowsError(mapText, lines.Length) is { } missing)
        {
            SetLevelError(missing.Line, "", missing.Error);
            return;
        }

        _board.levelLoaded = true;
    }

    private void StartText()
    {
        _board.levelLoaded = false;
        _board.levelErrorLine = 0;
        _board.levelErrorText = null;
        _board.levelError = null;
        _gridRows = -1;
    }

    // Rows the file leaves out would be plain cells nobody drew; the missing row belongs after the last line.
    private (int Line, string Error)? MissingRowsError(string mapText, int lineCount)
    {
        int rowsRead = Math.Max(0, _gridRows);
        if (rowsRead >= _board.maxRows)
        {
            return null;
        }

        int physicalLines = mapText.EndsWith('\n') ? lineCount - 1 : lineCount;
        return (physicalLines + 1, $"the board has {_board.maxRows} rows, the file ends after {rowsRead}");
    }

    private void SetLevelError(int line, string text, string error)
    {
        _board.levelErrorLine = line;
        _board.levelErrorText = text;
        _board.levelError = error;
    }

    /// <summary>
    /// Reads one non-empty line; the reason it is invalid, or null. Each line either applies in full or not at
    /// all, so a rejected line never leaves half its values behind.
    /// </summary>
    internal string? ReadLevelLine(string line)
    {
        foreach ((string key, KeyLineReader read) in KeyLines)
        {
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                return read(this, line);
            }
        }

        return ReadNextGridRow(line);
    }

    private string? ReadMode(string line)
    {
        if (!TryParseLevelInt(line.Replace("MODE", "", StringComparison.Ordinal), out int mode))
        {
            return "MODE needs one number";
        }

        if (!Enum.IsDefined((Target)mode))
        {
            return $"MODE {mode} is not a goal: 0 score, 1 collect, 2 ingredients, 3 blocks";
        }

        _board.target = (Target)mode;
        return null;
    }

    private string? ReadSize(string line)
    {
        string[] pieces = Values(line, "SIZE").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < 2 || !TryParseLevelInt(pieces[0], out int cols) || !TryParseLevelInt(pieces[1], out int rows))
        {
            return "SIZE needs columns/rows";
        }

        if (cols < 1 || rows < 1 || cols > LevelManager.MaxBoardCols || rows > LevelManager.MaxBoardRows)
        {
            return $"SIZE {cols}/{rows} is not a board the screen shows: 1 to {LevelManager.MaxBoardCols} columns, 1 to {LevelManager.MaxBoardRows} rows";
        }

        if (_gridRows >= 0)
        {
            return "SIZE after the first grid row";
        }

        // Only the size is noted here; the cells are made once, when the grid starts.
        _board.maxCols = cols;
        _board.maxRows = rows;
        return null;
    }

    private string? ReadLimit(string line)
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

        bool moves = type == (int)LIMIT.MOVES;
        int most = moves ? LevelManager.MaxMoves : LevelManager.MaxSeconds;
        if (limit < 1 || limit > most)
        {
            return $"LIMIT {limit} is out of range: 1 to {most} {(moves ? "moves" : "seconds")}";
        }

        _board.limitType = (LIMIT)type;
        _board.Limit = limit;
        return null;
    }

    private string? ReadColorLimit(string line)
    {
        if (!TryParseLevelInt(Values(line, "COLOR LIMIT"), out int colors))
        {
            return "COLOR LIMIT needs one number";
        }

        if (colors < LevelManager.MinColorLimit || colors > LevelManager.MaxColorLimit)
        {
            return $"COLOR LIMIT {colors} is out of range: {LevelManager.MinColorLimit} to {LevelManager.MaxColorLimit} colours";
        }

        _board.colorLimit = colors;
        return null;
    }

    private string? ReadStars(string line)
    {
        string[] pieces = Values(line, "STARS").Split('/');
        if (pieces.Length < 3
            || !TryParseLevelInt(pieces[0], out int s1)
            || !TryParseLevelInt(pieces[1], out int s2)
            || !TryParseLevelInt(pieces[2], out int s3))
        {
            return "STARS needs three scores";
        }

        _board.star1 = s1;
        _board.star2 = s2;
        _board.star3 = s3;
        return null;
    }

    private string? ReadCollectCount(string line)
    {
        if (!TryParseSlots(Values(line, "COLLECT COUNT"), out int[] counts, out string? error))
        {
            return "COLLECT COUNT " + error;
        }

        counts.CopyTo(_board.ingrCountTarget, 0);
        return null;
    }

    private string? ReadCollectItems(string line)
    {
        // The goal decides which slots the values fill, so MODE must already have been read.
        Target goal = _board.target;
        if (goal != Target.COLLECT && goal != Target.INGREDIENT)
        {
            return null;
        }

        if (!TryParseSlots(Values(line, "COLLECT ITEMS"), out int[] items, out string? error))
        {
            return "COLLECT ITEMS " + error;
        }

        for (int i = 0; i < items.Length; i++)
        {
            if (goal == Target.COLLECT)
            {
                _board.collectItems[i] = (CollectItems)items[i];
            }
            else
            {
                _board.ingrTarget[i] = (Ingredients)items[i];
            }
        }

        return null;
    }

    private string? ReadNextGridRow(string line)
    {
        if (_gridRows < 0)
        {
            StartGrid();
        }

        int row = _gridRows;
        _gridRows += 1;
        return ReadGridRow(line, row);
    }

    // The first grid row fixes the size: fresh definitions and cells for it.
    private void StartGrid()
    {
        _board.levelSquaresFile = LevelManager.NewSquareBlocks(_board.maxRows * _board.maxCols);
        _board.Grid.Allocate();
        _gridRows = 0;
    }

    private string? ReadGridRow(string line, int row)
    {
        int maxCols = _board.maxCols;
        int maxRows = _board.maxRows;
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
            SquareBlocks cell = _board.levelSquaresFile[row * maxCols + col];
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
