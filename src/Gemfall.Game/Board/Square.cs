using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// One cell of the board, holes included. Its <see cref="type"/> is the kind of its top layer (or EMPTY/NONE when
/// it has none); every layer below the top is a block layer.
/// </summary>
public partial class Square : Behaviour
{
    /// <summary>The item the cell holds now, or none.</summary>
    public Item? item;

    public int row;
    public int col;

    public SquareTypes type = SquareTypes.EMPTY;

    /// <summary>The cell's layers, bottom first; the last one is on top.</summary>
    public List<Node> block = new();

    /// <summary>The board this cell belongs to (set when the board builds it).</summary>
    public LevelManager? levelManager;

    internal LevelManager Board =>
        levelManager ?? LevelManager.THIS ?? throw new InvalidOperationException("The cell belongs to no board.");

    // ---- neighbours ----

    public Square? GetNeighborLeft(bool safe = false) => Board.GetSquare(col - 1, row, safe);

    public Square? GetNeighborRight(bool safe = false) => Board.GetSquare(col + 1, row, safe);

    public Square? GetNeighborTop(bool safe = false) => Board.GetSquare(col, row - 1, safe);

    public Square? GetNeighborBottom(bool safe = false) => Board.GetSquare(col, row + 1, safe);

    /// <summary>The neighbours that exist, in the order below, above, left, right.</summary>
    public List<Square> GetAllNeghbors()
    {
        var squares = new List<Square>(4);
        AddIfAny(squares, GetNeighborBottom());
        AddIfAny(squares, GetNeighborTop());
        AddIfAny(squares, GetNeighborLeft());
        AddIfAny(squares, GetNeighborRight());
        return squares;
    }

    private static void AddIfAny(List<Square> squares, Square? square)
    {
        if (square is not null)
        {
            squares.Add(square);
        }
    }

    // ---- what the cell allows ----

    public bool IsNone() => type == SquareTypes.NONE;

    /// <summary>Items may fall or be placed into the cell.</summary>
    public bool CanGoInto() =>
        type is not (SquareTypes.NONE or SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING);

    /// <summary>The cell's item is free to move (not caged).</summary>
    public bool CanGoOut() => type != SquareTypes.WIREBLOCK;

    /// <summary>A solid or spreading block fills the cell: a match next to it breaks it.</summary>
    public bool IsHaveDestroybleObstacle() => type is SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING;

    /// <summary>This cell or one above it in the same column is filled by a block, so nothing drops in from above.</summary>
    public bool IsHaveSolidAbove()
    {
        for (int r = row; r >= 0; r--)
        {
            Square? square = Board.GetSquare(col, r);
            if (square is not null
                && square.type is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING)
            {
                return true;
            }
        }

        return false;
    }
}
