using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The board controller: the level definition, the grid of cells and the items on it, and the state a level runs
/// through. One per game scene, reached through <see cref="THIS"/> (and its twin <see cref="Instance"/>).
/// </summary>
/// <remarks>
/// The static references are per thread, so the simulator can play one world per thread side by side; every
/// world reset clears them, so a test or a scene never sees the board of the one before.
/// </remarks>
public partial class LevelManager : Behaviour
{
    [ThreadStatic] private static LevelManager? s_this;
    [ThreadStatic] private static int s_score;

    static LevelManager()
    {
        World.Reset += static () =>
        {
            s_this = null;
            s_score = 0;
        };
    }

    /// <summary>The board controller of the current scene, or null before one has woken.</summary>
    public static LevelManager? THIS
    {
        get => s_this;
        set => s_this = value;
    }

    /// <summary>Always the same object as <see cref="THIS"/>.</summary>
    public static LevelManager? Instance
    {
        get => s_this;
        set => s_this = value;
    }

    /// <summary>
    /// Score of the level the current board plays; reset when a level is prepared. Without a board it is kept
    /// here, and the next board to wake starts from it.
    /// </summary>
    public static int Score
    {
        get => s_this is { } board ? board.ScoreKeeper.Score : s_score;
        set
        {
            if (s_this is { } board)
            {
                board.ScoreKeeper.Score = value;
            }
            else
            {
                s_score = value;
            }
        }
    }

    // ---- the board ----

    /// <summary>The grid of cells: where each cell is kept and how a cell, row or column is looked up.</summary>
    internal BoardGrid Grid { get; }

    /// <summary>One cell per grid place, index = row × <see cref="maxCols"/> + column; holes are cells too.</summary>
    public Square?[] squaresArray
    {
        get => Grid.Cells;
        set => Grid.Cells = value;
    }

    /// <summary>Position of cell (0, 0) relative to the board root.</summary>
    public Vector2 firstSquarePosition;

    /// <summary>The board root: every cell, layer and item of a level is placed under it.</summary>
    public Node? GameField;

    /// <summary>A spreading block was destroyed this turn, so none grows at its end.</summary>
    public bool thrivingBlockDestroyed;

    // ---- turn state shared by swapping, matching and the cascade ----

    /// <summary>While true no new drag may start: a swap, a cascade or a refill is running.</summary>
    public bool dragBlocked;

    public bool DragBlocked
    {
        get => dragBlocked;
        set => dragBlocked = value;
    }

    /// <summary>The item the player moved in the last accepted swap (the preferred carrier of a new special).</summary>
    public Item? lastDraggedItem;

    /// <summary>The other item of the last accepted swap.</summary>
    public Item? lastSwitchedItem;

    /// <summary>Items to destroy in the next cascade cycle whether they match or not (ingredients at the exit).</summary>
    public List<Item> destroyAnyway = new();

    /// <summary>While true, only items that have just dropped in can form lines.</summary>
    public bool onlyFalling;

    /// <summary>Colour of the last match; −1 once the board rests.</summary>
    public int latstMatchColor = -1;

    /// <summary>Last colour drawn for a new item.</summary>
    public int lastRandColor;

    /// <summary>Number of accepted swaps in this level.</summary>
    public int moveID;

    /// <summary>Set when a destroy animation has ended.</summary>
    public bool itemsHided;

    /// <summary>
    /// Whether resting items breathe. Purely a look; the headless simulator turns it off, since a routine per item
    /// each physics step would keep it from skipping ahead in time.
    /// </summary>
    public bool idleAnimations = true;

    /// <summary>
    /// Whether the node of a destroyed item (or cell, with <see cref="reuseBoardParts"/>) is put away for the next new
    /// item (or cell, of this board or the next board of the world) instead of being destroyed: the headless
    /// simulator turns it on, so a refill makes no node, picture or collider and a new level no cell nodes, and the
    /// window's level screen for its items. Off, an item's node is destroyed with it, as code that holds on to an
    /// item's node expects.
    /// </summary>
    public bool reuseItemNodes;

    /// <summary>
    /// With <see cref="reuseItemNodes"/>, whether the board's own parts go on the world's shelf too (cells and their
    /// layers, the outline, the board root, the pooled explosions and flashes of a board that shows no play, the
    /// board's pools and cell definitions) for the next board to be built on: what a world that plays game after
    /// game (the simulator) wants. A shown board builds one board a level and leaves it off, reusing its items alone.
    /// </summary>
    public bool reuseBoardParts = true;

    // Whether this board's parts come from and go to the world's shelf.
    internal bool ReusesBoardParts => reuseItemNodes && reuseBoardParts;

    /// <summary>Items' nodes put away for the next new items.</summary>
    internal ItemPool ItemPool { get; }

    /// <summary>Routine objects of unwatched falls and destroy animations, kept on the thread for the next ones.</summary>
    internal KeptRoutines<Item.UnwatchedFallRoutine> UnwatchedFalls => KeptRoutines<Item.UnwatchedFallRoutine>.OfThread;

    internal KeptRoutines<Item.DestroyAnimationRoutine> DestroyAnimations => KeptRoutines<Item.DestroyAnimationRoutine>.OfThread;

    internal Stack<Item.DestroyRoutine> SpareDestroys => Pools.Destroys;

    // The board's own pools; a board that reuses its nodes plays on the last board's (taken with its root) and
    // leaves them for the next one when it is cleared.
    private BoardShelf.BoardPools? _pools;

    internal BoardShelf.BoardPools Pools => _pools ??= ReusesBoardParts ? BoardShelf.Of(world).TakePools() : new BoardShelf.BoardPools();

    /// <summary>Destruction objects a board that shows its play makes before it, taken when none has come back yet.</summary>
    internal Stack<Item.DestroyRoutine> DestroysMadeAhead { get; } = new();

    /// <summary>Routine objects of the falls and landings a board that shows its play animates, kept on the thread.</summary>
    internal KeptRoutines<Item.WatchedFallRoutine> WatchedFalls => KeptRoutines<Item.WatchedFallRoutine>.OfThread;

    internal KeptRoutines<Item.LandingRoutine> Landings => KeptRoutines<Item.LandingRoutine>.OfThread;

    /// <summary>
    /// Items that began their end (destroyed, faded out, removed), in the life that ended, until the cascade finds
    /// them gone: one put away and brought back as a new item is gone from here too.
    /// </summary>
    internal List<ItemRef> DestroyingItems { get; } = new();

    public LevelManager()
    {
        Grid = new BoardGrid(this);
        ItemPool = new ItemPool(this);
    }

    protected override void Awake()
    {
        // The score was one for the whole thread before boards kept their own; a new board carries it on.
        ScoreKeeper.Score = Score;
        THIS = this;
        Instance = this;
        OnBoardAwake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_this, this))
        {
            s_score = ScoreKeeper.Score;
            s_this = null;
        }
    }

    /// <summary>Lets other parts of the controller set up their own helpers when it wakes.</summary>
    partial void OnBoardAwake();

    // ---- look-ups (the grid answers them) ----

    /// <summary>
    /// The cell at (col, row). Outside the grid: none when <paramref name="safe"/> is false; with
    /// <paramref name="safe"/> true the coordinates are clamped into the grid first, so a cell is returned.
    /// </summary>
    public Square? GetSquare(int col, int row, bool safe = false) => Grid.GetSquare(col, row, safe);

    /// <summary>The items of one row, left to right; a cell without an item gives a null entry.</summary>
    public List<Item?> GetRow(int row) => Grid.GetRow(row);

    /// <summary>The items of one column, top to bottom; a cell without an item gives a null entry.</summary>
    public List<Item?> GetColumn(int col) => Grid.GetColumn(col);

    /// <summary>Every item on the board, row by row from the top, left to right.</summary>
    public List<Item> GetItems() => Grid.GetItems();

    /// <summary>The solid and spreading blocks of one row (what a horizontal stripe breaks).</summary>
    public List<Square> GetRowSquaresObstacles(int row) => Grid.GetRowSquaresObstacles(row);

    /// <summary>The solid and spreading blocks of one column (what a vertical stripe breaks).</summary>
    public List<Square> GetColumnSquaresObstacles(int col) => Grid.GetColumnSquaresObstacles(col);

    /// <summary>The items of the 3×3 block around a cell, centre included; clamped at the edges, so edge cells repeat.</summary>
    public List<Item> GetItemsAround(Square square) => Grid.GetItemsAround(square);

    /// <summary>The centre of cell (col, row) relative to the board root.</summary>
    public Vector2 SquarePosition(int col, int row) =>
        firstSquarePosition + new Vector2(col * squareWidth, -row * squareHeight);
}
