using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The pictures the board puts on its cells, items and markers. The board only asks; what they look like is
/// the look's business, so the rules never name a painter. Without pictures (<see cref="BoardPictures.Current"/>
/// left empty) the board builds the same nodes with no sprite.
/// </summary>
public interface IBoardPictures
{
    /// <summary>A cell's background: the first tone, or the second of the checkerboard.</summary>
    Sprite Cell(bool second);

    /// <summary>The picture of an item of this kind and colour.</summary>
    Sprite Item(ItemsTypes type, int colour);

    /// <summary>A layer of a cell; the upper layer of a double block is thicker ice.</summary>
    Sprite Layer(SquareTypes kind, bool doubleBlock);

    Sprite OutlineEdge { get; }

    Sprite OutlineOuterCorner { get; }

    Sprite OutlineInnerCorner { get; }

    /// <summary>The ingredient exit arrow.</summary>
    Sprite ExitArrow { get; }

    /// <summary>The "5sec" marker.</summary>
    Sprite TimeBonus { get; }

    /// <summary>The stripe beam; drawn stretched along a row or column.</summary>
    Sprite StripeFlash { get; }

    /// <summary>A soft round glow, white to be tinted.</summary>
    Sprite Glow { get; }

    /// <summary>The ring an explosion blows outwards, white to be tinted.</summary>
    Sprite ExplosionRing { get; }
}
