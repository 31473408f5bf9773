using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A board written as text, one row per string, cells separated by spaces:
/// <c>.</c> an empty cell, <c>#</c> a hole, a digit a plain item of that colour, followed by <c>h</c>/<c>v</c>
/// (striped across/down) or <c>p</c> (package); <c>B</c> a colour bomb, <c>I</c> an ingredient. A trailing
/// <c>*</c> marks an item that has just dropped in, <c>!</c> one that is being destroyed.
/// Nothing is ticked: the items stay exactly as written.
/// </summary>
internal sealed class MatchingBoard : IDisposable
{
    public World World { get; }
    public LevelManager Manager { get; }

    private MatchingBoard(string[] rows, int seed)
    {
        World = new World();
        World.Services.Random = new GameRandom(seed);
        World.MakeCurrent();
        var root = new Node(World, "Level");
        Manager = root.AddComponent<LevelManager>();

        string[][] cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        int cols = cells[0].Length;
        if (cells.Any(r => r.Length != cols))
        {
            throw new ArgumentException("Every row needs the same number of cells.", nameof(rows));
        }

        Manager.maxCols = cols;
        Manager.maxRows = cells.Length;
        Manager.squaresArray = new Square?[cols * cells.Length];
        for (int row = 0; row < cells.Length; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                AddCell(root, col, row, cells[row][col]);
            }
        }
    }

    public static MatchingBoard Parse(params string[] rows) => new(rows, seed: 7);

    public static MatchingBoard Parse(int seed, params string[] rows) => new(rows, seed);

    public Square Cell(int col, int row) => Manager.GetSquare(col, row) ?? throw new ArgumentOutOfRangeException(nameof(col));

    public Item this[int col, int row] => Cell(col, row).item ?? throw new InvalidOperationException($"No item at ({col}, {row}).");

    /// <summary>The items as "(col,row)" in reading order, for comparing lines and groups.</summary>
    public static string Cells(IEnumerable<Item> items) =>
        string.Join(" ", items
            .Select(i => i.square!)
            .OrderBy(s => s.row).ThenBy(s => s.col)
            .Select(s => $"({s.col},{s.row})"));

    /// <summary>Records the player's last swap: the dragged item's swipe and the other item.</summary>
    public void Swapped((int Col, int Row) dragged, Vector2 swipe, (int Col, int Row)? switched = null)
    {
        Manager.lastDraggedItem = this[dragged.Col, dragged.Row];
        Manager.lastDraggedItem.moveDirection = swipe;
        Manager.lastSwitchedItem = switched is { } s ? this[s.Col, s.Row] : null;
    }

    private void AddCell(Node root, int col, int row, string token)
    {
        var node = new Node(World, $"Square {col},{row}", root);
        var square = node.AddComponent<Square>();
        square.col = col;
        square.row = row;
        square.levelManager = Manager;
        square.type = token == "#" ? SquareTypes.NONE : SquareTypes.EMPTY;
        Manager.squaresArray[row * Manager.maxCols + col] = square;
        if (token is "#" or ".")
        {
            return;
        }

        var item = new Node(World, $"Item {col},{row}", node).AddComponent<Item>();
        item.square = square;
        item.levelManager = Manager;
        square.item = item;

        string kind = token.TrimEnd('*', '!');
        item.justCreatedItem = token.Contains('*');
        item.destroying = token.Contains('!');
        switch (kind)
        {
            case "B":
                item.currentType = ItemsTypes.BOMB;
                item.COLOR = Item.BombColor;
                break;
            case "I":
                item.currentType = ItemsTypes.INGREDIENT;
                item.COLOR = Item.IngredientColorBase + 1;
                break;
            default:
                item.COLOR = kind[0] - '0';
                item.currentType = kind.Length == 1 ? ItemsTypes.NONE : kind[1] switch
                {
                    'h' => ItemsTypes.HORIZONTAL_STRIPPED,
                    'v' => ItemsTypes.VERTICAL_STRIPPED,
                    'p' => ItemsTypes.PACKAGE,
                    _ => throw new ArgumentException($"Unknown cell \"{token}\"."),
                };
                break;
        }

        item.debugType = item.currentType;
    }

    public void Dispose() => World.Dispose();
}
