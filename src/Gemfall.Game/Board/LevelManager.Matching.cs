using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    internal readonly CountedSet counted = new();

    /// <summary>
    /// Items already covered by the current board scan, in the order they were met; none of them starts another
    /// line search.
    /// </summary>
    public ICollection<Item> countedSquares => counted;

    /// <summary>The lines found by the last <see cref="GetMatches"/>.</summary>
    public readonly List<List<Item>> newCombines = new();

    private CombineManager? _combineManager;

    /// <summary>This level's combination finder.</summary>
    public CombineManager combineManager => _combineManager ??= new CombineManager(this);

    /// <summary>
    /// Every line of at least <paramref name="matches"/> items on the board, found cell by cell (columns outer, rows
    /// inner). A cell whose item an earlier search already looked at starts no search of its own. The lists are
    /// reused by the next scan; callers use them before scanning again.
    /// </summary>
    public List<List<Item>> GetMatches(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        newCombines.Clear();
        counted.Clear();
        Square?[] squares = squaresArray;
        int cols = maxCols;
        int rows = maxRows;
        bool fallenOnly = onlyFalling;
        for (int col = 0; col < cols; col++)
        {
            for (int row = 0; row < rows; row++)
            {
                int index = row * cols + col;
                Square? square = (uint)index < (uint)squares.Length ? squares[index] : null;
                if (square is null)
                {
                    continue;
                }

                Item? item = square.item;
                if (item is not null && counted.Contains(item))
                {
                    continue;
                }

                List<Item> line = square.LineAround(squares, cols, rows, fallenOnly, counted, separating, matches);
                if (line.Count >= matches)
                {
                    newCombines.Add(line);
                }
            }
        }

        return newCombines;
    }

    /// <summary>Starts resolving the board (destroy, fall, refill, repeat) right away.</summary>
    public void FindMatches()
    {
        StartCoroutine(FallingDown());
    }

    /// <summary>
    /// Starts resolving the board after 0.2 s, so an effect that has just changed items (a booster) is seen first.
    /// </summary>
    public void FindMatchDelay()
    {
        StartCoroutine(FindMatchDelayCor());
    }

    private IEnumerator FindMatchDelayCor()
    {
        yield return Wait.Seconds(0.2f);
        FindMatches();
    }

    /// <summary>
    /// The board scan's set. Membership is a mark on the item, so asking costs no hashing; an item belongs to one
    /// board, and so to one such set.
    /// </summary>
    internal sealed class CountedSet : ICollection<Item>
    {
        private static int s_lastMark;

        // In the order added. A struct slot, not an Item[]: storing into it needs no array type check, and the
        // scan adds every item of the board.
        private Slot[] items = new Slot[128];
        private int count;
        private int mark = NextMark();

        public int Count => count;

        public bool IsReadOnly => false;

        public bool Contains(Item item) => item.matchCountedMark == mark;

        public void Add(Item item)
        {
            if (item.matchCountedMark == mark)
            {
                return;
            }

            item.matchCountedMark = mark;
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
            }

            items[count++].item = item;
        }

        public bool Remove(Item item)
        {
            if (item.matchCountedMark != mark)
            {
                return false;
            }

            item.matchCountedMark = 0;
            int at = 0;
            while (!ReferenceEquals(items[at].item, item))
            {
                at++;
            }

            Array.Copy(items, at + 1, items, at, count - at - 1);
            items[--count].item = null;
            return true;
        }

        public void Clear()
        {
            // The slots are overwritten by the next scan; clearing them would only cost time on every scan.
            count = 0;
            mark = NextMark();
        }

        public void CopyTo(Item[] array, int arrayIndex)
        {
            ArgumentNullException.ThrowIfNull(array);
            for (int i = 0; i < count; i++)
            {
                array[arrayIndex + i] = items[i].item!;
            }
        }

        public IEnumerator<Item> GetEnumerator()
        {
            for (int i = 0; i < count; i++)
            {
                yield return items[i].item!;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        // Marks are unique across boards and threads, so a mark left on an item by an old scan never passes for
        // the current one. Zero is never handed out: it is every item's starting mark.
        private static int NextMark()
        {
            int next = Interlocked.Increment(ref s_lastMark);
            return next != 0 ? next : Interlocked.Increment(ref s_lastMark);
        }

        private struct Slot
        {
            public Item? item;
        }
    }
}
