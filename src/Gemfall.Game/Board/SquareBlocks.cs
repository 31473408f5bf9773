namespace Gemfall.Game.Board;

/// <summary>One cell as a level file describes it: its base kind and the layer placed on top.</summary>
public class SquareBlocks
{
    public SquareTypes block = SquareTypes.EMPTY;
    public SquareTypes obstacle = SquareTypes.NONE;
}
