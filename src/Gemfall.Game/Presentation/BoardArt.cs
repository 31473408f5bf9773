using System.Collections.Concurrent;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation;

namespace Gemfall.Game.Presentation;

/// <summary>
/// The board's pictures as sprites sized for the board: cells, gems by colour and kind, layers, outline pieces,
/// markers and effects. The pictures come from <see cref="GameArt"/>; the first one asked for starts painting the
/// whole set on worker threads, and the loop paints only the pictures it needs before their turn comes.
/// </summary>
public static class BoardArt
{
    /// <summary>Gem colours by colour index: ruby, amber, topaz, emerald, sapphire, amethyst.</summary>
    public static readonly Color[] GemColors = GameArt.GemColors;

    public static readonly Color CellColor = GameArt.CellColor;
    public static readonly Color CellColorSecond = GameArt.CellColorSecond;

    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly Sprite?[][] GemSprites = [new Sprite?[6], new Sprite?[6], new Sprite?[6], new Sprite?[6]];
    private static readonly Lazy<Task<TimeSpan>> Painting = new(() =>
    {
        ILog? log = World.HasCurrent ? World.Current.Services.Log : null;
        return Task.Run(() =>
        {
            TimeSpan took = GameArt.PaintAll();
            log?.Info($"Board pictures painted in {took.TotalMilliseconds:0} ms.");
            return took;
        });
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Starts painting every picture on the thread pool (once), so the board finds them ready. A picture asked
    /// for before its turn is painted at once on the asking thread.
    /// </summary>
    public static Task<TimeSpan> PaintInBackground() => Painting.Value;

    /// <summary>True once the background painting was started and has ended: every picture is then ready.</summary>
    public static bool PaintingFinished => Painting.IsValueCreated && Painting.Value.IsCompleted;

    /// <summary>A cell's background: the first tone, or the second of the checkerboard.</summary>
    public static Sprite Cell(bool second) => Get(second ? GameArt.Cell2 : GameArt.Cell1);

    /// <summary>The picture of an item of this kind and colour.</summary>
    public static Sprite Item(ItemsTypes type, int colour)
    {
        int index = colour is >= 0 and < 6 ? colour : -1;
        int kind = (int)type;
        // Items change their look often; the common gems are found without building a key.
        if (index >= 0 && kind is >= 0 and <= (int)ItemsTypes.PACKAGE)
        {
            return GemSprites[kind][index] ??= Get(ItemName(type, index));
        }

        return Get(ItemName(type, colour));
    }

    /// <summary>
    /// Finds the pictures of every plain, striped and package gem of every colour now, so a board that shows its play
    /// looks none up (nor builds its name) in the middle of a cascade, when its first stripes and packages appear.
    /// </summary>
    public static void FindItemPictures()
    {
        for (int kind = 0; kind < GemSprites.Length; kind++)
        {
            for (int colour = 0; colour < GemSprites[kind].Length; colour++)
            {
                _ = Item((ItemsTypes)kind, colour);
            }
        }
    }

    private static string ItemName(ItemsTypes type, int colour)
    {
        bool plain = colour is >= 0 and < 6;
        return type switch
        {
            ItemsTypes.BOMB => GameArt.Bomb,
            ItemsTypes.INGREDIENT => GameArt.Ingredient(colour - Board.Item.IngredientColorBase),
            _ when !plain => GameArt.UnknownGem,
            ItemsTypes.VERTICAL_STRIPPED => GameArt.Striped(colour, horizontal: false),
            ItemsTypes.HORIZONTAL_STRIPPED => GameArt.Striped(colour, horizontal: true),
            ItemsTypes.PACKAGE => GameArt.Package(colour),
            _ => GameArt.Gem(colour),
        };
    }

    /// <summary>A layer of a cell; the upper layer of a double block is thicker ice.</summary>
    public static Sprite Layer(SquareTypes kind, bool doubleBlock) => Get(kind switch
    {
        SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK => doubleBlock || kind == SquareTypes.DOUBLEBLOCK ? GameArt.ThickIce : GameArt.Ice,
        SquareTypes.WIREBLOCK => GameArt.Cage,
        SquareTypes.SOLIDBLOCK => GameArt.Stone,
        SquareTypes.UNDESTROYABLE => GameArt.Steel,
        SquareTypes.THRIVING => GameArt.Crystals,
        _ => GameArt.Ice,
    });

    /// <summary>Outline pieces, 0.6 units across (the edge 1.2 long), for the left side and the bottom-left corner.</summary>
    public static Sprite OutlineEdge => Get(GameArt.OutlineEdge);
    public static Sprite OutlineOuterCorner => Get(GameArt.OutlineOuterCorner);
    public static Sprite OutlineInnerCorner => Get(GameArt.OutlineInnerCorner);

    /// <summary>The ingredient exit arrow, 0.5 units across.</summary>
    public static Sprite ExitArrow => Get(GameArt.ExitArrow, 0.5f);

    /// <summary>The "5sec" marker, 0.45 units across.</summary>
    public static Sprite TimeBonus => Get(GameArt.TimeBonus, 0.45f);

    /// <summary>The stripe beam; drawn stretched along a row or column.</summary>
    public static Sprite StripeFlash => Get(GameArt.Beam, 2f);

    /// <summary>A spark of fireworks and glitter, white to be tinted, 0.4 units across.</summary>
    public static Sprite Spark => Get(GameArt.Spark, 0.4f);

    /// <summary>The ring an explosion blows outwards, white to be tinted, 1.2 units across.</summary>
    public static Sprite ExplosionRing => Get(GameArt.Ring, 1.2f);

    /// <summary>A soft round glow, white to be tinted, 1.2 units across.</summary>
    public static Sprite Glow => Get(GameArt.Glow, 1.2f);

    /// <summary>A small shard of a broken layer, white to be tinted, 0.3 units across.</summary>
    public static Sprite Shard => Get(GameArt.Shard, 0.3f);

    // Looked up before anything is made for the lookup, and the width goes in as an argument, not a capture:
    // effects ask for their sprites many times a frame and the board for its pictures every game.
    /// <summary>At the board's pixel density, or stretched to <paramref name="worldWidth"/> units across.</summary>
    private static Sprite Get(string name, float worldWidth = 0f) =>
        Sprites.TryGetValue(name, out Sprite? known) ? known : Sprites.GetOrAdd(name, static (n, width) =>
        {
            _ = PaintInBackground();
            Texture t = GameArt.Get(n);
            return Sprite.Whole(t, width > 0f ? t.width / width : GameArt.PixelsPerUnit);
        }, worldWidth);
}
