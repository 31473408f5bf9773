using Gemfall.Game.Board;
using Gemfall.Game.Presentation;

namespace Gemfall.Tools.Sim;

/// <summary>
/// Paints every board picture once before games are timed. The pictures are made in code the first time they
/// are asked for and then cached for the process; without this the first games of a run pay for the painting
/// and the moves per second of the first levels would measure the painter, not the board.
/// </summary>
public static class ArtWarmUp
{
    private static int s_done;

    public static void Run(int jobs)
    {
        if (Interlocked.Exchange(ref s_done, 1) == 1)
        {
            return;
        }

        var work = new List<Action>
        {
            () => BoardArt.Cell(false),
            () => BoardArt.Cell(true),
            () => _ = BoardArt.OutlineEdge,
            () => _ = BoardArt.OutlineOuterCorner,
            () => _ = BoardArt.OutlineInnerCorner,
            () => _ = BoardArt.ExitArrow,
            () => _ = BoardArt.TimeBonus,
            () => _ = BoardArt.StripeFlash,
            () => BoardArt.Item(ItemsTypes.BOMB, Item.BombColor),
            () => BoardArt.Item(ItemsTypes.INGREDIENT, Item.IngredientColorBase + 1),
            () => BoardArt.Item(ItemsTypes.INGREDIENT, Item.IngredientColorBase + 2),
        };
        foreach (ItemsTypes type in new[] { ItemsTypes.NONE, ItemsTypes.VERTICAL_STRIPPED, ItemsTypes.HORIZONTAL_STRIPPED, ItemsTypes.PACKAGE })
        {
            for (int colour = 0; colour < 6; colour++)
            {
                int c = colour;
                work.Add(() => BoardArt.Item(type, c));
            }
        }

        foreach (SquareTypes kind in new[] { SquareTypes.BLOCK, SquareTypes.WIREBLOCK, SquareTypes.SOLIDBLOCK, SquareTypes.UNDESTROYABLE, SquareTypes.THRIVING })
        {
            work.Add(() => BoardArt.Layer(kind, false));
            work.Add(() => BoardArt.Layer(kind, true));
        }

        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, static paint => paint());
    }
}
