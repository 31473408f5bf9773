namespace Gemfall.Game.Board;

/// <summary>The goal of a level; the numbers are the ones written after "MODE" in level files.</summary>
public enum Target
{
    SCORE = 0,
    COLLECT = 1,
    INGREDIENT = 2,
    BLOCKS = 3,
}
