/*
 * Tests the game's painted pictures by reading their pixels. GameArt hands out a texture by name
 * and BoardArt hands out the sprites the board uses; the tests look at both. Alpha probes a single
 * point, Mask turns a whole picture into an outline, and MeanHue boils it down to one angle on the
 * colour wheel. The theories draw their cases from GemPairs and Solids, so a new gem colour or
 * picture is covered only once it is added there.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation;

namespace Gemfall.Game.Tests.Presentation;

public class GameArtTests
{
    /// <summary>
    /// Takes u and v as fractions of the width and height and reads the one pixel they fall in,
    /// without blending. The clamp keeps u = 1 on the last column, where the bare product would
    /// land one past it.
    /// </summary>
    private static float Alpha(Texture t, float u, float v) =>
        t.GetPixel(Math.Clamp((int)(u * t.width), 0, t.width - 1), Math.Clamp((int)(v * t.height), 0, t.height - 1)).a;

    /// <summary>
    /// One flag per pixel, row by row, true where alpha is above half. Pixels hold four bytes each
    /// with alpha last, hence i * 4 + 3.
    /// </summary>
    private static bool[] Mask(Texture t) =>
        Enumerable.Range(0, t.width * t.height).Select(i => t.Pixels[i * 4 + 3] > 127).ToArray();

    public static TheoryData<int, int> GemPairs()
    {
        // Starting b at a + 1 gives each unordered pair once and never a gem with itself: 5 + 4 +
        // 3 + 2 + 1 = 15 cases.
        var data = new TheoryData<int, int>();
        for (int a = 0; a < 6; a++)
            for (int b = a + 1; b < 6; b++)
                data.Add(a, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(GemPairs))]
    public void EveryTwoGemColoursDifferInShapeAndHue(int a, int b)
    {
        Texture ta = GameArt.Get(GameArt.Gem(a)), tb = GameArt.Get(GameArt.Gem(b));
        bool[] ma = Mask(ta), mb = Mask(tb);
        // Zip pairs the masks by index, so the count means something only for pictures of one
        // size. Pixels solid in just one gem are measured against pixels solid in either: with a
        // union of 10,000, at least 1,000 must differ. Dividing by the union keeps the clear
        // margin around both gems from diluting the result.
        int differ = ma.Zip(mb).Count(p => p.First != p.Second);
        int union = ma.Zip(mb).Count(p => p.First || p.Second);
        // A player who cannot tell the colours apart must still see two different outlines.
        Assert.True(differ >= 0.1 * union, $"gem {a} and gem {b} share {100 - 100.0 * differ / union:0}% of their outline");

        float hueGap = MathF.Abs(MeanHue(ta) - MeanHue(tb));
        // Hue is a circle, so a gap over 180° is really the shorter way round: 350° and 10° are
        // 340° apart by subtraction and 20° after this step.
        hueGap = MathF.Min(hueGap, 360f - hueGap);
        Assert.True(hueGap >= 15f, $"gem {a} and gem {b} are only {hueGap:0}° apart in hue");
    }

    /// <summary>
    /// Averages hues as arrows on a circle instead of as numbers. Reds at 350° and 10° would
    /// average to 180°, a cyan, by plain arithmetic, while their arrows add up to one pointing at
    /// 0°.
    /// </summary>
    private static float MeanHue(Texture t)
    {
        double x = 0, y = 0;
        for (int i = 0; i < t.width * t.height; i++)
        {
            // Soft edges and see-through parts are left out, so only the solid body of the picture
            // votes.
            if (t.Pixels[i * 4 + 3] < 250) continue;
            float r = t.Pixels[i * 4] / 255f, g = t.Pixels[i * 4 + 1] / 255f, b = t.Pixels[i * 4 + 2] / 255f;
            float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
            float chroma = max - min;
            // Near-greys have no meaningful hue, and a pure grey would divide by zero in the next
            // step.
            if (chroma < 0.08f) continue;
            // The strongest channel picks the sector of the wheel: red around 0, green around 2,
            // blue around 4, in steps of 60°. Red leaning to blue comes out negative, as (1, 0,
            // 0.5) gives -0.5 or -30°, which sine and cosine treat the same as 330°.
            float h = max == r ? (g - b) / chroma % 6f : max == g ? (b - r) / chroma + 2f : (r - g) / chroma + 4f;
            double angle = h * 60.0 * Math.PI / 180.0;
            // Weighted by chroma, so dark outlines and white glints barely count.
            x += Math.Cos(angle) * chroma;
            y += Math.Sin(angle) * chroma;
        }

        // Atan2 answers between -180° and 180°, so negative angles are moved up a turn to bring
        // the result into 0 to 360, the range the gap calculation expects.
        float deg = (float)(Math.Atan2(y, x) * 180.0 / Math.PI);
        return deg < 0 ? deg + 360f : deg;
    }

    public static TheoryData<string, bool> Solids() => new()
    {
        // Name, and whether its corners must be clear (rounded or free-standing shapes).
        { GameArt.Gem(0), true }, { GameArt.Gem(1), true }, { GameArt.Gem(2), true }, { GameArt.Gem(3), true },
        { GameArt.Gem(4), true }, { GameArt.Gem(5), true }, { GameArt.Striped(2, true), true }, { GameArt.Striped(4, false), true },
        { GameArt.Package(3), true }, { GameArt.Bomb, true }, { GameArt.Ingredient(1), true }, { GameArt.Ingredient(2), true },
        { GameArt.Cell1, true }, { GameArt.Cell2, true }, { GameArt.Stone, true }, { GameArt.Steel, true }, { GameArt.Crystals, true },
        { GameArt.TimeBonus, true }, { GameArt.ExitArrow, true },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void PicturesAreOpaqueInTheirMiddleAndClearInTheirCorners(string name, bool clearCorners)
    {
        Texture t = GameArt.Get(name);
        Assert.True(Alpha(t, 0.5f, 0.5f) > 0.95f, $"{name} is see-through in its middle");
        if (clearCorners)
        {
            // The probes sit one percent in from each edge, so a shape may come near its corner
            // but not fill it.
            foreach (var (u, v) in new[] { (0.01f, 0.01f), (0.99f, 0.01f), (0.01f, 0.99f), (0.99f, 0.99f) })
            {
                Assert.True(Alpha(t, u, v) < 0.05f, $"{name} covers its corner ({u}, {v})");
            }
        }
    }

    [Fact]
    public void LayersOverAnItemLetItShowThrough()
    {
        // Ice is translucent over the cell; the cage has open holes between its bars.
        Texture ice = GameArt.Get(GameArt.Ice), thick = GameArt.Get(GameArt.ThickIce), cage = GameArt.Get(GameArt.Cage);
        Assert.InRange(Alpha(ice, 0.5f, 0.5f), 0.2f, 0.8f);
        // Both ices are read at the same spot a little off the middle, so the comparison is
        // between like places in the two pictures.
        Assert.True(Alpha(thick, 0.55f, 0.58f) > Alpha(ice, 0.55f, 0.58f), "the double block's ice is not thicker");
        Assert.True(Alpha(cage, 0.5f + 0.115f, 0.5f + 0.115f) < 0.05f, "the cage has no hole to see the item through");
        Assert.True(Alpha(cage, 0.5f, 0.5f) > 0.9f, "the cage has no bar across its middle");
    }

    [Fact]
    public void SpritesHaveTheSizesTheBoardPlacesThemAt()
    {
        // The outline is placed 0.425 units from a cell's centre and drawn at the sprite's own size.
        Assert.Equal(new Vector2(0.6f, 1.2f), Round(BoardArt.OutlineEdge.WorldSize));
        Assert.Equal(new Vector2(0.6f, 0.6f), Round(BoardArt.OutlineOuterCorner.WorldSize));
        Assert.Equal(new Vector2(0.6f, 0.6f), Round(BoardArt.OutlineInnerCorner.WorldSize));
        Assert.Equal(new Vector2(0.5f, 0.5f), Round(BoardArt.ExitArrow.WorldSize));
        Assert.Equal(new Vector2(0.45f, 0.45f), Round(BoardArt.TimeBonus.WorldSize));
        Assert.Equal(new Vector2(1.2f, 1.2f), Round(BoardArt.Cell(false).WorldSize));
        Assert.Equal(new Vector2(Item.ItemSize, Item.ItemSize), Round(BoardArt.Item(ItemsTypes.NONE, 3).WorldSize));
        // Painted at about twice the size a cell takes on a 720-wide screen.
        Assert.InRange(BoardArt.Cell(true).texture.width, 128, 200);
    }

    [Fact]
    public void EveryKindOfItemAndLayerHasItsOwnPicture()
    {
        // Gathers 6 colours × 4 kinds, the bomb, two ingredients, four layers and both states of
        // BLOCK, 33 in all. Any two that share a texture make the distinct count fall short.
        var pictures = new List<Texture>();
        for (int c = 0; c < 6; c++)
        {
            foreach (ItemsTypes kind in new[] { ItemsTypes.NONE, ItemsTypes.HORIZONTAL_STRIPPED, ItemsTypes.VERTICAL_STRIPPED, ItemsTypes.PACKAGE })
            {
                pictures.Add(BoardArt.Item(kind, c).texture);
            }
        }

        pictures.Add(BoardArt.Item(ItemsTypes.BOMB, 555).texture);
        pictures.Add(BoardArt.Item(ItemsTypes.INGREDIENT, Item.IngredientColorBase + 1).texture);
        pictures.Add(BoardArt.Item(ItemsTypes.INGREDIENT, Item.IngredientColorBase + 2).texture);
        foreach (var kind in new[] { SquareTypes.WIREBLOCK, SquareTypes.SOLIDBLOCK, SquareTypes.UNDESTROYABLE, SquareTypes.THRIVING })
        {
            pictures.Add(BoardArt.Layer(kind, false).texture);
        }

        pictures.Add(BoardArt.Layer(SquareTypes.BLOCK, false).texture);
        pictures.Add(BoardArt.Layer(SquareTypes.BLOCK, true).texture);
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        // And a striped gem is not its plain gem: the bands change a good share of its pixels.
        Texture plain = GameArt.Get(GameArt.Gem(0)), striped = GameArt.Get(GameArt.Striped(0, true));
        // Counts bytes, not pixels, so each colour channel and alpha is compared on its own. A
        // byte must move by more than 40 of 255 to count, and over a twentieth of them must.
        int changed = Enumerable.Range(0, plain.Pixels.Length).Count(i => Math.Abs(plain.Pixels[i] - striped.Pixels[i]) > 40);
        Assert.True(changed > plain.Pixels.Length / 20);
    }

    /// <summary>
    /// Rounds to thousandths so that sizes worked out in floats can be compared with exact
    /// equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
