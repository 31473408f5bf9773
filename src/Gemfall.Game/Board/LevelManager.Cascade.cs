using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>The combinations found in the current cascade cycle.</summary>
    public List<List<Item>> combinedItems = new();

    /// <summary>The compliment banners; one is shown after a long cascade and hides itself again.</summary>
    public List<Node> gratzWords = new();

    /// <summary>How long a compliment banner stays up.</summary>
    public const float GratzSeconds = 1.5f;

    // The cascade runs many times a second in the simulator, so its working lists live as long as the board.
    private readonly List<List<Item>> _combinePool = new();
    private readonly List<Item> _destroyNow = new();
    private readonly List<Item> _strays = new();
    private readonly List<Square> _bottomRow = new();
    private readonly List<List<Item>> _combineView = new();

    /// <summary>
    /// Resolves the board after a move: destroys what matches, lets items fall, slide past obstacles and new ones
    /// drop in, and repeats until nothing matches and nothing moves; then the end-of-turn rules run and the board
    /// is given back to the player.
    /// </summary>
    public IEnumerator FallingDown()
    {
        bool nearEmptySquareDetected = false;
        int combo = 0;
        if (AI.THIS is { } ai)
        {
            ai.allowShowTip = false;
        }

        PauseIdleAnimations(true);
        yield return Wait.Seconds(0.1f);

        while (true)
        {
            // Destroy what matches now; a special waits a moment so its effect reads as its own.
            TakeCombines(combineManager.GetCombine());
            if (combinedItems.Count > 0)
            {
                combo += 1;
            }

            for (int g = 0; g < combinedItems.Count; g++)
            {
                List<Item> combine = combinedItems[g];
                for (int i = 0; i < combine.Count; i++)
                {
                    Item item = combine[i];
                    if (item.currentType != ItemsTypes.NONE)
                    {
                        yield return Wait.Seconds(0.1f);
                    }

                    item.DestroyItem(true, "", false);
                }
            }

            // Destroying can queue more (a colour bomb's conversions), which wait for the next cycle.
            _destroyNow.Clear();
            _destroyNow.AddRange(destroyAnyway);
            destroyAnyway.Clear();
            for (int i = 0; i < _destroyNow.Count; i++)
            {
                _destroyNow[i].DestroyItem(true, "", true);
            }

            _destroyNow.Clear();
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

            // The logical fall: each pass moves every column down by one cell. A pass that moves nothing leaves the
            // board as the remaining passes would, so the fall stops there.
            for (int pass = 0; pass < 20; pass++)
            {
                bool moved = false;
                for (int col = 0; col < maxCols; col++)
                {
                    for (int row = maxRows - 1; row >= 0; row--)
                    {
                        moved |= GetSquare(col, row)?.FallOut() ?? false;
                    }
                }

                if (!moved)
                {
                    break;
                }
            }

            if (!nearEmptySquareDetected)
            {
                yield return Wait.Seconds(0.2f);
            }

            CheckIngredient();
            StartFallingAll();
            yield return Wait.Seconds(0.2f);

            GenerateNewItems(true);
            StartCoroutine(RegenMatches(true));
            yield return Wait.Seconds(0.1f);

            while (!IsAllItemsFallDown())
            {
                yield return Wait.Seconds(0.1f);
            }

            nearEmptySquareDetected = StartSlides();

            while (!IsAllItemsFallDown())
            {
                yield return Wait.Seconds(0.1f);
            }

            if (destroyAnyway.Count > 0)
            {
                nearEmptySquareDetected = true;
            }

            if (GetMatches(FindSeparating.NONE, 3).Count == 0 && !nearEmptySquareDetected)
            {
                break;
            }

            yield return Wait.Seconds(0.1f);
        }

        // The board is at rest.
        RemoveStrayItems();
        SpreadThrivingBlocks();
        if (gameStatus == GameState.Playing && !ingredientFly)
        {
            CheckWinLose();
        }

        if (combo >= 3 && gameStatus == GameState.Playing)
        {
            ShowGratz();
        }

        latstMatchColor = -1;
        CheckItemsPositions();
        PauseIdleAnimations(false);
        dragBlocked = false;
        if (gameStatus == GameState.Playing)
        {
            StartHintSearch();
        }
    }

    // Copies the finder's groups (which it reuses on its next call) into lists of our own, kept for the next cycle.
    private void TakeCombines(List<List<Item>> found)
    {
        while (_combinePool.Count < found.Count)
        {
            _combinePool.Add(new List<Item>());
        }

        _combineView.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            List<Item> copy = _combinePool[i];
            copy.Clear();
            copy.AddRange(found[i]);
            _combineView.Add(copy);
        }

        combinedItems = _combineView;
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

    // Items that rest above an empty cell they cannot fall into straight slide one cell aside, right first.
    private bool StartSlides()
    {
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

        return slid;
    }

    // An item whose cell no longer leads back to it has been overtaken by another; it must not linger on the board.
    private void RemoveStrayItems()
    {
        if (GameField is null)
        {
            return;
        }

        _strays.Clear();
        IReadOnlyList<Node> children = GameField.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (child.GetComponent<Item>() is { destroying: false, IsDestroyed: false } item
                && !child.IsDestroyed
                && (item.square is null || !ReferenceEquals(item.square.item, item)))
            {
                _strays.Add(item);
            }
        }

        for (int i = 0; i < _strays.Count; i++)
        {
            _strays[i].RemoveQuietly();
        }

        _strays.Clear();
    }

    private void ShowGratz()
    {
        if (gratzWords.Count == 0)
        {
            return;
        }

        Node banner = gratzWords[BoardSounds.Cosmetic.Next(0, gratzWords.Count)];
        banner.SetActive(true);
        Invoke(() => banner.SetActive(false), GratzSeconds);
    }

    // Items keep still while the board moves, and breathe again once it rests.
    private void PauseIdleAnimations(bool paused)
    {
        Square?[] squares = squaresArray;
        for (int i = 0; i < squares.Length; i++)
        {
            if (squares[i]?.item is { } item)
            {
                item.idlePaused = paused;
            }
        }
    }

    /// <summary>For each column, left to right, its lowest cell that is not a hole.</summary>
    public List<Square> GetBottomRow()
    {
        _bottomRow.Clear();
        for (int col = 0; col < maxCols; col++)
        {
            for (int row = maxRows - 1; row >= 0; row--)
            {
                if (GetSquare(col, row) is { } square && !square.IsNone())
                {
                    _bottomRow.Add(square);
                    break;
                }
            }
        }

        return _bottomRow;
    }

    /// <summary>Queues for destruction every ingredient that has reached the lowest cell of its column.</summary>
    public void CheckIngredient()
    {
        List<Square> bottom = GetBottomRow();
        for (int i = 0; i < bottom.Count; i++)
        {
            if (bottom[i].item is { currentType: ItemsTypes.INGREDIENT } item && !destroyAnyway.Contains(item))
            {
                destroyAnyway.Add(item);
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

        Square?[] squares = squaresArray;
        for (int i = 0; i < squares.Length; i++)
        {
            if (squares[i]?.item is { falling: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Some ingredient is moving (always true during the end-of-level bonus).</summary>
    public bool IsIngredientFalling()
    {
        if (gameStatus == GameState.PreWinAnimations)
        {
            return true;
        }

        Square?[] squares = squaresArray;
        for (int i = 0; i < squares.Length; i++)
        {
            if (squares[i]?.item is { falling: true, currentType: ItemsTypes.INGREDIENT })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every item being destroyed has finished its destroy animation.</summary>
    public bool IsAllDestoyFinished()
    {
        if (GameField is null)
        {
            return true;
        }

        IReadOnlyList<Node> children = GameField.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<Item>() is { destroying: true, animationFinished: false } item && !item.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Puts every item exactly on its cell.</summary>
    public void CheckItemsPositions()
    {
        Square?[] squares = squaresArray;
        for (int i = 0; i < squares.Length; i++)
        {
            squares[i]?.item?.PlaceOnSquare();
        }
    }
}
