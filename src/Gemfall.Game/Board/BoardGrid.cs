namespace Gemfall.Game.Board;

/// <summary>
/// The board's cells, one per grid place of the level's size (row × columns + column; holes are cells too), and the
/// look-ups the rules make on them. The size is the level definition's, read from the board.
/// </summary>
internal sealed class BoardGrid
{
    private readonly LevelManager _board;

    public BoardGrid(LevelManager board)
    {
        _board = board;
    }

    private Square?[]? _cells;

    /// <summary>
    /// One cell per grid place; null where no cell has been made yet. Until a level gives the size, the grid of a
    /// 9 × 9 board, or the emptied grid the last board of the world left when nodes are reused.
    /// </summary>
    public Square?[] Cells
    {
        get => _cells ??= _board.ReusesBoardParts ? _board.Pools.TakeCells() : new Square?[9 * 9];
        set => _cells = value;
    }

    /// <summary>Fresh, empty cells for the size in force (the first grid row of a level text).</summary>
    public void Allocate() => Cells = new Square?[_board.maxCols * _board.maxRows];

    /// <summary>
    /// The cell at (col, row). Outside the grid: none when <paramref name="safe"/> is false; with
    /// <paramref name="safe"/> true the coordinates are clamped into the grid first, so a cell is returned.
    /// </summary>
    public Square? GetSquare(int col, int row, bool safe = false)
    {
        if (safe)
        {
            row = Math.Clamp(row, 0, Math.Max(0, _board.maxRows - 1));
            col = Math.Clamp(col, 0, Math.Max(0, _board.maxCols - 1));
        }
        else if (row < 0 || row >= _board.maxRows || col < 0 || col >= _board.maxCols)
        {
            return null;
        }

        int index = row * _board.maxCols + col;
        return (uint)index < (uint)Cells.Length ? Cells[index] : null;
    }

    /// <summary>The items of one row, left to right; a cell without an item gives a null entry.</summary>
    public List<Item?> GetRow(int row) => FillRow(new List<Item?>(_board.maxCols), row);

    private List<Item?> FillRow(List<Item?> items, int row)
    {
        for (int col = 0; col < _board.maxCols; col++)
        {
            items.Add(GetSquare(col, row, true)?.item);
        }

        return items;
    }

    // The board's own look-ups that are walked at once and dropped (a stripe's row, a package's block) take their
    // lists from here and give them back; a stripe firing inside another's walk takes another list.
    private Stack<List<Item?>> SpareRows => _board.Pools.Rows;
    private Stack<List<Item>> SpareItems => _board.Pools.Items;
    private Stack<List<Square>> SpareSquares => _board.Pools.Squares;

    /// <summary>As <see cref="GetRow"/>, on a list to give back with <see cref="GiveBackRow"/>.</summary>
    public List<Item?> LendRow(int row) => FillRow(SpareRows.Count > 0 ? SpareRows.Pop() : new List<Item?>(_board.maxCols), row);

    /// <summary>As <see cref="GetColumn"/>, on a list to give back.</summary>
    public List<Item?> LendColumn(int col) => FillColumn(SpareRows.Count > 0 ? SpareRows.Pop() : new List<Item?>(_board.maxRows), col);

    /// <summary>As <see cref="GetItemsAround"/>, on a list to give back with <see cref="GiveBackItems"/>.</summary>
    public List<Item> LendItemsAround(Square square) => FillItemsAround(SpareItems.Count > 0 ? SpareItems.Pop() : new List<Item>(9), square);

    /// <summary>As <see cref="GetRowSquaresObstacles"/>, on a list to give back.</summary>
    public List<Square> LendRowObstacles(int row) => FillRowObstacles(SpareSquares.Count > 0 ? SpareSquares.Pop() : new List<Square>(), row);

    /// <summary>As <see cref="GetColumnSquaresObstacles"/>, on a list to give back.</summary>
    public List<Square> LendColumnObstacles(int col) => FillColumnObstacles(SpareSquares.Count > 0 ? SpareSquares.Pop() : new List<Square>(), col);

    public void GiveBackRow(List<Item?> list)
    {
        list.Clear();
        SpareRows.Push(list);
    }

    public void GiveBackItems(List<Item> list)
    {
        list.Clear();
        SpareItems.Push(list);
    }

    public void GiveBack(List<Square> list)
    {
        list.Clear();
        SpareSquares.Push(list);
    }

    /// <summary>The items of one column, top to bottom; a cell without an item gives a null entry.</summary>
    public List<Item?> GetColumn(int col) => FillColumn(new List<Item?>(_board.maxRows), col);

    private List<Item?> FillColumn(List<Item?> items, int col)
    {
        for (int row = 0; row < _board.maxRows; row++)
        {
            items.Add(GetSquare(col, row, true)?.item);
        }

        return items;
    }

    /// <summary>Every item on the board, row by row from the top, left to right.</summary>
    public List<Item> GetItems() => FillItems(new List<Item>());

    /// <summary>As <see cref="GetItems"/>, on a list to give back with <see cref="GiveBackItems"/>.</summary>
    public List<Item> LendItems() => FillItems(SpareItems.Count > 0 ? SpareItems.Pop() : new List<Item>(_board.maxCols * _board.maxRows));

    /// <summary>An empty list to give back with <see cref="GiveBackItems"/>.</summary>
    public List<Item> LendItemList() => SpareItems.Count > 0 ? SpareItems.Pop() : new List<Item>(_board.maxCols * _board.maxRows);

    private List<Item> FillItems(List<Item> items)
    {
        for (int row = 0; row < _board.maxRows; row++)
        {
            for (int col = 0; col < _board.maxCols; col++)
            {
                Item? item = GetSquare(col, row)?.item;
                if (item is not null)
                {
                    items.Add(item);
                }
            }
        }

        return items;
    }

    /// <summary>The solid and spreading blocks of one row (what a horizontal stripe breaks).</summary>
    public List<Square> GetRowSquaresObstacles(int row) => FillRowObstacles(new List<Square>(), row);

    private List<Square> FillRowObstacles(List<Square> squares, int row)
    {
        for (int col = 0; col < _board.maxCols; col++)
        {
            Square? square = GetSquare(col, row, true);
            if (square is not null && square.IsHaveDestroybleObstacle())
            {
                squares.Add(square);
            }
        }

        return squares;
    }

    /// <summary>The solid and spreading blocks of one column (what a vertical stripe breaks).</summary>
    public List<Square> GetColumnSquaresObstacles(int col) => FillColumnObstacles(new List<Square>(), col);

    private List<Square> FillColumnObstacles(List<Square> squares, int col)
    {
        for (int row = 0; row < _board.maxRows; row++)
        {
            Square? square = GetSquare(col, row, true);
            if (square is not null && square.IsHaveDestroybleObstacle())
            {
                squares.Add(square);
            }
        }

        return squares;
    }

    /// <summary>The items of the 3×3 block around a cell, centre included; clamped at the edges, so edge cells repeat.</summary>
    public List<Item> GetItemsAround(Square square) => FillItemsAround(new List<Item>(9), square);

    private List<Item> FillItemsAround(List<Item> items, Square square)
    {
        for (int row = square.row - 1; row <= square.row + 1; row++)
        {
            for (int col = square.col - 1; col <= square.col + 1; col++)
            {
                Item? item = GetSquare(col, row, true)?.item;
                if (item is not null)
                {
                    items.Add(item);
                }
            }
        }

        return items;
    }
}
