namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>Items already covered by the current board scan; none of them starts another line search.</summary>
    public readonly HashSet<Item> countedSquares = new(ReferenceEqualityComparer.Instance);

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
        countedSquares.Clear();
        Square?[] squares = squaresArray;
        int cols = maxCols;
        int rows = maxRows;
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
                if (item is not null && countedSquares.Contains(item))
                {
                    continue;
                }

                List<Item> line = square.FindMatchesAround(separating, matches, countedSquares);
                if (line.Count >= matches)
                {
                    newCombines.Add(line);
                }
            }
        }

        return newCombines;
    }
}
