using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The hint engine: while the player is idle it looks for one swap that makes a line of three and shows its
/// three items; when no swap is left it has the board reshuffled. One per level scene, on the board controller.
/// </summary>
/// <remarks>
/// The search restarts itself: search → hint → search … while play goes on, or search → dead board →
/// regeneration → search. Several searches may be alive at once; only one hint shows at a time.
/// </remarks>
public sealed class AI : Behaviour
{
    [ThreadStatic] private static AI? s_this;

    static AI()
    {
        World.Reset += static () => s_this = null;
    }

    /// <summary>The hint engine of the current scene, or null before one exists.</summary>
    public static AI? THIS
    {
        get => s_this;
        set => s_this = value;
    }

    /// <summary>Item colours the search tries, lowest first: one per colour picture of an item.</summary>
    public const int ColorCount = 6;

    /// <summary>Idle time before the search looks, and again before a found hint shows.</summary>
    public const float TipDelaySeconds = 1f;

    /// <summary>Length of the hint animation of one item.</summary>
    public const float TipAnimationSeconds = 0.6f;

    /// <summary>A hint has been scheduled since the last search started.</summary>
    public bool gotTip;

    /// <summary>Set by the search; cleared by the cascade when it starts.</summary>
    public bool allowShowTip;

    /// <summary>The board's move number when the hint was scheduled.</summary>
    public int tipID;

    /// <summary>Hint routines running (0 or 1).</summary>
    public int corCount;

    /// <summary>The three items of the found move; the mover first for straight patterns.</summary>
    public List<Item> nextMoveItems = new(4);

    /// <summary>Where the mover must go.</summary>
    public Vector2 vDirection;

    public CombineType combineType;

    /// <summary>The item to move.</summary>
    public Item? tipItem;

    // The three items of the hint being shown, kept apart from the list the next search refills.
    // The hint's items as the search found them: one of them gone (or back as another item) calls the hint off.
    private readonly ItemRef?[] _tipItems = new ItemRef?[3];

    // The found move's items in the lives they had when its hint was scheduled, for a look that shows the move later
    // (the first level's lesson): by then a board that reuses its items may have brought one back as another.
    private ItemRef _scheduledMover;
    private readonly ItemRef[] _scheduledItems = new ItemRef[8];
    private int _scheduledCount;

    // The sizes as the search saw them when it started.
    private int _rows;
    private int _cols;

    /// <summary>Direction of a hinted move, in board terms (rows grow downwards, so "up" is row − 1).</summary>
    public static readonly Vector2 Up = new(0f, 1f);

    public static readonly Vector2 Down = new(0f, -1f);

    public static readonly Vector2 Left = new(-1f, 0f);

    public static readonly Vector2 Right = new(1f, 0f);

    protected override void Awake()
    {
        THIS = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_this, this))
        {
            s_this = null;
        }
    }

    private static LevelManager? Board => LevelManager.THIS;

    // The board of the search in progress, so the cell look-ups skip the per-thread reference.
    private LevelManager? _board;

    /// <summary>The found move's items.</summary>
    public List<Item> GetCombine() => nextMoveItems;

    /// <summary>The cell at column <paramref name="col"/>, row <paramref name="row"/>, or none outside the board.</summary>
    public Square? GetSquare(int row, int col) => (_board ?? Board)?.GetSquare(col, row);

    /// <summary>Adds the cell's item to <see cref="nextMoveItems"/> when it has colour <paramref name="COLOR"/> (and, for the item to move, is not caged).</summary>
    public void CheckSquare(Square? square, int COLOR, bool moveThis = false)
    {
        if (square?.item is not { } item || item.COLOR != COLOR)
        {
            return;
        }

        if (moveThis && square.type == SquareTypes.WIREBLOCK)
        {
            return;
        }

        nextMoveItems.Add(item);
    }

    /// <summary>Starts a fresh search for a possible move.</summary>
    public void StartSearch() => RunCoroutine(CheckPossibleCombines());

    /// <summary>
    /// The hint search: after a second of quiet, the first swap that makes a line (colours lowest first, then
    /// columns left to right, rows top to bottom, patterns in order) is hinted; a board without one is reshuffled.
    /// </summary>
    public IEnumerator CheckPossibleCombines() => (_spareSearches.Count > 0 ? _spareSearches.Pop() : new SearchRoutine(this)).Begin();

    // Every move ends with a new search, so its routine is an object kept for the next search once it has ended (one
    // stopped midway is not kept). It takes the same steps and waits, in the same order, as the routine written with
    // yields that the comment gives.
    private readonly Stack<SearchRoutine> _spareSearches = new();

    // yield return Wait.Seconds(TipDelaySeconds);
    // allowShowTip = true;
    // LevelManager? board = Board;
    // _rows = board?.maxRows ?? 0;
    // _cols = board?.maxCols ?? 0;
    // gotTip = false;
    // while ((board = Board) is null || board.gameStatus != GameState.Playing) yield return Wait.Frame;
    // if (board.dragBlocked)
    // {
    //     yield return Wait.Frame;
    //     if (!board.dragBlocked) StartSearch();
    //     yield break;
    // }
    // if (FindMove()) { showTip(nextMoveItems); yield break; }
    // if (!board.dragBlocked && !gotTip) board.NoMatches();
    // yield return Wait.Frame;
    // if (!board.dragBlocked) StartSearch();
    private sealed class SearchRoutine(AI owner) : StepRoutine
    {
        private LevelManager _board = null!;

        public SearchRoutine Begin()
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
                    step = 1;
                    Current = Wait.Seconds(TipDelaySeconds);
                    return true;
                case 1:
                {
                    owner.allowShowTip = true;
                    LevelManager? board = Board;
                    owner._rows = board?.maxRows ?? 0;
                    owner._cols = board?.maxCols ?? 0;
                    owner.gotTip = false;
                    goto case 2;
                }

                case 2:
                {
                    if (Board is not { gameStatus: GameState.Playing } board)
                    {
                        step = 2;
                        Current = Wait.Frame;
                        return true;
                    }

                    _board = board;
                    if (board.dragBlocked)
                    {
                        step = 3;
                        Current = Wait.Frame;
                        return true;
                    }

                    if (owner.FindMove())
                    {
                        owner.showTip(owner.nextMoveItems);
                        return End();
                    }

                    if (!board.dragBlocked && !owner.gotTip)
                    {
                        board.NoMatches();
                    }

                    step = 3;
                    Current = Wait.Frame;
                    return true;
                }

                case 3:
                    // After the frame's wait, both ways: a search again unless the board is busy.
                    if (!_board.dragBlocked)
                    {
                        owner.StartSearch();
                    }

                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            step = 4;
            Current = null;
            _board = null!;
            // Let go of after the next search has started, so that one does not take this object.
            owner._spareSearches.Push(this);
            return false;
        }
    }

    /// <summary>
    /// Looks for a swap that makes a line of three, in the order the hints are preferred. On success the move is
    /// in <see cref="nextMoveItems"/>, <see cref="tipItem"/>, <see cref="vDirection"/> and <see cref="combineType"/>.
    /// </summary>
    public bool FindMove()
    {
        _board = Board;
        if (_board is null)
        {
            nextMoveItems.Clear();
            return false;
        }

        if (_rows == 0)
        {
            _rows = _board.maxRows;
            _cols = _board.maxCols;
        }

        TakeColours();
        for (int k = 0; k < ColorCount; k++)
        {
            // A colour with fewer than three items on the board makes no line.
            if (_colourCounts[k] < 3)
            {
                continue;
            }

            for (int c = 0; c < _cols; c++)
            {
                for (int r = 0; r < _rows; r++)
                {
                    // Every move into this cell brings a neighbour of colour k; most cells have none.
                    if (!HasNeighbourOfColour(r, c, k))
                    {
                        continue;
                    }

                    Square? square = GetSquare(r, c);
                    if (square is null || square.type == SquareTypes.WIREBLOCK || square.item is null)
                    {
                        continue;
                    }

                    if (TryStraight(square, k, r, c) || TryThreeNeighbours(square, k, r, c))
                    {
                        _board = null;
                        return true;
                    }
                }
            }
        }

        _board = null;
        nextMoveItems.Clear();
        return false;
    }

    // The search runs after every move in the simulator, so it reads the colours once into a flat grid and
    // consults the cells themselves only for a likely move.
    private int[] _colours = [];
    private readonly int[] _colourCounts = new int[ColorCount];

    private const int NoColour = int.MinValue;

    private void TakeColours()
    {
        int n = _rows * _cols;
        if (_colours.Length < n)
        {
            _colours = new int[n];
        }

        Array.Clear(_colourCounts);
        for (int r = 0; r < _rows; r++)
        {
            for (int c = 0; c < _cols; c++)
            {
                int colour = GetSquare(r, c)?.item?.COLOR ?? NoColour;
                _colours[r * _cols + c] = colour;
                if ((uint)colour < ColorCount)
                {
                    _colourCounts[colour]++;
                }
            }
        }
    }

    private int ColourAt(int r, int c) =>
        (uint)r < (uint)_rows && (uint)c < (uint)_cols ? _colours[r * _cols + c] : NoColour;

    private bool HasNeighbourOfColour(int r, int c, int k) =>
        ColourAt(r + 1, c) == k || ColourAt(r - 1, c) == k || ColourAt(r, c - 1) == k || ColourAt(r, c + 1) == k;

    // The twelve straight patterns: a mover next to the target cell (r, c) and two cells of a line through it.
    private bool TryStraight(Square target, int k, int r, int c)
    {
        int R = _rows;
        int C = _cols;
        return (c > 1 && r < R - 1 && Straight(target, k, r + 1, c, r, c - 1, r, c - 2, Up))
            || (c > 1 && r > 0 && Straight(target, k, r - 1, c, r, c - 1, r, c - 2, Down))
            || (c < C - 2 && r < R - 1 && Straight(target, k, r + 1, c, r, c + 1, r, c + 2, Up))
            || (r > 0 && c < C - 2 && Straight(target, k, r - 1, c, r, c + 1, r, c + 2, Down))
            || (r > 1 && c < C - 1 && Straight(target, k, r, c + 1, r - 1, c, r - 2, c, Left))
            || (c < C - 1 && r < R - 2 && Straight(target, k, r, c + 1, r + 1, c, r + 2, c, Left))
            || (c > 0 && r > 1 && Straight(target, k, r, c - 1, r - 1, c, r - 2, c, Right))
            || (c > 0 && r < R - 2 && Straight(target, k, r, c - 1, r + 1, c, r + 2, c, Right))
            || (c > 0 && c < C - 2 && Straight(target, k, r, c - 1, r, c + 1, r, c + 2, Right))
            || (c > 1 && c < C - 1 && Straight(target, k, r, c + 1, r, c - 1, r, c - 2, Left))
            || (r > 0 && r < R - 2 && Straight(target, k, r - 1, c, r + 1, c, r + 2, c, Down))
            || (r > 1 && r < R - 1 && Straight(target, k, r + 1, c, r - 1, c, r - 2, c, Up));
    }

    private bool Straight(Square target, int k, int moverRow, int moverCol, int row1, int col1, int row2, int col2, Vector2 direction)
    {
        // Most tries fail on the colours alone; only a likely line goes through the cells and the list.
        if (ColourAt(moverRow, moverCol) != k || ColourAt(row1, col1) != k || ColourAt(row2, col2) != k)
        {
            return false;
        }

        nextMoveItems.Clear();
        CheckSquare(GetSquare(moverRow, moverCol), k, true);
        CheckSquare(GetSquare(row1, col1), k);
        CheckSquare(GetSquare(row2, col2), k);
        if (nextMoveItems.Count != 3 || !target.CanGoInto())
        {
            return false;
        }

        combineType = CombineType.LShape;
        tipItem = nextMoveItems[0];
        vDirection = direction;
        return true;
    }

    // A cell three of whose four sides hold colour k: the odd one out moves in.
    private bool TryThreeNeighbours(Square target, int k, int r, int c)
    {
        int around = (ColourAt(r + 1, c) == k ? 1 : 0) + (ColourAt(r - 1, c) == k ? 1 : 0)
            + (ColourAt(r, c - 1) == k ? 1 : 0) + (ColourAt(r, c + 1) == k ? 1 : 0);
        if (around != 3)
        {
            return false;
        }

        combineType = CombineType.VShape;
        nextMoveItems.Clear();
        int v = 0;
        int h = 0;
        if (r < _rows - 1 && Has(GetSquare(r + 1, c), k))
        {
            v++;
        }

        if (r > 0 && Has(GetSquare(r - 1, c), k))
        {
            v++;
        }

        if (c > 0 && Has(GetSquare(r, c - 1), k))
        {
            h++;
        }

        if (c < _cols - 1 && Has(GetSquare(r, c + 1), k))
        {
            h++;
        }

        if (nextMoveItems.Count == 3 && target.CanGoInto() && target.type != SquareTypes.WIREBLOCK)
        {
            if (h == 2 && v == 1)
            {
                Item mover = nextMoveItems[0];
                if (mover.square is { } from && from.type != SquareTypes.WIREBLOCK)
                {
                    tipItem = mover;
                    vDirection = from.row > r ? Up : Down;
                    return true;
                }
            }
            else if (v == 2 && h == 1)
            {
                Item mover = nextMoveItems[2];
                if (mover.square is { } from && from.type != SquareTypes.WIREBLOCK)
                {
                    tipItem = mover;
                    vDirection = from.col > c ? Left : Right;
                    return true;
                }
            }
        }

        nextMoveItems.Clear();
        return false;
    }

    private bool Has(Square? square, int k)
    {
        if (square?.item is { } item && item.COLOR == k)
        {
            nextMoveItems.Add(item);
            return true;
        }

        return false;
    }

    /// <summary>Schedules the hint of <paramref name="list"/> (its first three items), unless one already runs.</summary>
    public void showTip(List<Item> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        gotTip = true;
        _scheduledMover = tipItem?.Ref ?? default;
        _scheduledCount = Math.Min(nextMoveItems.Count, _scheduledItems.Length);
        for (int i = 0; i < _scheduledCount; i++)
        {
            _scheduledItems[i] = nextMoveItems[i].Ref;
        }

        corCount += 1;
        LevelManager? board = Board;
        if (corCount >= 2 || board is null || (board.dragBlocked && !allowShowTip) || list.Count < 3)
        {
            corCount -= 1;
            return;
        }

        for (int i = 0; i < 3; i++)
        {
            _tipItems[i] = list[i].Ref;
        }

        RunCoroutine((_spareTips.Count > 0 ? _spareTips.Pop() : new TipRoutine(this)).Begin(board));
    }

    // The hint's routine, kept for the next hint once it has ended (one stopped midway is not kept); it takes the
    // steps and waits of this, in the same order:
    //
    // tipID = board.moveID;
    // yield return Wait.Seconds(TipDelaySeconds);
    // if ((board.dragBlocked && !allowShowTip && board.moveID != tipID) || !TipItemsExist()) { corCount -= 1; yield break; }
    // for (int i = 0; i < 3 && board.idleAnimations; i++) the item's swell starts;
    // yield return Wait.Frame;
    // StartSearch();
    // corCount -= 1;
    private readonly Stack<TipRoutine> _spareTips = new();

    private sealed class TipRoutine(AI owner) : StepRoutine
    {
        private LevelManager _board = null!;

        public TipRoutine Begin(LevelManager board)
        {
            _board = board;
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            LevelManager board = _board;
            switch (step)
            {
                case 0:
                    owner.tipID = board.moveID;
                    step = 1;
                    Current = Wait.Seconds(TipDelaySeconds);
                    return true;
                case 1:
                {
                    bool moved = board.dragBlocked && !owner.allowShowTip && board.moveID != owner.tipID;
                    if (moved || !owner.TipItemsExist())
                    {
                        owner.corCount -= 1;
                        return End();
                    }

                    // The hint is only a look: a board that shows no idle motion (a headless run) shows none.
                    for (int i = 0; i < 3 && board.idleAnimations; i++)
                    {
                        StartSwell(owner._tipItems[i]!.Value.Item);
                    }

                    step = 2;
                    Current = Wait.Frame;
                    return true;
                }

                case 2:
                    owner.StartSearch();
                    owner.corCount -= 1;
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            step = 3;
            Current = null;
            _board = null!;
            owner._spareTips.Push(this);
            return false;
        }
    }

    /// <summary>
    /// Whether <see cref="tipItem"/> and <see cref="nextMoveItems"/> are still, item for item, in the lives they had
    /// when the hint was scheduled: none of them put away and brought back as another item since.
    /// </summary>
    internal bool FoundMoveStands()
    {
        if (tipItem is { } mover && ReferenceEquals(mover, _scheduledMover.Item) && _scheduledMover.Held is null)
        {
            return false;
        }

        for (int i = 0; i < nextMoveItems.Count; i++)
        {
            if (i < _scheduledCount && ReferenceEquals(nextMoveItems[i], _scheduledItems[i].Item) && _scheduledItems[i].Held is null)
            {
                return false;
            }

            if (i >= _scheduledCount && nextMoveItems[i].IsRetired)
            {
                return false;
            }
        }

        return true;
    }

    private bool TipItemsExist()
    {
        for (int i = 0; i < 3; i++)
        {
            if (_tipItems[i]?.Alive is not { } item || item.node.IsDestroyed || item.destroying)
            {
                return false;
            }
        }

        return true;
    }

    // The hint: the item swells and shrinks back twice, on a routine object kept on the thread for the next swell.
    private static void StartSwell(Item item)
    {
        SwellRoutine swell = KeptRoutines<SwellRoutine>.OfThread.Take().Begin(item);
        KeptRoutines<SwellRoutine>.Started(swell, item.RunCoroutine(swell));
    }

    // As this goes:
    //
    // float start = Time.time;
    // while (Time.time - start < TipAnimationSeconds && !item.destroying) { the item's scale at k; yield return Wait.Frame; }
    // if (!item.destroying) the item's own scale again;
    internal sealed class SwellRoutine : ItemScaleRoutine
    {
        public SwellRoutine Begin(Item item)
        {
            BeginWith(item);
            return this;
        }

        protected override float Seconds => TipAnimationSeconds;

        protected override Vector2 ScaleAt(float k)
        {
            float s = 1f + 0.15f * MathF.Abs(MathF.Sin(k * 2f * MathF.PI));
            return new Vector2(s, s);
        }

        protected override void Ended(Item item) => KeptRoutines<SwellRoutine>.OfThread.GiveBack(this);
    }
}
