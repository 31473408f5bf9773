using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>Stars reached so far in this level, 0–3; never goes down within a level.</summary>
    public int stars;

    /// <summary>Whether floating score numbers are shown.</summary>
    public bool showPopupScores = true;

    /// <summary>A collected piece is on its way to the goal display.</summary>
    public bool ingredientFly;

    /// <summary>Adds points to the level's score and lights the stars they reach.</summary>
    public void PopupScore(int value, Vector3 pos, int color)
    {
        Score += value;
        CheckStars();
    }

    /// <summary>Raises <see cref="stars"/> to the thresholds the score has reached.</summary>
    public void CheckStars()
    {
        if (Score >= star1 && stars <= 0)
        {
            stars = 1;
        }

        if (Score >= star2 && stars <= 1)
        {
            stars = 2;
        }

        if (Score >= star3 && stars <= 2)
        {
            stars = 3;
        }
    }

    /// <summary>
    /// Counts a destroyed item toward the goal slot that wants it: a plain item of the wanted colour, or the
    /// wanted ingredient. Striped items, packages and colour bombs never count. Block layers are counted by the
    /// cell that loses them.
    /// </summary>
    public void CheckCollectedTarget(object obj)
    {
        if (obj is not Item item)
        {
            return;
        }

        for (int slot = 0; slot < 2; slot++)
        {
            if (ingrCountTarget[slot] <= 0)
            {
                continue;
            }

            bool counts = item.currentType switch
            {
                ItemsTypes.NONE => item.COLOR == (int)collectItems[slot] - 1,
                ItemsTypes.INGREDIENT => item.COLOR == Item.IngredientColorBase + (int)ingrTarget[slot],
                _ => false,
            };
            if (counts)
            {
                StartAnimateIngredient(item.node, slot);
            }
        }
    }

    /// <summary>Counts goal slot <paramref name="slot"/> down by one for a collected piece (never below zero).</summary>
    public void StartAnimateIngredient(Node? piece, int slot)
    {
        if (ingrCountTarget[slot] >= 1)
        {
            ingrCountTarget[slot] -= 1;
        }
    }

    /// <summary>Lends a free explosion effect, or none when all are showing.</summary>
    public Node? GetExplFromPool() => null;
}
