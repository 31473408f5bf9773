using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>Pause between two columns of the double colour bomb's sweep.</summary>
    public const float DoubleBombColumnSeconds = 0.3f;

    /// <summary>
    /// Converts every item of colour <paramref name="p"/> to <paramref name="nextType"/> (each striped one across
    /// or down at random). The new specials stay on the board and go off when they are destroyed later; a
    /// conversion to a plain item queues the item for destruction in the next cascade cycle.
    /// </summary>
    public void SetTypeByColor(int p, ItemsTypes nextType)
    {
        GameRandom random = GameRandom.Current;
        Square?[] squares = squaresArray;
        for (int i = 0; i < squares.Length; i++)
        {
            if (squares[i]?.item is not { } item || item.COLOR != p || item.destroying)
            {
                continue;
            }

            item.nextType = nextType is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED
                ? (random.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED)
                : nextType;
            item.ChangeType();
            if (nextType == ItemsTypes.NONE)
            {
                destroyAnyway.Add(item);
            }
        }
    }

    /// <summary>
    /// Two colour bombs swapped into each other: the board is swept column by column from <paramref name="col"/>,
    /// rightwards and leftwards at once, one column per 0.3 s. The sweep that covers more columns (the right one
    /// on a tie) resolves the board after its last column.
    /// </summary>
    public void DestroyDoubleBomb(int col)
    {
        bool rightLast = col <= maxCols - 1 - col;
        StartCoroutine(DoubleBombSweep(col, maxCols, 1, rightLast));
        StartCoroutine(DoubleBombSweep(col - 1, -1, -1, !rightLast));
    }

    private IEnumerator DoubleBombSweep(int from, int to, int step, bool startsCascade)
    {
        for (int col = from; col != to; col += step)
        {
            for (int row = 0; row < maxRows; row++)
            {
                GetSquare(col, row)?.item?.DestroyItem(true, "", true);
            }

            yield return Wait.Seconds(DoubleBombColumnSeconds);
        }

        if (startsCascade)
        {
            RunCoroutine(FallingDown());
        }
    }
}
