using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// Resolves a board after a move, booster or bonus shot: destroys what matches, lets items fall, slide past
/// obstacles and new ones drop in, and repeats until nothing matches and nothing moves; then runs the end-of-turn
/// rules and gives the board back to the player. Also answers whether the board is at rest.
/// </summary>
internal sealed class CascadeRunner
{
    // Every wait is in game time. The lengths are how the cascade reads to a player, and the simulator's results
    // depend on each of them.

    /// <summary>Before the first cycle.</summary>
    public const float StartPause = 0.1f;

    /// <summary>Before a special of a combination is destroyed, so its effect reads as its own.</summary>
    public const float SpecialPause = 0.1f;

    /// <summary>While the swapped item turns into the special its line made.</summary>
    public const float NewSpecialPause = 0.5f;

    /// <summary>How often the board is asked whether destroying, falling or sliding has finished.</summary>
    public const float PollInterval = 0.1f;

    /// <summary>After the logical fall, unless a slide or a forced destruction is pending.</summary>
    public const float BeforeFallPause = 0.2f;

    /// <summary>After the remaining items start falling, before new ones drop in.</summary>
    public const float RefillPause = 0.2f;

    /// <summary>After the refill, before its items are asked whether they have landed.</summary>
    public const float AfterRefillPause = 0.1f;

    /// <summary>Between one cycle and the next.</summary>
    public const float CyclePause = 0.1f;

    /// <summary>Passes of the logical fall: each moves every column down by one cell.</summary>
    public const int FallPasses = 20;

    private readonly LevelManager _board;

    // The cascade runs many times a second in the simulator, so its working lists live as long as the board.
    private List<List<Item>> CombinePool => _board.Pools.Lines;
    private readonly List<Item> _destroyNow = new();
    private readonly List<Item> _strays = new();
    private readonly List<Square> _bottomRow = new();
    private readonly List<List<Item>> _combineView = new();
    private readonly Func<bool> _allDestroyed;
    private readonly Func<bool> _allFallenDown;

    public CascadeRunner(LevelManager board)
    {
        _board = board;
        _allDestroyed = IsAllDestoyFinished;
        _allFallenDown = IsAllItemsFallDown;
    }

    /// <summary>Cascades a shown board's routines are made for before play: the end-of-level bonus runs a few at once.</summary>
    public const int CascadesMadeAhead = 4;

    /// <summary>Lines of one cycle the kept lists are made for before play.</summary>
    public const int LinesMadeAhead = 16;

    /// <summary>
    /// Room in the working lists for a board of <paramref name="cells"/>, the kept lists of lines and the routine
    /// objects of a few cascades at once, made before play.
    /// </summary>
    internal void MakeAhead(int cells)
    {
        _destroyNow.EnsureCapacity(cells);
        _strays.EnsureCapacity(cells);
        _bottomRow.EnsureCapacity(cells);
        _combineView.EnsureCapacity(cells);
        CombinedItems.EnsureCapacity(cells);
        List<List<Item>> lines = CombinePool;
        lines.EnsureCapacity(cells);
        while (lines.Count < LinesMadeAhead)
        {
            lines.Add(new List<Item>(cells));
        }

        Fill(_cascades, () => new CascadeRoutine(this));
        Fill(_destroyMatches, () => new DestroyMatchesRoutine(this));
        Fill(_destroyForced, () => new DestroyForcedRoutine(this));
        Fill(_dropAndRefills, () => new DropAndRefillRoutine(this));
        Fill(_slides, () => new SlideAsideRoutine(this));
        Fill(_polls, () => new Poll(this));
    }

    private static void Fill<T>(Stack<T> spare, Func<T> make)
    {
        spare.EnsureCapacity(2 * CascadesMadeAhead);
        while (spare.Count < CascadesMadeAhead)
        {
            spare.Push(make());
        }
    }

    /// <summary>The combinations found in the current cycle.</summary>
    public List<List<Item>> CombinedItems { get; set; } = new();

    // What one run carries from cycle to cycle (kept with the run's routine, for its next run).
    private sealed class Run
    {
        /// <summary>A slide started or a forced destruction is pending, so another cycle is needed.</summary>
        public bool nearEmptySquareDetected;

        /// <summary>Cycles that destroyed at least one combination.</summary>
        public int combo;
    }

    // The routines of a cascade run every move, some several times a move, so each is an object kept for the next
    // run once it has ended, as the poll is. Each takes the same steps and waits, in the same order, as the routine it
    // stands for written with yields: the comment over each gives that routine. One of a cascade that was stopped
    // midway is simply not kept. Nested routines stay nested, so the scheduler runs them exactly as before.
    private readonly Stack<CascadeRoutine> _cascades = new();
    private readonly Stack<DestroyMatchesRoutine> _destroyMatches = new();
    private readonly Stack<DestroyForcedRoutine> _destroyForced = new();
    private readonly Stack<DropAndRefillRoutine> _dropAndRefills = new();
    private readonly Stack<SlideAsideRoutine> _slides = new();

    /// <summary>The cascade routine: cycles until the board rests, then the end of the turn.</summary>
    public IEnumerator FallingDown() => (_cascades.Count > 0 ? _cascades.Pop() : new CascadeRoutine(this)).Begin();

    // var run = new Run();
    // BeginCascade();
    // yield return Wait.Seconds(StartPause);
    // while (true)
    // {
    //     yield return DestroyMatches(run);
    //     yield return DestroyForcedItems();
    //     yield return PollUntil(_allDestroyed);
    //     FallLogically();
    //     yield return DropAndRefill(run);
    //     yield return SlideAside(run);
    //     if (IsResolved(run)) break;
    //     yield return Wait.Seconds(CyclePause);
    // }
    // EndTurn(run);
    private sealed class CascadeRoutine(CascadeRunner owner) : StepRoutine
    {
        private readonly Run _run = new();

        public CascadeRoutine Begin()
        {
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    _run.nearEmptySquareDetected = false;
                    _run.combo = 0;
                    owner.BeginCascade();
                    step = 1;
                    Current = Wait.Seconds(StartPause);
                    return true;
                case 1:
                    step = 2;
                    Current = owner.DestroyMatches(_run);
                    return true;
                case 2:
                    step = 3;
                    Current = owner.DestroyForcedItems();
                    return true;
                case 3:
                    step = 4;
                    Current = owner.PollUntil(owner._allDestroyed);
                    return true;
                case 4:
                    owner.FallLogically();
                    step = 5;
                    Current = owner.DropAndRefill(_run);
                    return true;
                case 5:
                    step = 6;
                    Current = owner.SlideAside(_run);
                    return true;
                case 6:
                    if (!owner.IsResolved(_run))
                    {
                        step = 1;
                        Current = Wait.Seconds(CyclePause);
                        return true;
                    }

                    step = 7;
                    Current = null;
                    owner.EndTurn(_run);
                    // Let go of as this step ends, before anything can start another cascade.
                    owner._cascades.Push(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    private void BeginCascade()
    {
        if (AI.THIS is { } ai)
        {
            ai.allowShowTip = false;
        }

        PauseIdleAnimations(true);
    }

    // Destroys what matches now; a special waits a moment so its effect reads as its own.
    private IEnumerator DestroyMatches(Run run) =>
        (_destroyMatches.Count > 0 ? _destroyMatches.Pop() : new DestroyMatchesRoutine(this)).Begin(run);

    // TakeCombines(_board.combineManager.GetCombine());
    // if (CombinedItems.Count > 0) run.combo += 1;
    // for (int g = 0; g < CombinedItems.Count; g++)
    // {
    //     List<Item> combine = CombinedItems[g];
    //     for (int i = 0; i < combine.Count; i++)
    //     {
    //         Item item = combine[i];
    //         if (item.currentType != ItemsTypes.NONE) yield return Wait.Seconds(SpecialPause);
    //         item.DestroyItem(true, "", false);
    //     }
    // }
    private sealed class DestroyMatchesRoutine(CascadeRunner owner) : StepRoutine
    {
        private Run _run = null!;
        private List<Item>? _combine;
        private Item? _item;
        private int _g;
        private int _i;

        public DestroyMatchesRoutine Begin(Run run)
        {
            _run = run;
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    owner._matchWalks++;
                    owner.TakeCombines(owner._board.combineManager.GetCombine());
                    if (owner.CombinedItems.Count > 0)
                    {
                        _run.combo += 1;
                    }

                    _g = 0;
                    _combine = null;
                    break;
                case 1:
                    // After the pause for a special: it goes, and the walk goes on.
                    _item!.DestroyItem(true, "", false);
                    _item = null;
                    _i++;
                    break;
                default:
                    return false;
            }

            while (true)
            {
                if (_combine is null)
                {
                    if (_g >= owner.CombinedItems.Count)
                    {
                        break;
                    }

                    _combine = owner.CombinedItems[_g];
                    _i = 0;
                }

                if (_i >= _combine.Count)
                {
                    _combine = null;
                    _g++;
                    continue;
                }

                Item item = _combine[_i];
                if (item.currentType != ItemsTypes.NONE)
                {
                    _item = item;
                    step = 1;
                    Current = Wait.Seconds(SpecialPause);
                    return true;
                }

                item.DestroyItem(true, "", false);
                _i++;
            }

            step = 2;
            Current = null;
            _combine = null;
            _run = null!;
            owner._matchWalks--;
            owner._destroyMatches.Push(this);
            return false;
        }
    }

    // Walks of the lines under way (one stopped midway stays counted); while there is one, the items of the lines
    // are read again after waits, dead or alive.
    private int _matchWalks;

    /// <summary>Whether a walk of the lines under way may still read this item.</summary>
    public bool MayRead(Item item)
    {
        if (_matchWalks == 0)
        {
            return false;
        }

        // Every kept list, not only this cycle's: a walk holds its list while another cascade takes new lines.
        for (int g = 0; g < CombinePool.Count; g++)
        {
            List<Item> line = CombinePool[g];
            for (int i = 0; i < line.Count; i++)
            {
                if (ReferenceEquals(line[i], item))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // What must go whatever it matches (ingredients at the exit). Destroying can queue more (a colour bomb's
    // conversions), which wait for the next cycle. Then the swapped item may still be turning into a special.
    private IEnumerator DestroyForcedItems() =>
        (_destroyForced.Count > 0 ? _destroyForced.Pop() : new DestroyForcedRoutine(this)).Begin();

    private void DestroyForcedNow()
    {
        List<Item> destroyAnyway = _board.destroyAnyway;
        _destroyNow.Clear();
        _destroyNow.AddRange(destroyAnyway);
        destroyAnyway.Clear();
        for (int i = 0; i < _destroyNow.Count; i++)
        {
            _destroyNow[i].DestroyItem(true, "", true);
        }

        _destroyNow.Clear();
    }

    // DestroyForcedNow();
    // if (_board.lastDraggedItem is { } dragged)
    // {
    //     if (dragged.nextType != ItemsTypes.NONE) yield return Wait.Seconds(NewSpecialPause);
    //     _board.lastDraggedItem = null;
    // }
    private sealed class DestroyForcedRoutine(CascadeRunner owner) : StepRoutine
    {

        public DestroyForcedRoutine Begin()
        {
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    owner.DestroyForcedNow();
                    if (owner._board.lastDraggedItem is not { } dragged)
                    {
                        break;
                    }

                    if (dragged.nextType != ItemsTypes.NONE)
                    {
                        step = 1;
                        Current = Wait.Seconds(NewSpecialPause);
                        return true;
                    }

                    owner._board.lastDraggedItem = null;
                    break;
                case 1:
                    owner._board.lastDraggedItem = null;
                    break;
                default:
                    return false;
            }

            step = 2;
            Current = null;
            owner._destroyForced.Push(this);
            return false;
        }
    }

    // Each pass moves every column down by one cell. A pass that moves nothing leaves the board as the remaining
    // passes would, so the fall stops there. An item falls only within its column, so a column that moved nothing in
    // one pass moves nothing in the next, and the passes after the first look only at the columns still moving.
    private void FallLogically()
    {
        int maxCols = _board.maxCols;
        int maxRows = _board.maxRows;
        Span<bool> moving = maxCols <= 256 ? stackalloc bool[maxCols] : new bool[maxCols];
        moving.Fill(true);
        for (int pass = 0; pass < FallPasses; pass++)
        {
            bool moved = false;
            for (int col = 0; col < maxCols; col++)
            {
                if (!moving[col])
                {
                    continue;
                }

                bool movedHere = false;
                for (int row = maxRows - 1; row >= 0; row--)
                {
                    movedHere |= _board.GetSquare(col, row)?.FallOut() ?? false;
                }

                moving[col] = movedHere;
                moved |= movedHere;
            }

            if (!moved)
            {
                break;
            }
        }
    }

    // The visible fall of what stayed, then new items from above, recoloured where they would line up at once.
    private IEnumerator DropAndRefill(Run run) =>
        (_dropAndRefills.Count > 0 ? _dropAndRefills.Pop() : new DropAndRefillRoutine(this)).Begin(run);

    // if (!run.nearEmptySquareDetected) yield return Wait.Seconds(BeforeFallPause);
    // CheckIngredient();
    // StartFallingAll();
    // yield return Wait.Seconds(RefillPause);
    // _board.GenerateNewItems(true);
    // _board.RunCoroutine(_board.RegenMatches(true));
    // yield return Wait.Seconds(AfterRefillPause);
    // yield return PollUntil(_allFallenDown);
    private sealed class DropAndRefillRoutine(CascadeRunner owner) : StepRoutine
    {
        private Run _run = null!;

        public DropAndRefillRoutine Begin(Run run)
        {
            _run = run;
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (!_run.nearEmptySquareDetected)
                    {
                        step = 1;
                        Current = Wait.Seconds(BeforeFallPause);
                        return true;
                    }

                    goto case 1;
                case 1:
                    owner.CheckIngredient();
                    owner.StartFallingAll();
                    step = 2;
                    Current = Wait.Seconds(RefillPause);
                    return true;
                case 2:
                    owner._board.GenerateNewItems(true);
                    owner._board.RunCoroutine(owner._board.RegenMatches(true));
                    step = 3;
                    Current = Wait.Seconds(AfterRefillPause);
                    return true;
                case 3:
                    step = 4;
                    Current = owner.PollUntil(owner._allFallenDown);
                    return true;
                case 4:
                    step = 5;
                    Current = null;
                    _run = null!;
                    owner._dropAndRefills.Push(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    private IEnumerator SlideAside(Run run) => (_slides.Count > 0 ? _slides.Pop() : new SlideAsideRoutine(this)).Begin(run);

    // run.nearEmptySquareDetected = StartSlides();
    // yield return PollUntil(_allFallenDown);
    private sealed class SlideAsideRoutine(CascadeRunner owner) : StepRoutine
    {
        private Run _run = null!;

        public SlideAsideRoutine Begin(Run run)
        {
            _run = run;
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    _run.nearEmptySquareDetected = owner.StartSlides();
                    step = 1;
                    Current = owner.PollUntil(owner._allFallenDown);
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    _run = null!;
                    owner._slides.Push(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    private bool IsResolved(Run run)
    {
        if (_board.destroyAnyway.Count > 0)
        {
            run.nearEmptySquareDetected = true;
        }

        return _board.GetMatches(FindSeparating.NONE, 3).Count == 0 && !run.nearEmptySquareDetected;
    }

    // The board is at rest: the end-of-turn rules, then the board goes back to the player.
    private void EndTurn(Run run)
    {
        RemoveStrayItems();
        _board.SpreadThrivingBlocks();
        if (_board.gameStatus == GameState.Playing && !_board.ingredientFly)
        {
            _board.CheckWinLose();
        }

        if (run.combo >= 3 && _board.gameStatus == GameState.Playing)
        {
            _board.ShowGratz();
        }

        _board.latstMatchColor = -1;
        CheckItemsPositions();
        PauseIdleAnimations(false);
        _board.dragBlocked = false;
        if (_board.gameStatus == GameState.Playing)
        {
            _board.RestartHintSearch();
        }
    }

    // Asks the condition every PollInterval until it holds, on a poll object kept for the next wait (a cascade waits
    // three times a cycle); one of a cascade that was stopped mid-wait is simply not kept.
    private IEnumerator PollUntil(Func<bool> condition) => (_polls.Count > 0 ? _polls.Pop() : new Poll(this)).Begin(condition);

    private readonly Stack<Poll> _polls = new();

    private sealed class Poll(CascadeRunner owner) : StepRoutine
    {
        private Func<bool>? _condition;

        public Poll Begin(Func<bool> condition)
        {
            _condition = condition;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            if (_condition is null)
            {
                return false;
            }

            if (!_condition())
            {
                Current = Wait.Seconds(PollInterval);
                return true;
            }

            Current = null;
            _condition = null;
            owner._polls.Push(this);
            return false;
        }
    }

    // Copies the finder's groups (which it reuses on its next call) into lists of our own, kept for the next cycle.
    private void TakeCombines(List<List<Item>> found)
    {
        while (CombinePool.Count < found.Count)
        {
            CombinePool.Add(new List<Item>());
        }

        _combineView.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            List<Item> copy = CombinePool[i];
            copy.Clear();
            copy.AddRange(found[i]);
            _combineView.Add(copy);
        }

        CombinedItems = _combineView;
    }

    private void StartFallingAll()
    {
        for (int col = 0; col < _board.maxCols; col++)
        {
            for (int row = _board.maxRows - 1; row >= 0; row--)
            {
                if (_board.GetSquare(col, row) is { item: { } item } square && !square.IsNone())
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
        for (int col = 0; col < _board.maxCols; col++)
        {
            for (int row = _board.maxRows - 1; row >= 0; row--)
            {
                if (_board.GetSquare(col, row) is { item: { } item } square && !square.IsNone() && item.GetNearEmptySquares())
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
        if (_board.GameField is not { } field)
        {
            return;
        }

        _strays.Clear();
        IReadOnlyList<Node> children = field.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (ItemOf(child) is { destroying: false, IsDestroyed: false } item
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

    // The node's item as GetComponent<Item>() finds it, without the generic look-up, for each of the field's many
    // nodes every turn.
    private static Item? ItemOf(Node node)
    {
        IReadOnlyList<Behaviour> behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Item item && !item.IsDestroyed)
            {
                return item;
            }
        }

        return null;
    }

    // Items keep still while the board moves, and breathe again once it rests.
    private void PauseIdleAnimations(bool paused)
    {
        Square?[] squares = _board.squaresArray;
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
        for (int col = 0; col < _board.maxCols; col++)
        {
            for (int row = _board.maxRows - 1; row >= 0; row--)
            {
                if (_board.GetSquare(col, row) is { } square && !square.IsNone())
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
        List<Item> destroyAnyway = _board.destroyAnyway;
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
        if (_board.gameStatus == GameState.PreWinAnimations)
        {
            return true;
        }

        Square?[] squares = _board.squaresArray;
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
        if (_board.gameStatus == GameState.PreWinAnimations)
        {
            return true;
        }

        Square?[] squares = _board.squaresArray;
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
        if (_board.GameField is not { } field)
        {
            return true;
        }

        // The items of the board's field on their way out, from the board's note of them rather than a walk of every
        // node of the field; one gone for good leaves the note.
        List<ItemRef> destroying = _board.DestroyingItems;
        int kept = 0;
        bool finished = true;
        for (int i = 0; i < destroying.Count; i++)
        {
            ItemRef noted = destroying[i];
            if (noted.IsGone)
            {
                continue;
            }

            Item item = noted.Item;
            destroying[kept++] = noted;
            if (finished && item is { destroying: true, animationFinished: false } && ReferenceEquals(item.node.parent, field))
            {
                finished = false;
            }
        }

        destroying.RemoveRange(kept, destroying.Count - kept);
        return finished;
    }

    /// <summary>Puts every item exactly on its cell.</summary>
    public void CheckItemsPositions()
    {
        Square?[] squares = _board.squaresArray;
        for (int i = 0; i < squares.Length; i++)
        {
            squares[i]?.item?.PlaceOnSquare();
        }
    }
}
