using System.Collections.Concurrent;
using System.Diagnostics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation;

/// <summary>
/// Every picture of the board, painted in code and kept once painted. Pictures are painted at twice the size a
/// cell takes on a 720-wide screen, so they stay sharp on larger windows. <see cref="PaintAll"/> paints the
/// whole set on all cores; a picture asked for before that is painted on its own.
/// </summary>
public static class GameArt
{
    /// <summary>Gem colours by colour index: ruby, amber, topaz, emerald, sapphire, amethyst.</summary>
    public static readonly Color[] GemColors =
    [
        Color.FromHex("#E8364F"), Color.FromHex("#F39A2B"), Color.FromHex("#F7D94C"),
        Color.FromHex("#3CC46A"), Color.FromHex("#3A8DF0"), Color.FromHex("#A85BE8"),
    ];

    public static readonly Color CellColor = Color.FromHex("#2A2F5A");
    public static readonly Color CellColorSecond = Color.FromHex("#343A6C");

    /// <summary>Pixels across an item picture (drawn 0.96 world units wide).</summary>
    public const int ItemPixels = 128;
    /// <summary>Pixels across a cell or layer picture (drawn 1.2 world units wide).</summary>
    public const int CellPixels = 160;
    /// <summary>Pixels per world unit of every board picture.</summary>
    public const float PixelsPerUnit = CellPixels / 1.2f;

    public const string Cell1 = "cell1", Cell2 = "cell2";
    public const string Ice = "ice", ThickIce = "ice_thick", Cage = "cage", Stone = "stone", Steel = "steel", Crystals = "crystals";
    public const string OutlineEdge = "outline_edge", OutlineOuterCorner = "outline_outer", OutlineInnerCorner = "outline_inner";
    public const string ExitArrow = "exit_arrow", TimeBonus = "time_bonus";
    public const string Beam = "fx_beam", Spark = "fx_spark", Ring = "fx_ring", Glow = "fx_glow", Shard = "fx_shard";
    public const string Bomb = "bomb", UnknownGem = "gem_unknown";

    public static string Gem(int colour) => colour is >= 0 and < 6 ? "gem" + colour : UnknownGem;
    public static string Striped(int colour, bool horizontal) => (horizontal ? "striped_h" : "striped_v") + colour;
    public static string Package(int colour) => "package" + colour;
    public static string Ingredient(int kind) => "ingredient" + (kind == 1 ? 1 : 2);

    private static readonly Dictionary<string, Func<Texture>> Recipes = BuildRecipes();
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Painted = new(StringComparer.Ordinal);

    /// <summary>The names of all pictures, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Keys.ToArray();

    public static bool Has(string name) => Recipes.ContainsKey(name);

    /// <summary>The picture named so, painted on first use (by one thread; others wait for it).</summary>
    public static Texture Get(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) throw new KeyNotFoundException("No picture named '" + name + "'.");
        // The recipe goes in as an argument, not a capture, so a picture already painted costs no allocation.
        return Painted.GetOrAdd(name, static (_, r) => new Lazy<Texture>(r, LazyThreadSafetyMode.ExecutionAndPublication), recipe).Value;
    }

    /// <summary>The pictures painted so far (all of them after <see cref="PaintAll"/>), for a host to put on the GPU before play.</summary>
    public static IEnumerable<Texture> PaintedPictures()
    {
        foreach (var name in Names)
        {
            if (Painted.TryGetValue(name, out var picture) && picture.IsValueCreated) yield return picture.Value;
        }
    }

    /// <summary>Paints every picture not yet painted, spread over the cores; returns how long it took.</summary>
    public static TimeSpan PaintAll()
    {
        var watch = Stopwatch.StartNew();
        // The big pictures first, so no core is left with a large one at the end.
        Parallel.ForEach(Names.OrderByDescending(n => Recipes[n] is not null ? Cost(n) : 0), name => Get(name));
        return watch.Elapsed;
    }

    /// <summary>Paints one picture afresh, without keeping it, and returns how long that took.</summary>
    public static TimeSpan TimePainting(string name)
    {
        var watch = Stopwatch.StartNew();
        _ = Recipes[name]();
        return watch.Elapsed;
    }

    private static int Cost(string name) => name.StartsWith("fx_", StringComparison.Ordinal) ? 1 : name.StartsWith("gem", StringComparison.Ordinal) ? 2 : 3;

    private static Dictionary<string, Func<Texture>> BuildRecipes()
    {
        var r = new Dictionary<string, Func<Texture>>(StringComparer.Ordinal);
        Texture Item(string name, Action<Bitmap> paint)
        {
            var c = ItemPainter.New(ItemPixels);
            paint(c);
            return c.ToTexture(name);
        }

        Texture Cell(string name, Action<Bitmap> paint)
        {
            var c = CellPainter.New(CellPixels);
            paint(c);
            return c.ToTexture(name);
        }

        Texture Sized(string name, int w, int h, float halfWidth, Action<Bitmap> paint)
        {
            var c = new Bitmap(w, h, halfWidth);
            paint(c);
            return c.ToTexture(name);
        }

        for (int i = 0; i < GemColors.Length; i++)
        {
            int colour = i;
            r[Gem(colour)] = () => Item(Gem(colour), c => ItemPainter.Gem(c, colour));
            r[Striped(colour, true)] = () => Item(Striped(colour, true), c => ItemPainter.Striped(c, colour, true));
            r[Striped(colour, false)] = () => Item(Striped(colour, false), c => ItemPainter.Striped(c, colour, false));
            r[Package(colour)] = () => Item(Package(colour), c => ItemPainter.Package(c, colour));
        }

        r[UnknownGem] = () => Item(UnknownGem, c => ItemPainter.Gem(c, -1));
        r[Bomb] = () => Item(Bomb, ItemPainter.Bomb);
        r[Ingredient(1)] = () => Item(Ingredient(1), c => ItemPainter.Ingredient(c, 1));
        r[Ingredient(2)] = () => Item(Ingredient(2), c => ItemPainter.Ingredient(c, 2));

        r[Cell1] = () => Cell(Cell1, c => CellPainter.Cell(c, CellColor));
        r[Cell2] = () => Cell(Cell2, c => CellPainter.Cell(c, CellColorSecond));
        r[Ice] = () => Cell(Ice, c => CellPainter.Ice(c, false));
        r[ThickIce] = () => Cell(ThickIce, c => CellPainter.Ice(c, true));
        r[Cage] = () => Cell(Cage, CellPainter.Cage);
        r[Stone] = () => Cell(Stone, CellPainter.Stone);
        r[Steel] = () => Cell(Steel, CellPainter.Steel);
        r[Crystals] = () => Cell(Crystals, CellPainter.Crystals);

        int band = (int)MathF.Round(0.6f * PixelsPerUnit);
        r[OutlineEdge] = () => Sized(OutlineEdge, band, band * 2, 0.3f, PiecePainter.Edge);
        r[OutlineOuterCorner] = () => Sized(OutlineOuterCorner, band, band, 0.3f, PiecePainter.OuterCorner);
        r[OutlineInnerCorner] = () => Sized(OutlineInnerCorner, band, band, 0.3f, PiecePainter.InnerCorner);
        r[ExitArrow] = () => Sized(ExitArrow, 72, 72, 1f, PiecePainter.ExitArrow);
        r[TimeBonus] = () => Sized(TimeBonus, 64, 64, 1f, PiecePainter.TimeBonus);

        r[Beam] = () => Sized(Beam, 256, 32, 1f, EffectPainter.Beam);
        r[Spark] = () => Sized(Spark, 48, 48, 1f, EffectPainter.Spark);
        r[Ring] = () => Sized(Ring, 128, 128, 1f, EffectPainter.Ring);
        r[Glow] = () => Sized(Glow, 64, 64, 1f, EffectPainter.Glow);
        r[Shard] = () => Sized(Shard, 32, 32, 1f, EffectPainter.Shard);
        return r;
    }
}
