namespace Gemfall.Game.Board;

/// <summary>What runs out in a level; the first number of a level file's "LIMIT" line.</summary>
public enum LIMIT
{
    MOVES = 0,
    TIME = 1,
}
