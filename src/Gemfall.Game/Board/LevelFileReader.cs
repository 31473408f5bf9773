using System.Globalization;

namespace Gemfall.Game.Board;

/// <summary>
/// Reads a level text into a board's definition. A text is key lines (<see cref="KeyLines"/>) and grid rows of
/// two-digit cells; reading overwrites only what the text names, so a value a text leaves out keeps whatever the
/// previous level set.
/// </summary>
internal sealed class LevelFileReader
{
    private delegate string? KeyLineReader(LevelFileReader reader, ReadOnlySpan<char> line);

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
    /// <remarks>
    /// The text is read in place, without a string per line or cell: the simulator reads the same level for every
    /// game it plays. Only a line that is refused is copied out, for the message.
    /// </remarks>
    public void Read(string mapText)
    {
        ArgumentNullException.ThrowIfNull(mapText);
        StartText();

        // Empty pieces between line feeds are skipped, but the physical line number is what a designer looks for.
        ReadOnlySpan<char> rest = mapText;
        int lineCount = 0;
        while (true)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? rest : rest[..end];
            lineCount += 1;
            if (line.Length > 0 && ReadLevelLine(line) is { } error)
            {
                SetLevelError(lineCount, line.TrimEnd('\r').ToString(), error);
                return;
            }

            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
        }

        if (MissingRowsError(mapText, lineCount) is { } missing)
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
    internal string? ReadLevelLine(ReadOnlySpan<char> line)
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

    private string? ReadMode(ReadOnlySpan<char> line)
    {
        if (!TryParseLevelInt(WithoutKey(line, "MODE"), out int mode))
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

    private string? ReadSize(ReadOnlySpan<char> line)
    {
        // Empty pieces do not count: "2//2" is two by two.
        Pieces pieces = Split(Values(line, "SIZE"), '/', skipEmpty: true);
        if (pieces.Count < 2 || !TryParseLevelInt(pieces.First, out int cols) || !TryParseLevelInt(pieces.Second, out int rows))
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

    private string? ReadLimit(ReadOnlySpan<char> line)
    {
        Pieces pieces = Split(Values(line, "LIMIT"), '/', skipEmpty: false);
        if (pieces.Count < 2 || !TryParseLevelInt(pieces.First, out int type) || !TryParseLevelInt(pieces.Second, out int limit))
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

    private string? ReadColorLimit(ReadOnlySpan<char> line)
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

    private string? ReadStars(ReadOnlySpan<char> line)
    {
        Pieces pieces = Split(Values(line, "STARS"), '/', skipEmpty: false);
        if (pieces.Count < 3
            || !TryParseLevelInt(pieces.First, out int s1)
            || !TryParseLevelInt(pieces.Second, out int s2)
            || !TryParseLevelInt(pieces.Third, out int s3))
        {
            return "STARS needs three scores";
        }

        _board.star1 = s1;
        _board.star2 = s2;
        _board.star3 = s3;
        return null;
    }

    private string? ReadCollectCount(ReadOnlySpan<char> line)
    {
        if (!TryParseSlots(Values(line, "COLLECT COUNT"), out int count, out int first, out int second, out string? error))
        {
            return "COLLECT COUNT " + error;
        }

        _board.ingrCountTarget[0] = first;
        if (count > 1)
        {
            _board.ingrCountTarget[1] = second;
        }

        return null;
    }

    private string? ReadCollectItems(ReadOnlySpan<char> line)
    {
        // The goal decides which slots the values fill, so MODE must already have been read.
        Target goal = _board.target;
        if (goal != Target.COLLECT && goal != Target.INGREDIENT)
        {
            return null;
        }

        if (!TryParseSlots(Values(line, "COLLECT ITEMS"), out int count, out int first, out int second, out string? error))
        {
            return "COLLECT ITEMS " + error;
        }

        for (int i = 0; i < count; i++)
        {
            int value = i == 0 ? first : second;
            if (goal == Target.COLLECT)
            {
                _board.collectItems[i] = (CollectItems)value;
            }
            else
            {
                _board.ingrTarget[i] = (Ingredients)value;
            }
        }

        return null;
    }

    private string? ReadNextGridRow(ReadOnlySpan<char> line)
    {
        if (_gridRows < 0)
        {
            StartGrid();
        }

        int row = _gridRows;
        _gridRows += 1;
        return ReadGridRow(line, row);
    }

    // The first grid row fixes the size: fresh definitions and cells for it. Those of the size in force (or, on a
    // board that reuses nodes, an earlier board's) are cleared in place, so reading a level of the same size again
    // makes no new ones.
    private void StartGrid()
    {
        int count = _board.maxRows * _board.maxCols;
        SquareBlocks[]? blocks = _board.LevelSquaresIfMade;
        if ((blocks is null || blocks.Length != count) && _board.ReusesBoardParts)
        {
            blocks = BoardShelf.Of(_board.world).TakeDefinitions(count) ?? blocks;
        }

        if (blocks is not null && blocks.Length == count)
        {
            foreach (SquareBlocks cell in blocks)
            {
                cell.block = SquareTypes.EMPTY;
                cell.obstacle = SquareTypes.NONE;
            }

            _board.levelSquaresFile = blocks;
        }
        else
        {
            _board.levelSquaresFile = LevelManager.NewSquareBlocks(count);
        }

        if (_board.squaresArray.Length == count)
        {
            Array.Clear(_board.squaresArray);
        }
        else
        {
            _board.Grid.Allocate();
        }

        _gridRows = 0;
    }

    private string? ReadGridRow(ReadOnlySpan<char> line, int row)
    {
        int maxCols = _board.maxCols;
        int maxRows = _board.maxRows;
        // Cells are the runs between spaces; other white space belongs to a cell ("11\r" is the cell 11).
        int cells = 0;
        char firstChar = '\0';
        for (ReadOnlySpan<char> rest = line; NextCell(ref rest, out ReadOnlySpan<char> piece);)
        {
            if (cells == 0)
            {
                firstChar = piece[0];
            }

            cells += 1;
        }

        if (cells > 0 && !char.IsAsciiDigit(firstChar))
        {
            return "neither a key line nor a grid row";
        }

        if (row >= maxRows)
        {
            return $"grid row {row + 1} is beyond the {maxRows} rows of the board";
        }

        // A short row would shift every cell after a dropped one to the left without a word.
        if (cells != maxCols)
        {
            return $"grid row has {cells} cells, the board has {maxCols} columns";
        }

        // Every cell is checked before any is written.
        int col = 0;
        for (ReadOnlySpan<char> rest = line; NextCell(ref rest, out ReadOnlySpan<char> piece); col++)
        {
            if (piece.Length < 2 || !char.IsAsciiDigit(piece[0]) || !char.IsAsciiDigit(piece[1]))
            {
                return $"cell {col + 1} \"{piece.TrimEnd('\r')}\" is not two digits";
            }

            // The layers count toward the block goal, but nothing ever reaches them through the block on top.
            if (BlockOf(piece) is SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK && ObstacleOf(piece) == SquareTypes.UNDESTROYABLE)
            {
                return $"cell {col + 1} \"{piece[..2]}\" puts block layers under an undestroyable block, so they can never be cleared";
            }
        }

        col = 0;
        for (ReadOnlySpan<char> rest = line; NextCell(ref rest, out ReadOnlySpan<char> piece); col++)
        {
            SquareBlocks cell = _board.levelSquaresFile[row * maxCols + col];
            cell.block = BlockOf(piece);
            cell.obstacle = ObstacleOf(piece);
        }

        return null;
    }

    private static SquareTypes BlockOf(ReadOnlySpan<char> cell) => (SquareTypes)(cell[0] - '0');

    private static SquareTypes ObstacleOf(ReadOnlySpan<char> cell) => (SquareTypes)(cell[1] - '0');

    // The next run of characters between spaces, and what is left after it; false when only spaces are left.
    private static bool NextCell(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> cell)
    {
        rest = rest.TrimStart(' ');
        if (rest.IsEmpty)
        {
            cell = default;
            return false;
        }

        int end = rest.IndexOf(' ');
        cell = end < 0 ? rest : rest[..end];
        rest = end < 0 ? default : rest[end..];
        return true;
    }

    // The values of a key line: the line without its key (every occurrence of it, as a designer's "MODE 1 MODE"
    // has always read), trimmed. In place unless the key comes again later in the line.
    private static ReadOnlySpan<char> Values(ReadOnlySpan<char> line, string key) => WithoutKey(line, key).Trim();

    private static ReadOnlySpan<char> WithoutKey(ReadOnlySpan<char> line, string key)
    {
        ReadOnlySpan<char> rest = line[key.Length..];
        return rest.Contains(key, StringComparison.Ordinal) ? rest.ToString().Replace(key, "", StringComparison.Ordinal) : rest;
    }

    // The first three pieces of a text cut at a separator and how many pieces there are in all.
    private readonly ref struct Pieces(int count, ReadOnlySpan<char> first, ReadOnlySpan<char> second, ReadOnlySpan<char> third)
    {
        public readonly int Count = count;
        public readonly ReadOnlySpan<char> First = first;
        public readonly ReadOnlySpan<char> Second = second;
        public readonly ReadOnlySpan<char> Third = third;
    }

    private static Pieces Split(ReadOnlySpan<char> text, char separator, bool skipEmpty)
    {
        int count = 0;
        ReadOnlySpan<char> first = default, second = default, third = default;
        while (true)
        {
            int end = text.IndexOf(separator);
            ReadOnlySpan<char> piece = end < 0 ? text : text[..end];
            if (!skipEmpty || !piece.IsEmpty)
            {
                switch (count)
                {
                    case 0:
                        first = piece;
                        break;
                    case 1:
                        second = piece;
                        break;
                    case 2:
                        third = piece;
                        break;
                }

                count += 1;
            }

            if (end < 0)
            {
                return new Pieces(count, first, second, third);
            }

            text = text[(end + 1)..];
        }
    }

    // One or two numbers separated by "/": how many, and their values.
    private static bool TryParseSlots(ReadOnlySpan<char> text, out int count, out int first, out int second, out string? error)
    {
        Pieces pieces = Split(text, '/', skipEmpty: false);
        count = pieces.Count;
        first = 0;
        second = 0;
        if (pieces.Count > 2)
        {
            error = "has more than two slots";
            return false;
        }

        if (!TryParseLevelInt(pieces.First, out first) || (pieces.Count > 1 && !TryParseLevelInt(pieces.Second, out second)))
        {
            error = "needs numbers separated by /";
            return false;
        }

        error = null;
        return true;
    }

    private static bool TryParseLevelInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
