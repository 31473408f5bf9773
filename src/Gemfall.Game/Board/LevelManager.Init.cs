using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>The goal display's block counter; optional, the board plays without it.</summary>
    public Node? blocksTargetView;

    /// <summary>The goal display's item panel, holding the slots "Ingr1" and "Ingr2"; optional.</summary>
    public Node? ingrTargetView;

    /// <summary>The goal display's score-goal view; optional.</summary>
    public Node? scoreTargetView;

    /// <summary>
    /// Index into the goal pictures shown by slot "Ingr1" and "Ingr2": 0 no goal, 1–2 the ingredients, 3–8 the six
    /// colours.
    /// </summary>
    public readonly int[] targetPictures = new int[2];

    /// <summary>
    /// A tournament match's board seed, set by the tournament glue: the next board's first fill and its refills are
    /// drawn from the game's random source seeded with it, so every entrant of a run gets the same board.
    /// </summary>
    public int? boardSeed;

    /// <summary>
    /// Turns the definition into a playable board: the cells, their outline, the items (without ready-made lines),
    /// the countdown of a timed level and the goal display; then shows the board.
    /// </summary>
    public void InitLevel()
    {
        if (boardSeed is int seed)
        {
            GameRandom.Current.Reseed(seed);
            boardSeed = null;
        }

        MakeWinKeys();
        GenerateLevel();
        GenerateOutline();
        ReGenLevel();
        if (limitType == LIMIT.TIME)
        {
            StartTimeTick();
        }

        InitTargets();
        EnsureGameField().SetActive(true);
    }

    /// <summary>
    /// Prepares the goal display: the item panel for collect and ingredient goals (merging two slots that want the
    /// same thing), the block counter when the board has blocks, else the score goal.
    /// </summary>
    public void InitTargets()
    {
        blocksTargetView?.SetActive(false);
        ingrTargetView?.SetActive(false);
        scoreTargetView?.SetActive(false);
        Node? slot1 = ingrTargetView?.Find("Ingr1");
        Node? slot2 = ingrTargetView?.Find("Ingr2");
        PlaceSlot(slot1, -105.2f, true);
        PlaceSlot(slot2, 33.5f, true);
        targetPictures[0] = 0;
        targetPictures[1] = 0;

        if (ingrCountTarget[0] == 0 && ingrCountTarget[1] == 0)
        {
            ingrTargetView?.SetActive(false);
        }
        else
        {
            blocksTargetView?.SetActive(false);
            ingrTargetView?.SetActive(true);
            MergeGoalSlots();
            for (int k = 0; k < 2; k++)
            {
                targetPictures[k] = target switch
                {
                    Target.INGREDIENT => (int)ingrTarget[k],
                    Target.COLLECT => (int)collectItems[k] + 2,
                    _ => 0,
                };
            }

            if (ingrCountTarget[0] == 0 && ingrCountTarget[1] > 0)
            {
                PlaceSlot(slot1, null, false);
                PlaceSlot(slot2, 0f, true);
            }
            else if (ingrCountTarget[0] > 0 && ingrCountTarget[1] == 0)
            {
                PlaceSlot(slot2, null, false);
                PlaceSlot(slot1, 0f, true);
            }
        }

        if (targetBlocks > 0)
        {
            blocksTargetView?.SetActive(true);
        }
        else if (ingrCountTarget[0] == 0 && ingrCountTarget[1] == 0)
        {
            ingrTargetView?.SetActive(false);
            blocksTargetView?.SetActive(false);
            scoreTargetView?.SetActive(true);
        }
    }

    private static void PlaceSlot(Node? slot, float? x, bool active)
    {
        if (slot is null)
        {
            return;
        }

        slot.SetActive(active);
        if (x is { } value)
        {
            slot.localPosition = new Vector3(value, slot.localPosition.Y, slot.localPosition.Z);
        }
    }
}
