/*
 * Adapts the static BoardArt pictures to the IBoardPictures interface, so code can be handed them
 * as an object; each member forwards straight to its BoardArt namesake and keeps nothing itself.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation;

/// <summary>The board's pictures from <see cref="BoardArt"/>.</summary>
public sealed class BoardArtPictures : IBoardPictures
{
    /// <summary>
    /// The private constructor and sealed class make this the one shared instance, which carries no
    /// state of its own.
    /// </summary>
    public static readonly BoardArtPictures Instance = new();

    private BoardArtPictures()
    {
    }

    public Sprite Cell(bool second) => BoardArt.Cell(second);

    public Sprite Item(ItemsTypes type, int colour) => BoardArt.Item(type, colour);

    public Sprite Layer(SquareTypes kind, bool doubleBlock) => BoardArt.Layer(kind, doubleBlock);

    public Sprite OutlineEdge => BoardArt.OutlineEdge;

    public Sprite OutlineOuterCorner => BoardArt.OutlineOuterCorner;

    public Sprite OutlineInnerCorner => BoardArt.OutlineInnerCorner;

    public Sprite ExitArrow => BoardArt.ExitArrow;

    public Sprite TimeBonus => BoardArt.TimeBonus;

    public Sprite StripeFlash => BoardArt.StripeFlash;

    public Sprite Glow => BoardArt.Glow;

    public Sprite ExplosionRing => BoardArt.ExplosionRing;
}
