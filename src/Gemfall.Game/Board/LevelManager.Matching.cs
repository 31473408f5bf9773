using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    private CountedSet? _counted;

    internal CountedSet counted => _counted ??= new CountedSet(this);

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
        CountedSet counted = this.counted;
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
        RunCoroutine(FallingDown());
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
    /// The board scan's set. Membership is a mark on the item and the order of adding a number on it, so the scan,
    /// which adds nearly every item of the board several times per cascade step, neither hashes nor stores a
    /// reference. An item is in at most one such set (it belongs to one board).
    /// </summary>
    internal sealed class CountedSet : ICollection<Item>
    {
        private readonly LevelManager board;

        // Items added from outside the scan that may not be on the board, where enumeration looks for the rest.
        private readonly List<Item> strangers = new();
        private int mark = SearchMarks.Next();
        private int count;
        private int nextOrder;

        public CountedSet(LevelManager board) => this.board = board;

        public int Count => count;

        public bool IsReadOnly => false;

        public bool Contains(Item item) => item.matchCountedMark == mark;

        /// <summary>Adds an item the scan has just read from a cell of this board.</summary>
        internal void AddFromBoard(Item item)
        {
            if (item.matchCountedMark != mark)
            {
                item.matchCountedMark = mark;
                item.matchCountedOrder = nextOrder++;
                count++;
            }
        }

        public void Add(Item item)
        {
            ArgumentNullException.ThrowIfNull(item);
            if (item.matchCountedMark != mark)
            {
                AddFromBoard(item);
                strangers.Add(item);
            }
        }

        public bool Remove(Item item)
        {
            ArgumentNullException.ThrowIfNull(item);
            if (item.matchCountedMark != mark)
            {
                return false;
            }

            item.matchCountedMark = 0;
            strangers.Remove(item);
            count--;
            return true;
        }

        public void Clear()
        {
            strangers.Clear();
            count = 0;
            nextOrder = 0;
            mark = SearchMarks.Next();
        }

        public void CopyTo(Item[] array, int arrayIndex)
        {
            ArgumentNullException.ThrowIfNull(array);
            foreach (Item item in this)
            {
                array[arrayIndex++] = item;
            }
        }

        /// <summary>The items in the order they were added.</summary>
        public IEnumerator<Item> GetEnumerator()
        {
            var found = new HashSet<Item>(ReferenceEqualityComparer.Instance);
            foreach (Square? square in board.squaresArray)
            {
                if (square?.item is { } item && item.matchCountedMark == mark)
                {
                    found.Add(item);
                }
            }

            foreach (Item item in strangers)
            {
                if (item.matchCountedMark == mark)
                {
                    found.Add(item);
                }
            }

            return found.OrderBy(static i => i.matchCountedOrder).GetEnumerator();
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
