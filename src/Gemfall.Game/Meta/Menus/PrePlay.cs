using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Meta;

/// <summary>
/// The target banner's goal: the item panel with its two slots, the block counter or the score goal, laid out
/// for the level being prepared the way the level screen's goal display is (two equal slots merge into one, a
/// single slot moves to the middle).
/// </summary>
public sealed class PrePlay : Behaviour
{
    /// <summary>The item panel, with the slots "Ingr1" and "Ingr2" (each an image and a "Count" label).</summary>
    public Node? ingrObject;

    /// <summary>The block counter, with its "Count" label.</summary>
    public Node? blocksObject;

    /// <summary>The score goal, with its "Count" label.</summary>
    public Node? scoreTargetObject;

    /// <summary>Goal pictures by the board's picture index: 1–2 the ingredients, 3–8 the gems.</summary>
    public Sprite?[] pictures = new Sprite?[9];

    private const float Slot1X = -74.37f;
    private const float Slot2X = 50.1f;

    protected override void OnEnable()
    {
        ingrObject?.SetActive(false);
        blocksObject?.SetActive(false);
        scoreTargetObject?.SetActive(false);
        if (LevelManager.THIS is not { } board)
        {
            return;
        }

        int[] counts = [board.ingrCountTarget[0], board.ingrCountTarget[1]];
        int[] kinds = new int[2];
        for (int k = 0; k < 2; k++)
        {
            kinds[k] = board.target switch
            {
                Target.INGREDIENT => (int)board.ingrTarget[k],
                Target.COLLECT => (int)board.collectItems[k] + 2,
                _ => 0,
            };
        }

        if (counts[0] > 0 && counts[1] > 0 && kinds[0] == kinds[1])
        {
            counts[0] += counts[1];
            counts[1] = 0;
        }

        if (counts[0] > 0 || counts[1] > 0)
        {
            ingrObject?.SetActive(true);
            bool single = counts[0] == 0 || counts[1] == 0;
            for (int k = 0; k < 2; k++)
            {
                Node? slot = ingrObject?.Find(k == 0 ? "Ingr1" : "Ingr2");
                if (slot is null) continue;
                slot.SetActive(counts[k] > 0);
                float x = single ? 0f : k == 0 ? Slot1X : Slot2X;
                slot.localPosition = new Vector3(x, slot.localPosition.Y, slot.localPosition.Z);
                if (slot.GetComponent<Image>() is { } image)
                {
                    Sprite? picture = kinds[k] > 0 && kinds[k] < pictures.Length ? pictures[kinds[k]] : null;
                    image.sprite = picture;
                    image.enabled = picture is not null;
                }

                SetCount(slot, counts[k]);
            }
        }
        else if (board.targetBlocks > 0)
        {
            blocksObject?.SetActive(true);
            SetCount(blocksObject, board.targetBlocks);
        }
        else
        {
            scoreTargetObject?.SetActive(true);
            SetCount(scoreTargetObject, board.star1);
        }
    }

    private static void SetCount(Node? part, int value)
    {
        if (part?.Find("Count")?.GetComponent<Label>() is { } label)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
