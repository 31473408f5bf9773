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

    /// <summary>Score of the level being played; reset when a level is prepared.</summary>
    public static int Score
    {
        get => s_score;
        set => s_score = value;
    }

    // ---- the board ----

    /// <summary>One cell per grid place, index = row × <see cref="maxCols"/> + column; holes are cells too.</summary>
    public Square?[] squaresArray = new Square?[9 * 9];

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

    protected override void Awake()
    {
        THIS = this;
        Instance = this;
        OnBoardAwake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_this, this))
        {
            s_this = null;
        }
    }

    /// <summary>Lets other parts of the controller set up their own helpers when it wakes.</summary>
    partial void OnBoardAwake();

    // The first grid row of a level text re-allocates the cells for the size in force.
    partial void OnSizeRead()
    {
        squaresArray = new Square?[maxCols * maxRows];
    }

    // ---- look-ups ----

    /// <summary>
    /// The cell at (col, row). Outside the grid: none when <paramref name="safe"/> is false; with
    /// <paramref name="safe"/> true the coordinates are clamped into the grid first, so a cell is returned.
    /// </summary>
    public Square? GetSquare(int col, int row, bool safe = false)
    {
        if (safe)
        {
            row = Math.Clamp(row, 0, Math.Max(0, maxRows - 1));
            col = Math.Clamp(col, 0, Math.Max(0, maxCols - 1));
        }
        else if (row < 0 || row >= maxRows || col < 0 || col >= maxCols)
        {
            return null;
        }

        int index = row * maxCols + col;
        return (uint)index < (uint)squaresArray.Length ? squaresArray[index] : null;
    }

    /// <summary>The items of one row, left to right; a cell without an item gives a null entry.</summary>
    public List<Item?> GetRow(int row)
    {
        var items = new List<Item?>(maxCols);
        for (int col = 0; col < maxCols; col++)
        {
            items.Add(GetSquare(col, row, true)?.item);
        }

        return items;
    }

    /// <summary>The items of one column, top to bottom; a cell without an item gives a null entry.</summary>
    public List<Item?> GetColumn(int col)
    {
        var items = new List<Item?>(maxRows);
        for (int row = 0; row < maxRows; row++)
        {
            items.Add(GetSquare(col, row, true)?.item);
        }

        return items;
    }

    /// <summary>Every item on the board, row by row from the top, left to right.</summary>
    public List<Item> GetItems()
    {
        var items = new List<Item>();
        for (int row = 0; row < maxRows; row++)
        {
            for (int col = 0; col < maxCols; col++)
            {
                Item? item = GetSquare(col, row)?.item;
                if (item is not null)
                {
                    items.Add(item);
                }
            }
        }

        return items;
    }

    /// <summary>The solid and spreading blocks of one row (what a horizontal stripe breaks).</summary>
    public List<Square> GetRowSquaresObstacles(int row)
    {
        var squares = new List<Square>();
        for (int col = 0; col < maxCols; col++)
        {
            Square? square = GetSquare(col, row, true);
            if (square is not null && square.IsHaveDestroybleObstacle())
            {
                squares.Add(square);
            }
        }

        return squares;
    }

    /// <summary>The solid and spreading blocks of one column (what a vertical stripe breaks).</summary>
    public List<Square> GetColumnSquaresObstacles(int col)
    {
        var squares = new List<Square>();
        for (int row = 0; row < maxRows; row++)
        {
            Square? square = GetSquare(col, row, true);
            if (square is not null && square.IsHaveDestroybleObstacle())
            {
                squares.Add(square);
            }
        }

        return squares;
    }

    /// <summary>The items of the 3×3 block around a cell, centre included; clamped at the edges, so edge cells repeat.</summary>
    public List<Item> GetItemsAround(Square square)
    {
        var items = new List<Item>(9);
        for (int row = square.row - 1; row <= square.row + 1; row++)
        {
            for (int col = square.col - 1; col <= square.col + 1; col++)
            {
                Item? item = GetSquare(col, row, true)?.item;
                if (item is not null)
                {
                    items.Add(item);
                }
            }
        }

        return items;
    }

    /// <summary>The centre of cell (col, row) relative to the board root.</summary>
    public Vector2 SquarePosition(int col, int row) =>
        firstSquarePosition + new Vector2(col * squareWidth, -row * squareHeight);
}
