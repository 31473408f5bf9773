using Gemfall.Game.Board;

namespace Gemfall.Tools.Sim;

/// <summary>
/// Lists the swaps the board would accept right now, each with the points it earns at once: the items of the
/// lines it makes, the layers under them, the obstacles beside them, and what the specials in those lines and in
/// the swap itself clear. It tries each exchange on the cells only, exactly as the swap does before it moves the
/// items, and puts the cells back.
/// </summary>
public sealed class MoveFinder
{
    private readonly List<SwapMove> _moves = new(160);

    /// <summary>The accepted swaps of the board as it stands, in board order (rows from the top, then columns).</summary>
    public List<SwapMove> Find(LevelManager board)
    {
        _moves.Clear();
        int cols = board.maxCols;
        int rows = board.maxRows;
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                Square? s = board.GetSquare(col, row);
                if (!Movable(s))
                {
                    continue;
                }

                Try(board, s!, board.GetSquare(col + 1, row), col, row, false);
                Try(board, s!, board.GetSquare(col, row + 1), col, row, true);
            }
        }

        return _moves;
    }

    private static bool Movable(Square? square) =>
        square is { item: { destroying: false, falling: false } } && square.type != SquareTypes.WIREBLOCK && !square.IsNone();

    private void Try(LevelManager board, Square s, Square? n, int col, int row, bool down)
    {
        if (!Movable(n))
        {
            return;
        }

        Item a = s.item!;
        Item b = n!.item!;
        if (a.currentType == ItemsTypes.NONE && b.currentType == ItemsTypes.NONE && a.COLOR == b.COLOR)
        {
            // Two plain items of one colour change nothing on a resting board.
            return;
        }

        n.item = a;
        s.item = b;
        int lineAtN = n.FindMatchesAround(FindSeparating.NONE, 3).Count;
        int lineAtS = s.FindMatchesAround(FindSeparating.NONE, 3).Count;
        bool specials = a.currentType != ItemsTypes.NONE || b.currentType != ItemsTypes.NONE;
        if (lineAtN == 0 && lineAtS == 0 && !specials)
        {
            n.item = b;
            s.item = a;
            return;
        }

        int points = 0;
        if (lineAtN > 0)
        {
            Lines(board, n, ref points);
        }

        if (lineAtS > 0)
        {
            Lines(board, s, ref points);
        }

        n.item = b;
        s.item = a;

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

    // The points of both arms of the lines through the cell; the length of the longer arm.
    private static int Lines(LevelManager board, Square cell, ref int points)
    {
        List<Item> vertical = cell.FindMatchesAround(FindSeparating.VERTICAL, 3);
        int length = vertical.Count;
        points += LinePoints(board, vertical);
        List<Item> horizontal = cell.FindMatchesAround(FindSeparating.HORIZONTAL, 3);
        if (horizontal.Count > 0)
        {
            // The cell's own item is in both arms; count it once.
            points += LinePoints(board, horizontal) - (length > 0 ? board.scoreForItem : 0);
            length = Math.Max(length, horizontal.Count);
        }

        return length;
    }

    private static int LinePoints(LevelManager board, List<Item> line)
    {
        int points = 0;
        foreach (Item item in line)
        {
            points += board.scoreForItem;
            if (item.square is { } square)
            {
                points += square.type switch
                {
                    SquareTypes.BLOCK => board.scoreForBlock,
                    SquareTypes.WIREBLOCK => board.scoreForWireBlock,
                    _ => 0,
                };
                points += ObstaclePoints(board, square.col - 1, square.row) + ObstaclePoints(board, square.col + 1, square.row)
                    + ObstaclePoints(board, square.col, square.row - 1) + ObstaclePoints(board, square.col, square.row + 1);
            }

            points += item.currentType switch
            {
                ItemsTypes.HORIZONTAL_STRIPPED => board.scoreForItem * (board.maxCols - 1),
                ItemsTypes.VERTICAL_STRIPPED => board.scoreForItem * (board.maxRows - 1),
                ItemsTypes.PACKAGE => board.scoreForItem * 8,
                _ => 0,
            };
        }

        return points;
    }

    private static int ObstaclePoints(LevelManager board, int col, int row) =>
        board.GetSquare(col, row) is { } near && near.IsHaveDestroybleObstacle() ? board.scoreForSolidBlock : 0;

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
