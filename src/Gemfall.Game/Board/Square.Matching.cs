namespace Gemfall.Game.Board;

public partial class Square
{
    // The line last found around this cell; kept so that scanning the board allocates nothing.
    private List<Item>? matchesAround;

    /// <summary>
    /// Extends <paramref name="countedSquares"/> with the run of items of colour <paramref name="spr_COLOR"/> through
    /// this cell along one axis (left and right for <see cref="FindSeparating.HORIZONTAL"/>, up and down for
    /// <see cref="FindSeparating.VERTICAL"/>). Nothing is added when this cell's own item cannot be part of the
    /// line. <paramref name="countedSquaresGlobal"/> is the board scan's set; the run does not consult it.
    /// </summary>
    public List<Item> FindMoreMatches(int spr_COLOR, List<Item> countedSquares, FindSeparating separating, HashSet<Item>? countedSquaresGlobal)
    {
        ArgumentNullException.ThrowIfNull(countedSquares);
        Item? current = item;
        if (current is null || !current.CanMatch(spr_COLOR, Board.onlyFalling) || Holds(countedSquares, current))
        {
            return countedSquares;
        }

        countedSquares.Add(current);
        if (separating == FindSeparating.HORIZONTAL)
        {
            GetNeighborLeft(false)?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
            GetNeighborRight(false)?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
        }
        else if (separating == FindSeparating.VERTICAL)
        {
            GetNeighborTop(false)?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
            GetNeighborBottom(false)?.FindMoreMatches(spr_COLOR, countedSquares, separating, countedSquaresGlobal);
        }

        return countedSquares;
    }

    /// <summary>
    /// The line of at least <paramref name="matches"/> items through this cell: the vertical run when it is long
    /// enough, else the horizontal run, else nothing — never both, so an L or T counts only one arm. Every item
    /// looked at is added to the level's <c>countedSquares</c>. The list belongs to this cell and is reused by its
    /// next search.
    /// </summary>
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3, HashSet<Item>? countedSquaresGlobal = null)
    {
        List<Item> line = matchesAround ??= new List<Item>();
        line.Clear();
        Item? current = item;
        if (current is null)
        {
            return line;
        }

        HashSet<Item> counted = Board.countedSquares;
        int color = current.COLOR;
        if (separating != FindSeparating.HORIZONTAL)
        {
            FindMoreMatches(color, line, FindSeparating.VERTICAL, countedSquaresGlobal);
            Count(line, counted);
            if (line.Count < matches)
            {
                line.Clear();
            }
        }

        if (separating != FindSeparating.VERTICAL)
        {
            // A kept vertical run already holds this cell's item, so this flood adds nothing to it.
            FindMoreMatches(color, line, FindSeparating.HORIZONTAL, countedSquaresGlobal);
            Count(line, counted);
            if (line.Count < matches)
            {
                line.Clear();
            }
        }

        return line;
    }

    private static void Count(List<Item> line, HashSet<Item> counted)
    {
        for (int i = 0; i < line.Count; i++)
        {
            counted.Add(line[i]);
        }
    }

    private static bool Holds(List<Item> items, Item item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return true;
            }
        }

        return false;
    }
}
