using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>The combinations found in the current cascade cycle.</summary>
    public List<List<Item>> combinedItems = new();

    /// <summary>
    /// Resolves the board after a move: destroys what matches, lets items fall and new ones drop in, and repeats
    /// until nothing matches and nothing moves; then the spreading blocks grow and the board is given back.
    /// </summary>
    public IEnumerator FallingDown()
    {
        yield return Wait.Seconds(0.1f);
        while (true)
        {
            combinedItems = new List<List<Item>>(combineManager.GetCombine().Select(static c => new List<Item>(c)));
            foreach (List<Item> combine in combinedItems)
            {
                foreach (Item item in combine)
                {
                    if (item.currentType != ItemsTypes.NONE)
                    {
                        yield return Wait.Seconds(0.1f);
                    }

                    item.DestroyItem(true, "", false);
                }
            }

            foreach (Item item in destroyAnyway.ToArray())
            {
                item.DestroyItem(true, "", true);
            }

            destroyAnyway.Clear();
            if (lastDraggedItem is not null)
            {
                if (lastDraggedItem.nextType != ItemsTypes.NONE)
                {
                    yield return Wait.Seconds(0.5f);
                }

                lastDraggedItem = null;
            }

            while (!IsAllDestoyFinished())
            {
                yield return Wait.Seconds(0.1f);
            }

            for (int pass = 0; pass < 20; pass++)
            {
                for (int col = 0; col < maxCols; col++)
                {
                    for (int row = maxRows - 1; row >= 0; row--)
                    {
                        GetSquare(col, row)?.FallOut();
                    }
                }
            }

            yield return Wait.Seconds(0.2f);
            StartFallingAll();
            yield return Wait.Seconds(0.2f);
            GenerateNewItems(true);
            StartCoroutine(RegenMatches(true));
            yield return Wait.Seconds(0.1f);
            while (!IsAllItemsFallDown())
            {
                yield return Wait.Seconds(0.1f);
            }

            bool slid = false;
            for (int col = 0; col < maxCols; col++)
            {
                for (int row = maxRows - 1; row >= 0; row--)
                {
                    if (GetSquare(col, row) is { item: { } item } square && !square.IsNone() && item.GetNearEmptySquares())
                    {
                        slid = true;
                    }
                }
            }

            while (!IsAllItemsFallDown())
            {
                yield return Wait.Seconds(0.1f);
            }

            if (GetMatches(FindSeparating.NONE, 3).Count == 0 && !slid && destroyAnyway.Count == 0)
            {
                break;
            }

            yield return Wait.Seconds(0.1f);
        }

        SpreadThrivingBlocks();
        latstMatchColor = -1;
        CheckItemsPositions();
        dragBlocked = false;
    }

    private void StartFallingAll()
    {
        for (int col = 0; col < maxCols; col++)
        {
            for (int row = maxRows - 1; row >= 0; row--)
            {
                if (GetSquare(col, row) is { item: { } item } square && !square.IsNone())
                {
                    item.StartFalling();
                }
            }
        }
    }

    /// <summary>No item is moving (always true during the end-of-level bonus).</summary>
    public bool IsAllItemsFallDown()
    {
        if (gameStatus == GameState.PreWinAnimations)
        {
            return true;
        }

        foreach (Item item in GetItems())
        {
            if (item.falling)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every item being destroyed has finished its destroy animation.</summary>
    public bool IsAllDestoyFinished()
    {
        if (GameField is null)
        {
            return true;
        }

        foreach (Node child in GameField.Children)
        {
            if (child.GetComponent<Item>() is { destroying: true, animationFinished: false } item && !item.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Puts every item exactly on its cell.</summary>
    public void CheckItemsPositions()
    {
        foreach (Item item in GetItems())
        {
            item.PlaceOnSquare();
        }
    }
}
