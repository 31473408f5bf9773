namespace Gemfall.Game.Board;

/// <summary>
/// One group of same-coloured items found on the board: a single run, or crossing runs merged into an L, T or
/// cross. Items are added one at a time through <see cref="AddingItem"/>, which keeps the horizontal and vertical
/// run lengths; a merged shape lists its crossing item twice.
/// </summary>
public sealed class Combine
{
    /// <summary>Members in the order they were added.</summary>
    public readonly List<Item> items = new();

    /// <summary>Length of the horizontal run.</summary>
    public int hCount;

    /// <summary>Length of the vertical run.</summary>
    public int vCount;

    /// <summary>Cell (column, row) of the last horizontal step; (−1, −1) until there is one.</summary>
    public (int col, int row) latestItemPositionH = (-1, -1);

    /// <summary>Cell (column, row) of the last vertical step; (−1, −1) until there is one.</summary>
    public (int col, int row) latestItemPositionV = (-1, -1);

    /// <summary>The special item this group produces; <see cref="ItemsTypes.NONE"/> for none.</summary>
    public ItemsTypes nextType = ItemsTypes.NONE;

    private Item? addingItem;
    private int lastCol;
    private int lastRow;

    // Membership marks for the lists of one search, so the search never scans a list to ask "is it in there".
    internal bool inTempCombines;
    internal bool inCombines;
    internal bool inCounted;

    /// <summary>The last item added. Setting it adds the item and advances the run it extends.</summary>
    public Item? AddingItem
    {
        get => addingItem;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Square cell = value.square ?? throw new ArgumentException("Only an item on the board can join a group.", nameof(value));
            Add(value, cell.col, cell.row);
        }
    }

    /// <summary>True for a run of three or more along either axis.</summary>
    public bool IsLine => hCount > 2 || vCount > 2;

    /// <summary>
    /// Adds an item found in cell (col, row). A step to the right extends the horizontal run, a step down the
    /// vertical one; a step onto another row or column starts that run afresh.
    /// </summary>
    internal void Add(Item item, int col, int row)
    {
        if (items.Count == 0 || col > lastCol)
        {
            if (latestItemPositionH.row > -1 && latestItemPositionH.row != row)
            {
                hCount = 1;
            }
            else
            {
                hCount++;
            }

            latestItemPositionH = (col, row);
        }
        else if (row > lastRow)
        {
            if (latestItemPositionV.col > -1 && latestItemPositionV.col != col)
            {
                vCount = 1;
            }
            else
            {
                vCount++;
            }

            latestItemPositionV = (col, row);
        }

        // A lone item or a horizontal run still spans one cell vertically.
        if (hCount >= 1 && vCount == 0)
        {
            vCount = 1;
        }

        items.Add(item);
        addingItem = item;
        lastCol = col;
        lastRow = row;
    }

    /// <summary>Empties the group so a search can use it again.</summary>
    internal void Reset()
    {
        items.Clear();
        hCount = 0;
        vCount = 0;
        latestItemPositionH = (-1, -1);
        latestItemPositionV = (-1, -1);
        nextType = ItemsTypes.NONE;
        addingItem = null;
        lastCol = 0;
        lastRow = 0;
        inTempCombines = false;
        inCombines = false;
        inCounted = false;
    }
}
