using Gemfall.Game.Board;

namespace Gemfall.Tools.Sim;

/// <summary>
/// Lists the swaps the board would accept right now, each with the points it earns at once: the items of the
/// lines it makes, the layers under them, the obstacles beside them, and what the specials in those lines and in
/// the swap itself clear. It measures each exchange's lines exactly as the swap's own search finds them on the
/// exchanged cells, without touching the board.
/// </summary>
public sealed class MoveFinder
{
    private readonly List<SwapMove> _moves = new(160);

    // Per cell of the grid as the search sees it: the colour its item stands in a line of (NoLine for none: no cell,
    // no item, or one that cannot match), and whether its item can be swapped. Made once a search, so the runs of
    // every exchange compare numbers instead of asking items.
    private const int NoLine = int.MinValue;
    private int[] _lineColor = [];
    private bool[] _movable = [];

    /// <summary>The accepted swaps of the board as it stands, in board order (rows from the top, then columns).</summary>
    public List<SwapMove> Find(LevelManager board)
    {
        _moves.Clear();
        var grid = new Grid(board, _lineColor, _movable);
        if (grid.LineColor.Length != grid.Cols * grid.Rows)
        {
            _lineColor = new int[grid.Cols * grid.Rows];
            _movable = new bool[grid.Cols * grid.Rows];
            grid = new Grid(board, _lineColor, _movable);
        }

        for (int row = 0; row < grid.Rows; row++)
        {
            for (int col = 0; col < grid.Cols; col++)
            {
                Square? cell = grid.At(col, row);
                Item? item = cell?.item;
                int index = row * grid.Cols + col;
                grid.LineColor[index] = item is not null && item.CanMatch(item.COLOR, grid.OnlyFalling) ? item.COLOR : NoLine;
                grid.Movable[index] = Movable(cell);
            }
        }

        for (int row = 0; row < grid.Rows; row++)
        {
            for (int col = 0; col < grid.Cols; col++)
            {
                if (!grid.Movable[row * grid.Cols + col])
                {
                    continue;
                }

                Square s = grid.At(col, row)!;
                if (col + 1 < grid.Cols && grid.Movable[row * grid.Cols + col + 1])
                {
                    Try(board, grid, s, grid.At(col + 1, row)!, col, row, false);
                }

                if (row + 1 < grid.Rows && grid.Movable[(row + 1) * grid.Cols + col])
                {
                    Try(board, grid, s, grid.At(col, row + 1)!, col, row, true);
                }
            }
        }

        return _moves;
    }

    // The cells as the board's own look-up finds them (none outside the grid), read straight from its array: a search
    // asks for thousands of cells.
    private readonly struct Grid(LevelManager board, int[] lineColor, bool[] movable)
    {
        public readonly Square?[] Squares = board.squaresArray;
        public readonly int Cols = board.maxCols;
        public readonly int Rows = board.maxRows;
        public readonly bool OnlyFalling = board.onlyFalling;
        public readonly int[] LineColor = lineColor;
        public readonly bool[] Movable = movable;

        public Square? At(int col, int row)
        {
            if (row < 0 || row >= Rows || col < 0 || col >= Cols)
            {
                return null;
            }

            int index = row * Cols + col;
            return (uint)index < (uint)Squares.Length ? Squares[index] : null;
        }

        // Cells from the one after (col, row) on in one direction whose item stands in a line of the colour.
        public int Run(int col, int row, int dCol, int dRow, int color)
        {
            int length = 0;
            for (int c = col + dCol, r = row + dRow; c >= 0 && c < Cols && r >= 0 && r < Rows && LineColor[r * Cols + c] == color; c += dCol, r += dRow)
            {
                length++;
            }

            return length;
        }

        // The length of the line FindMatchesAround(NONE, 3) finds through the cell: the vertical run when it reaches
        // three, else the horizontal one, else 0.
        public int LineLength(Square cell)
        {
            int color = LineColor[cell.row * Cols + cell.col];
            if (color == NoLine)
            {
                return 0;
            }

            int vertical = 1 + Run(cell.col, cell.row, 0, -1, color) + Run(cell.col, cell.row, 0, 1, color);
            if (vertical >= 3)
            {
                return vertical;
            }

            int horizontal = 1 + Run(cell.col, cell.row, -1, 0, color) + Run(cell.col, cell.row, 1, 0, color);
            return horizontal >= 3 ? horizontal : 0;
        }
    }

    private static bool Movable(Square? square) =>
        square is { item: { destroying: false, falling: false } } && square.type != SquareTypes.WIREBLOCK && !square.IsNone();

    // The exchange is made on the search's colours only, not on the board: the lines are measured as the swap's own
    // search would find them on the exchanged cells, which is all the swap decides on.
    private void Try(LevelManager board, in Grid grid, Square s, Square n, int col, int row, bool down)
    {
        Item a = s.item!;
        Item b = n.item!;
        if (a.currentType == ItemsTypes.NONE && b.currentType == ItemsTypes.NONE && a.COLOR == b.COLOR)
        {
            // Two plain items of one colour change nothing on a resting board.
            return;
        }

        int sIndex = s.row * grid.Cols + s.col;
        int nIndex = n.row * grid.Cols + n.col;
        int colorA = grid.LineColor[sIndex];
        int colorB = grid.LineColor[nIndex];
        grid.LineColor[nIndex] = colorA;
        grid.LineColor[sIndex] = colorB;
        int lineAtN = grid.LineLength(n);
        int lineAtS = grid.LineLength(s);
        bool specials = a.currentType != ItemsTypes.NONE || b.currentType != ItemsTypes.NONE;
        int points = 0;
        if (lineAtN > 0)
        {
            points += new Exchange(grid, n, a, s, b).LinePoints(board);
        }

        if (lineAtS > 0)
        {
            points += new Exchange(grid, s, b, n, a).LinePoints(board);
        }

        grid.LineColor[nIndex] = colorB;
        grid.LineColor[sIndex] = colorA;
        if (lineAtN == 0 && lineAtS == 0 && !specials)
        {
            return;
        }

        // The same counts the swap itself takes its decision on.
        int matchesHere = lineAtN + lineAtS;
        bool bombA = a.currentType == ItemsTypes.BOMB;
        bool bombB = b.currentType == ItemsTypes.BOMB;
        if ((bombA && b.currentType != ItemsTypes.INGREDIENT) || (a.currentType != ItemsTypes.INGREDIENT && bombB))
        {
            matchesHere += 1;
        }

        if (a.currentType != ItemsTypes.NONE && b.currentType != ItemsTypes.NONE)
        {
            matchesHere += 1;
        }

        if (a.currentType == ItemsTypes.INGREDIENT && b.currentType == ItemsTypes.INGREDIENT)
        {
            matchesHere = 0;
        }

        if (matchesHere <= 0 && lineAtS <= 0)
        {
            return;
        }

        bool ingredient = a.currentType == ItemsTypes.INGREDIENT || b.currentType == ItemsTypes.INGREDIENT;
        if (ingredient && matchesHere + lineAtS < 3)
        {
            return;
        }

        points += SpecialSwapPoints(board, a, b) + SpecialSwapPoints(board, b, a);
        _moves.Add(new SwapMove(col, row, down, points));
    }

    // The exchanged grid seen from cell At, which holds Item, while cell From holds Other (the search's colours
    // already exchanged).
    private readonly ref struct Exchange(in Grid grid, Square at, Item item, Square from, Item other)
    {
        private readonly Grid _grid = grid;

        private Item ItemAt(int col, int row)
        {
            Square cell = _grid.At(col, row)!;
            return ReferenceEquals(cell, from) ? other : ReferenceEquals(cell, at) ? item : cell.item!;
        }

        /// <summary>The points of both arms through the cell, each counted when it reaches three; the cell's own item
        /// once.</summary>
        public int LinePoints(LevelManager board)
        {
            int vertical = ArmPoints(board, 0, 1, out bool hasVertical);
            int horizontal = ArmPoints(board, 1, 0, out bool hasHorizontal);
            if (!hasHorizontal)
            {
                return vertical;
            }

            return vertical + horizontal - (hasVertical ? board.scoreForItem : 0);
        }

        private int ArmPoints(LevelManager board, int dCol, int dRow, out bool found)
        {
            int color = _grid.LineColor[at.row * _grid.Cols + at.col];
            int back = _grid.Run(at.col, at.row, -dCol, -dRow, color);
            int forward = _grid.Run(at.col, at.row, dCol, dRow, color);
            found = 1 + back + forward >= 3;
            if (!found)
            {
                return 0;
            }

            int points = ItemPoints(board, _grid, item);
            for (int i = 1; i <= back; i++)
            {
                points += ItemPoints(board, _grid, ItemAt(at.col - i * dCol, at.row - i * dRow));
            }

            for (int i = 1; i <= forward; i++)
            {
                points += ItemPoints(board, _grid, ItemAt(at.col + i * dCol, at.row + i * dRow));
            }

            return points;
        }
    }

    // An item of a line: itself, the layer of the cell it belongs to (its own, not the one it was exchanged into),
    // the obstacles beside that cell, and what it clears if it is a special.
    private static int ItemPoints(LevelManager board, in Grid grid, Item item)
    {
        int points = board.scoreForItem;
        if (item.square is { } square)
        {
            points += square.type switch
            {
                SquareTypes.BLOCK => board.scoreForBlock,
                SquareTypes.WIREBLOCK => board.scoreForWireBlock,
                _ => 0,
            };
            points += ObstaclePoints(board, grid, square.col - 1, square.row) + ObstaclePoints(board, grid, square.col + 1, square.row)
                + ObstaclePoints(board, grid, square.col, square.row - 1) + ObstaclePoints(board, grid, square.col, square.row + 1);
        }

        points += item.currentType switch
        {
            ItemsTypes.HORIZONTAL_STRIPPED => board.scoreForItem * (board.maxCols - 1),
            ItemsTypes.VERTICAL_STRIPPED => board.scoreForItem * (board.maxRows - 1),
            ItemsTypes.PACKAGE => board.scoreForItem * 8,
            _ => 0,
        };
        return points;
    }

    private static int ObstaclePoints(LevelManager board, in Grid grid, int col, int row) =>
        grid.At(col, row) is { } near && near.IsHaveDestroybleObstacle() ? board.scoreForSolidBlock : 0;

    // What a colour bomb (or a pair of specials) swapped into another item clears.
    private static int SpecialSwapPoints(LevelManager board, Item bomb, Item other)
    {
        if (bomb.currentType != ItemsTypes.BOMB || other.currentType == ItemsTypes.INGREDIENT)
        {
            return bomb.currentType is not (ItemsTypes.NONE or ItemsTypes.INGREDIENT or ItemsTypes.BOMB)
                && other.currentType is not (ItemsTypes.NONE or ItemsTypes.INGREDIENT or ItemsTypes.BOMB)
                ? board.scoreForItem * (board.maxCols + board.maxRows)
                : 0;
        }

        if (other.currentType == ItemsTypes.BOMB)
        {
            return board.scoreForItem * board.maxCols * board.maxRows;
        }

        int same = 0;
        for (int row = 0; row < board.maxRows; row++)
        {
            for (int col = 0; col < board.maxCols; col++)
            {
                if (board.GetSquare(col, row)?.item is { } item && item.COLOR == other.COLOR)
                {
                    same++;
                }
            }
        }

        int each = other.currentType == ItemsTypes.NONE ? board.scoreForItem : board.scoreForItem * 5;
        return same * each;
    }
}
