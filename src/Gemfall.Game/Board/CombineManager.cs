using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// Finds the groups of items the cascade destroys: every run of three or more, with crossing runs merged into L,
/// T and cross shapes, and decides which special each group leaves behind and on which of its items.
/// One per level, owned by the level manager. The search runs on every cascade step, so all its working lists and
/// groups are kept and reused: a result is valid until the next <see cref="GetCombine"/>.
/// </summary>
public sealed class CombineManager
{
    private readonly LevelManager levelManager;

    /// <summary>Result groups of the last search: merged shapes first, then the single runs.</summary>
    public readonly List<Combine> combines = new();

    /// <summary>Runs of three or more found by the two passes, in the order they reached three.</summary>
    public readonly List<Combine> tempCombines = new();

    /// <summary>The group each item currently belongs to.</summary>
    private readonly ItemGroups dic = new();

    public int maxCols;
    public int maxRows;

    /// <summary>False during the horizontal pass, true during the vertical pass.</summary>
    public bool vChecking;

    private readonly List<Combine> pool = new();
    private int poolUsed;
    private readonly List<List<Item>> result = new();

    public CombineManager(LevelManager levelManager)
    {
        ArgumentNullException.ThrowIfNull(levelManager);
        this.levelManager = levelManager;
    }

    /// <summary>
    /// Room in the search's lists for a board of <paramref name="cells"/> and <paramref name="groups"/> groups with
    /// room for <paramref name="groupLength"/> items each, made before play so the first big cascade makes none.
    /// </summary>
    internal void MakeAhead(int cells, int groups, int groupLength)
    {
        combines.EnsureCapacity(cells);
        tempCombines.EnsureCapacity(cells);
        result.EnsureCapacity(cells);
        pool.EnsureCapacity(cells);
        while (pool.Count < groups)
        {
            var group = new Combine();
            group.items.EnsureCapacity(groupLength);
            pool.Add(group);
        }
    }

    /// <summary>
    /// The groups to destroy on the board as it is now, one list of items per group; the item chosen to carry a
    /// group's special gets it as its <c>nextType</c>. The lists belong to this manager and are reused by the next
    /// call.
    /// </summary>
    public List<List<Item>> GetCombine()
    {
        maxCols = levelManager.maxCols;
        maxRows = levelManager.maxRows;
        combines.Clear();
        tempCombines.Clear();
        dic.Clear();
        result.Clear();
        poolUsed = 0;

        vChecking = false;
        for (int row = 0; row < maxRows; row++)
        {
            FindRuns(0, row, 1, 0, maxCols);
        }

        vChecking = true;
        for (int col = 0; col < maxCols; col++)
        {
            FindRuns(col, 0, 0, 1, maxRows);
        }

        CheckCombines();

        for (int i = 0; i < combines.Count; i++)
        {
            Combine group = combines[i];
            if (group.nextType != ItemsTypes.NONE)
            {
                ChooseCarrier(group).nextType = group.nextType;
            }

            result.Add(group.items);
        }

        return result;
    }

    /// <summary>
    /// The special a group produces: a run of five or more a colour bomb, two crossing runs a package, a run of
    /// four a striped item along the player's swipe, a run of three nothing.
    /// </summary>
    public ItemsTypes SetNextItemType(Combine combine)
    {
        ArgumentNullException.ThrowIfNull(combine);
        if (combine.hCount > 4 || combine.vCount > 4)
        {
            return ItemsTypes.BOMB;
        }

        if (combine.hCount >= 3 && combine.vCount >= 3)
        {
            return ItemsTypes.PACKAGE;
        }

        if ((combine.hCount == 4 && combine.vCount < 3) || (combine.vCount == 4 && combine.hCount < 3))
        {
            Item? dragged = levelManager.lastDraggedItem;
            if (Exists(dragged))
            {
                var move = dragged!.moveDirection;
                return Math.Abs(move.X) > Math.Abs(move.Y) ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
            }

            // In a cascade nobody swiped, so the direction is left to chance.
            return GameRandom.Current.Range(0, 2) == 0 ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
        }

        return ItemsTypes.NONE;
    }

    /// <summary>
    /// One row (or column, in the vertical pass) from its first cell on: each item joins the group of the item
    /// before it when <see cref="FindCombine"/> says they match, else starts a new group. A group shorter than three
    /// never leaves its pass (the next pass regroups every item, and only a line can be merged), so it is not
    /// built: the run is counted, and its group made when its third item arrives.
    /// </summary>
    private void FindRuns(int col, int row, int dCol, int dRow, int length)
    {
        Square?[] squares = levelManager.squaresArray;
        int cols = maxCols;
        Item? before = null;
        Item? beforeThat = null;
        int runLength = 0;
        Combine? run = null;
        for (int i = 0; i < length; i++, col += dCol, row += dRow)
        {
            int index = row * cols + col;
            Item? item = (uint)index < (uint)squares.Length ? squares[index]?.item : null;
            if (item is null)
            {
                before = null;
                runLength = 0;
                run = null;
                continue;
            }

            if (FindCombine(item, before))
            {
                runLength++;
            }
            else
            {
                runLength = 1;
                run = null;
            }

            if (run is not null)
            {
                AddItemToCombine(run, item, col, row);
            }
            else if (runLength == 3)
            {
                run = Rent();
                AddItemToCombine(run, beforeThat!, col - 2 * dCol, row - 2 * dRow);
                AddItemToCombine(run, before!, col - dCol, row - dRow);
                AddItemToCombine(run, item, col, row);
            }

            beforeThat = before;
            before = item;
        }
    }

    /// <summary>
    /// Whether an item continues the group of the item before it in the pass (its left neighbour, or its upper
    /// neighbour in the vertical pass).
    /// </summary>
    private static bool FindCombine(Item item, Item? before) => CheckColor(item, before);

    /// <summary>Same colour (an item without one yet never joins), and not a kind that never takes part in a line.</summary>
    private static bool CheckColor(Item item, Item? other) =>
        other is not null
        && other.COLOR != Item.NoColor
        && other.COLOR == item.COLOR
        && other.currentType != ItemsTypes.BOMB
        && other.currentType != ItemsTypes.INGREDIENT;

    private void AddItemToCombine(Combine group, Item item, int col, int row)
    {
        group.Add(item, col, row);

        // Every item's entry is its vertical group once both passes are done, so the horizontal pass writes none.
        if (vChecking)
        {
            dic[item] = group;
        }

        if ((group.hCount > 2 || group.vCount >= 3) && !group.inTempCombines)
        {
            group.inTempCombines = true;
            tempCombines.Add(group);
        }
    }

    /// <summary>
    /// Merges each run with the first other run of three or more that crosses it, then takes the runs that were not
    /// merged as they are.
    /// </summary>
    private void CheckCombines()
    {
        if (tempCombines.Count >= 2)
        {
            for (int g = 0; g < tempCombines.Count; g++)
            {
                Combine group = tempCombines[g];
                List<Item> items = group.items;
                for (int i = 0; i < items.Count; i++)
                {
                    Combine? other = dic[items[i]];
                    if (other is not null && other != group && !other.inCounted && !group.inCounted && other.IsLine)
                    {
                        other.inCounted = true;
                        group.inCounted = true;
                        Combine merged = MergeCombines(group, other);
                        merged.inCombines = true;
                        combines.Add(merged);
                        SetGroup(group.items, merged);
                        SetGroup(other.items, merged);
                        break;
                    }
                }
            }
        }

        for (int g = 0; g < tempCombines.Count; g++)
        {
            Combine group = tempCombines[g];
            if (!group.inCombines && group.IsLine && !group.inCounted)
            {
                group.inCombines = true;
                combines.Add(group);
                group.nextType = SetNextItemType(group);
            }
        }
    }

    private Combine MergeCombines(Combine first, Combine second)
    {
        Combine merged = Rent();
        merged.hCount = first.hCount + second.hCount - 1;
        merged.vCount = first.vCount + second.vCount - 1;
        merged.items.AddRange(first.items);
        merged.items.AddRange(second.items);
        merged.nextType = SetNextItemType(merged);
        return merged;
    }

    private void SetGroup(List<Item> items, Combine group)
    {
        for (int i = 0; i < items.Count; i++)
        {
            dic[items[i]] = group;
        }
    }

    /// <summary>
    /// The item that will carry a group's special: one drawn at random (an item listed twice is twice as likely),
    /// unless the player's last swap made the group — then the dragged item when it has the drawn item's colour,
    /// else the other swapped item, if that one is in the group: the special appears where the player made the line.
    /// </summary>
    private Item ChooseCarrier(Combine group)
    {
        List<Item> items = group.items;
        Item carrier = items[GameRandom.Current.Range(0, items.Count)];
        Item? dragged = levelManager.lastDraggedItem;
        if (Exists(dragged))
        {
            Item? chosen = dragged!.COLOR == carrier.COLOR ? dragged : levelManager.lastSwitchedItem;
            if (chosen is not null && items.Contains(chosen))
            {
                carrier = chosen;
            }
        }

        return carrier;
    }

    private static bool Exists(Item? item) => item is not null && !item.IsDestroyed;

    /// <summary>Which group each item is in during one search; kept on the items, so a look-up hashes nothing.</summary>
    private sealed class ItemGroups
    {
        private int mark = SearchMarks.Next();

        public Combine? this[Item item]
        {
            get => item.matchGroupMark == mark ? item.matchGroup : null;
            set
            {
                item.matchGroupMark = mark;
                item.matchGroup = value;
            }
        }

        public void Clear() => mark = SearchMarks.Next();
    }

    private Combine Rent()
    {
        if (poolUsed == pool.Count)
        {
            pool.Add(new Combine());
        }

        Combine group = pool[poolUsed++];
        group.Reset();
        return group;
    }
}
