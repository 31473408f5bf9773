using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>One layer stacked on a cell (a block, a wire cage, a solid, steel or spreading block), on its own node.</summary>
public sealed class BlockLayer : Behaviour
{
    public SquareTypes type;

    /// <summary>The lower of a double block's two layers is a plain block; the upper one shows thicker ice.</summary>
    public bool doubleBlock;
}
