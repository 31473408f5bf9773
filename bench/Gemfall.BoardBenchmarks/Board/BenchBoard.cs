using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.BoardBenchmarks.Board;

/// <summary>A full board of plain items built directly, without the level file or the game loop.</summary>
public sealed class BenchBoard : IDisposable
{
    public World World { get; }
    public LevelManager Manager { get; }

    /// <summary>
    /// A <paramref name="cols"/> × <paramref name="rows"/> board in <paramref name="colors"/> colours with no line of
    /// three, so every search walks the whole board and finds nothing.
    /// </summary>
    public BenchBoard(int cols, int rows, int colors, int seed)
    {
        World = new World();
        World.Services.Random = new GameRandom(seed);
        World.MakeCurrent();
        var root = new Node(World, "Level");
        Manager = root.AddComponent<LevelManager>();
        Manager.maxCols = cols;
        Manager.maxRows = rows;
        Manager.colorLimit = colors;
        Manager.squaresArray = new Square?[cols * rows];

        var random = new Random(seed);
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                var cell = new Node(World, "Square", root).AddComponent<Square>();
                cell.col = col;
                cell.row = row;
                cell.levelManager = Manager;
                Manager.squaresArray[row * cols + col] = cell;

                var item = new Node(World, "Item", cell.node).AddComponent<Item>();
                item.square = cell;
                item.levelManager = Manager;
                cell.item = item;
                int color;
                do
                {
                    color = random.Next(colors);
                }
                while (Repeats(col, row, -1, 0, color) || Repeats(col, row, 0, -1, color));

                item.COLOR = color;
            }
        }
    }

    /// <summary>Recolours cells to draw lines on the board.</summary>
    public void Paint(int color, params (int Col, int Row)[] cells)
    {
        foreach (var (col, row) in cells)
        {
            Manager.GetSquare(col, row)!.item!.COLOR = color;
        }
    }

    private bool Repeats(int col, int row, int dc, int dr, int color)
    {
        Item? a = Manager.GetSquare(col + dc, row + dr)?.item;
        Item? b = Manager.GetSquare(col + 2 * dc, row + 2 * dr)?.item;
        return a?.COLOR == color && b?.COLOR == color;
    }

    public void Dispose() => World.Dispose();
}
