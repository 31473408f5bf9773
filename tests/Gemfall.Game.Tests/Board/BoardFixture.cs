using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A running board built from a few lines of text, through the same level reader and board builder as the game.
/// <para>Cells are level-file cells ("11" plain, "00" hole, "21" block, "51" double block, "13" wire cage, "14"
/// solid, "16" steel, "17" spreading block, "23" block under a cage …).</para>
/// <para>Items, one token per cell: <c>.</c> none, a digit a plain item of that colour, followed by <c>h</c>/<c>v</c>
/// (striped across/down) or <c>p</c> (package); <c>B</c> a colour bomb; <c>I1</c>/<c>I2</c> an ingredient;
/// <c>?</c> a new item that chooses its own colour.</para>
/// The world runs on a manual clock: nothing moves until the test ticks it.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public World World { get; }
    public GameLoop Loop { get; }
    public LevelManager Board { get; }

    private BoardFixture(string[] cells, string[]? items, string header, int seed, int colorLimit)
    {
        World = new World();
        World.Services.Random = new GameRandom(seed);
        World.Services.Log = new RecordingLog();
        World.MakeCurrent();
        Loop = new GameLoop(World);
        var root = new Node(World, "LevelManager");
        Board = root.AddComponent<LevelManager>();

        int cols = cells[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        string text = $"SIZE {cols}/{cells.Length}\nLIMIT 0/20\nCOLOR LIMIT {colorLimit}\nSTARS 100/200/300\n"
            + header + "\n" + string.Join("\n", cells) + "\n";
        Board.ProcessGameDataFromString(text);
        if (!Board.levelLoaded)
        {
            throw new ArgumentException($"Bad fixture line {Board.levelErrorLine}: {Board.levelError}");
        }

        Board.CountTargetBlocks();
        Board.GenerateLevel();
        if (items is not null)
        {
            PlaceItems(items);
        }

        // Let new behaviours start (and new items choose their colours).
        Loop.Tick(0f);
    }

    /// <summary>A board of the given cells and items; <paramref name="header"/> adds level lines such as "MODE 2".</summary>
    public static BoardFixture Create(string[] cells, string[]? items = null, string header = "MODE 0", int seed = 1, int colorLimit = 5) =>
        new(cells, items, header, seed, colorLimit);

    /// <summary>A board of plain cells holding the given items.</summary>
    public static BoardFixture Items(params string[] items) =>
        Create(items.Select(r => string.Join(" ", r.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(_ => "11"))).ToArray(), items);

    public Square Cell(int col, int row) =>
        Board.GetSquare(col, row) ?? throw new ArgumentOutOfRangeException(nameof(col), $"No cell ({col}, {row}).");

    public Item this[int col, int row] =>
        Cell(col, row).item ?? throw new InvalidOperationException($"No item at ({col}, {row}).");

    public RecordingLog Log => (RecordingLog)World.Services.Log;

    /// <summary>Runs the loop for this many seconds of game time, 60 frames a second.</summary>
    public void Run(float seconds) => Loop.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float seconds = 10f) => Loop.RunUntil(condition, seconds);

    /// <summary>The cells' kinds as letters, a row per line: N hole, E empty, B block, W cage, S solid, U steel, T spreading.</summary>
    public string Types() => string.Join("\n", Enumerable.Range(0, Board.maxRows).Select(r =>
        string.Join(" ", Enumerable.Range(0, Board.maxCols).Select(c => Cell(c, r).type switch
        {
            SquareTypes.NONE => "N",
            SquareTypes.EMPTY => "E",
            SquareTypes.BLOCK => "B" + Cell(c, r).block.Count,
            SquareTypes.WIREBLOCK => "W",
            SquareTypes.SOLIDBLOCK => "S",
            SquareTypes.UNDESTROYABLE => "U",
            SquareTypes.THRIVING => "T",
            var t => t.ToString(),
        }))));

    /// <summary>The items as tokens of the fixture language ("." for none), a row per line.</summary>
    public string ItemsText() => string.Join("\n", Enumerable.Range(0, Board.maxRows).Select(r =>
        string.Join(" ", Enumerable.Range(0, Board.maxCols).Select(c => Token(Cell(c, r).item)))));

    private static string Token(Item? item) => item switch
    {
        null => ".",
        { currentType: ItemsTypes.BOMB } => "B",
        { currentType: ItemsTypes.INGREDIENT } => "I" + (item.COLOR - Item.IngredientColorBase),
        { currentType: ItemsTypes.HORIZONTAL_STRIPPED } => item.COLOR + "h",
        { currentType: ItemsTypes.VERTICAL_STRIPPED } => item.COLOR + "v",
        { currentType: ItemsTypes.PACKAGE } => item.COLOR + "p",
        _ => item.COLOR.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private void PlaceItems(string[] items)
    {
        for (int row = 0; row < items.Length; row++)
        {
            string[] tokens = items[row].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int col = 0; col < tokens.Length; col++)
            {
                string token = tokens[col];
                if (token == ".")
                {
                    continue;
                }

                Square square = Cell(col, row);
                Item item = square.GenItem(false) ?? throw new ArgumentException($"Cell ({col}, {row}) cannot hold an item.");
                if (token == "?")
                {
                    continue;
                }

                switch (token[0])
                {
                    case 'B':
                        item.Place(Item.BombColor, ItemsTypes.BOMB);
                        break;
                    case 'I':
                        item.Place(Item.IngredientColorBase + (token[1] - '0'), ItemsTypes.INGREDIENT);
                        break;
                    default:
                        item.Place(token[0] - '0', token.Length == 1 ? ItemsTypes.NONE : token[1] switch
                        {
                            'h' => ItemsTypes.HORIZONTAL_STRIPPED,
                            'v' => ItemsTypes.VERTICAL_STRIPPED,
                            'p' => ItemsTypes.PACKAGE,
                            _ => throw new ArgumentException($"Unknown item \"{token}\"."),
                        });
                        break;
                }
            }
        }
    }

    /// <summary>Drag vector (start minus pointer) that moves the pointer one cell in <paramref name="direction"/>.</summary>
    public static Vector3 Drag(string direction) => direction switch
    {
        "right" => new Vector3(-1f, 0f, 0f),
        "left" => new Vector3(1f, 0f, 0f),
        "up" => new Vector3(0f, -1f, 0f),
        "down" => new Vector3(0f, 1f, 0f),
        _ => throw new ArgumentException(direction),
    };

    public void Dispose() => World.Dispose();
}
