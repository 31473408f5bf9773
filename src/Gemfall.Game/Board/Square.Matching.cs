namespace Gemfall.Game.Board;

public partial class Square
{
    // The line last found around this cell; kept so that scanning the board allocates nothing.
    private List<Item>? matchesAround;

    // The scan made it on the first look at this cell, which may come in the middle of play for a cell whose item
    // every earlier scan had already counted.
    internal void MakeLineRoom() => matchesAround ??= new List<Item>();

    /// <summary>
    /// Extends <paramref name="countedSquares"/> with the run of items of colour <paramref name="spr_COLOR"/> through
    /// this cell along one axis (left and right for <see cref="FindSeparating.HORIZONTAL"/>, up and down for
    /// <see cref="FindSeparating.VERTICAL"/>). Nothing is added when this cell's own item cannot be part of the
    /// line. <paramref name="countedSquaresGlobal"/> is the board scan's set; the run does not consult it.
    /// </summary>
    public List<Item> FindMoreMatches(int spr_COLOR, List<Item> countedSquares, FindSeparating separating, ICollection<Item>? countedSquaresGlobal)
    {
        ArgumentNullException.ThrowIfNull(countedSquares);
        LevelManager board = Board;
        bool onlyFalling = board.onlyFalling;
        Item? current = item;
        if (current is null || !current.CanMatch(spr_COLOR, onlyFalling) || Holds(countedSquares, current))
        {
            return countedSquares;
        }

        countedSquares.Add(current);
        if (separating == FindSeparating.HORIZONTAL)
        {
            Walk(board, -1, 0, spr_COLOR, onlyFalling, countedSquares);
            Walk(board, 1, 0, spr_COLOR, onlyFalling, countedSquares);
        }
        else if (separating == FindSeparating.VERTICAL)
        {
            Walk(board, 0, -1, spr_COLOR, onlyFalling, countedSquares);
            Walk(board, 0, 1, spr_COLOR, onlyFalling, countedSquares);
        }

        return countedSquares;
    }

    // One direction of the run: cell after cell from the next one on, until the grid ends, a cell holds no item
    // that can take part, or the item is already in the run. The search runs many times per cascade step, so it walks the
    // grid directly instead of asking each cell for its neighbour.
    private void Walk(LevelManager board, int dCol, int dRow, int color, bool onlyFalling, List<Item> run)
    {
        Square?[] squares = board.squaresArray;
        int cols = board.maxCols;
        int rows = board.maxRows;
        for (int c = col + dCol, r = row + dRow; c >= 0 && c < cols && r >= 0 && r < rows; c += dCol, r += dRow)
        {
            int index = r * cols + c;
            Item? next = (uint)index < (uint)squares.Length ? squares[index]?.item : null;
            if (next is null || !next.CanMatch(color, onlyFalling) || Holds(run, next))
            {
                return;
            }

            run.Add(next);
        }
    }

    /// <summary>
    /// The line of at least <paramref name="matches"/> items through this cell: the vertical run when it is long
    /// enough, else the horizontal run, else nothing — never both, so an L or T counts only one arm. Every item
    /// looked at is added to the level's <c>countedSquares</c>. The list belongs to this cell and is reused by its
    /// next search.
    /// </summary>
    /// <param name="countedSquaresGlobal">The board scan's set, when the caller is the scan; the items are counted in
    /// the level's own set either way.</param>
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3, ICollection<Item>? countedSquaresGlobal = null)
    {
        LevelManager board = Board;
        return LineAround(board.squaresArray, board.maxCols, board.maxRows, board.onlyFalling, board.counted, separating, matches);
    }

    /// <summary>
    /// <see cref="FindMatchesAround"/> on the board's grid as given. The same floods as
    /// <see cref="FindMoreMatches"/>, but each run is first only measured (its items counted for the board scan)
    /// and a list is filled only for a run that is kept: the scan asks this of every cell several times per
    /// cascade step.
    /// </summary>
    internal List<Item> LineAround(
        Square?[] squares, int cols, int rows, bool onlyFalling, LevelManager.CountedSet counted, FindSeparating separating, int matches)
    {
        List<Item> line = matchesAround ??= new List<Item>();
        line.Clear();
        Item? current = item;
        if (current is null)
        {
            return line;
        }

        int color = current.COLOR;
        if (!current.CanMatch(color, onlyFalling))
        {
            return line;
        }

        if (separating != FindSeparating.HORIZONTAL)
        {
            counted.AddFromBoard(current);
            int up = Measure(squares, cols, rows, col, row, 0, -1, color, onlyFalling, counted);
            int down = Measure(squares, cols, rows, col, row, 0, 1, color, onlyFalling, counted);
            if (1 + up + down >= matches)
            {
                // A kept vertical run holds this cell's item, so the horizontal flood would add nothing to it.
                Fill(squares, cols, line, current, 0, up, down);
                return line;
            }
        }

        if (separating != FindSeparating.VERTICAL)
        {
            counted.AddFromBoard(current);
            int left = Measure(squares, cols, rows, col, row, -1, 0, color, onlyFalling, counted);
            int right = Measure(squares, cols, rows, col, row, 1, 0, color, onlyFalling, counted);
            if (1 + left + right >= matches)
            {
                Fill(squares, cols, line, current, 1, left, right);
            }
        }

        return line;
    }

    // Length of the run from the cell after (col, row) on in one direction; its items are counted for the scan.
    private static int Measure(
        Square?[] squares, int cols, int rows, int col, int row, int dCol, int dRow, int color, bool onlyFalling, LevelManager.CountedSet counted)
    {
        int length = 0;
        for (int c = col + dCol, r = row + dRow; c >= 0 && c < cols && r >= 0 && r < rows; c += dCol, r += dRow)
        {
            int index = r * cols + c;
            Item? next = (uint)index < (uint)squares.Length ? squares[index]?.item : null;
            if (next is null || !next.CanMatch(color, onlyFalling))
            {
                break;
            }

            counted.AddFromBoard(next);
            length++;
        }

        return length;
    }

    // The run in the order a flood meets it: this cell's item, then backwards (up or left), then forwards.
    private void Fill(Square?[] squares, int cols, List<Item> line, Item current, int horizontal, int back, int forward)
    {
        int dCol = horizontal;
        int dRow = 1 - horizontal;
        line.Add(current);
        for (int i = 1; i <= back; i++)
        {
            line.Add(squares[(row - i * dRow) * cols + col - i * dCol]!.item!);
        }

        for (int i = 1; i <= forward; i++)
        {
            line.Add(squares[(row + i * dRow) * cols + col + i * dCol]!.item!);
        }
    }

    private static bool Holds(List<Item> items, Item item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return true;
            }
        }

        return false;
    }
}
