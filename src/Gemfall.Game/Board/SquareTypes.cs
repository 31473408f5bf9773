namespace Gemfall.Game.Board;

/// <summary>
/// Kinds of cell and of the layers stacked on a cell. The numbers are the digits of a level file's grid;
/// <see cref="DOUBLEBLOCK"/> only occurs in files, on the board it becomes a block cell with two block layers.
/// </summary>
public enum SquareTypes
{
    NONE = 0,
    EMPTY = 1,
    BLOCK = 2,
    WIREBLOCK = 3,
    SOLIDBLOCK = 4,
    DOUBLEBLOCK = 5,
    UNDESTROYABLE = 6,
    THRIVING = 7,
}
