/*
 * Turns shape formulas into shared sprites for the board. A public method or property builds a
 * text key and hands it with a painter to Get, which looks in Cache and runs the painter only on a
 * miss. Each painter gives Paint a function from a point to a colour; Paint samples it into a
 * texture, which is then wrapped in a sprite of a set world width. Common gems pass first through
 * GemSprites, a small table in front of the cache. Nothing here removes a stored sprite, so a
 * change to one shows wherever it is used.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The board's pictures, drawn in code: cells, gems by colour and kind, layers, outline pieces and markers. Each
/// picture is made once and shared.
/// </summary>
public static class BoardArt
{
    /// <summary>Gem colours by colour index: ruby, amber, topaz, emerald, sapphire, amethyst.</summary>
    public static readonly Color[] GemColors =
    [
        Color.FromHex("#E8364F"),
        Color.FromHex("#F39A2B"),
        Color.FromHex("#F7D94C"),
        Color.FromHex("#3CC46A"),
        Color.FromHex("#3A8DF0"),
        Color.FromHex("#A85BE8"),
    ];

    public static readonly Color CellColor = Color.FromHex("#2A2F5A");
    public static readonly Color CellColorSecond = Color.FromHex("#343A6C");
    public static readonly Color RimColor = Color.FromHex("#7B5CD6");

    private const int CellPixels = 64;
    private const int ItemPixels = 96;
    /// <summary>
    /// Dark ring that GemAt, PaintBomb and the nugget put between a shape's edge and its fill.
    /// </summary>
    private static readonly Color Outline = Color.FromHex("#1A1230");

    /// <summary>
    /// Keys compare ordinally, so two keys match only when they are the same characters. A
    /// concurrent dictionary lets several threads ask for pictures at once.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Rows are item kinds by numeric value, columns are colour indices. The rows must reach
    /// PACKAGE's value and the columns must match GemColors, or the lookup in Item runs out of
    /// range.
    /// </summary>
    private static readonly Sprite?[][] GemSprites = [new Sprite?[6], new Sprite?[6], new Sprite?[6], new Sprite?[6]];

    /// <summary>A cell's background: the first tone, or the second of the checkerboard.</summary>
    public static Sprite Cell(bool second) =>
        Get(second ? "cell2" : "cell1", () => PaintCell(second ? CellColorSecond : CellColor));

    /// <summary>The picture of an item of this kind and colour.</summary>
    public static Sprite Item(ItemsTypes type, int colour)
    {
        // A colour outside 0 to 5 becomes -1, which keeps it away from the arrays below and later
        // selects the plain rounded square in InGem.
        int index = colour is >= 0 and < 6 ? colour : -1;
        int kind = (int)type;
        // Items change their look often; the common gems are found without building a key.
        if (index >= 0 && kind is >= 0 and <= (int)ItemsTypes.PACKAGE)
        {
            Sprite?[] row = GemSprites[kind];
            // An empty slot is filled from Cache, so the slot and the dictionary hold the same
            // sprite; later calls for this pair return without formatting a string.
            return row[index] ??= Get($"gem{index}{type}", () => PaintGem(index, GemColors[index], type));
        }

        // Reached by kinds above PACKAGE and by colours without a gem shape. Bombs ignore the
        // colour; ingredients carry their kind in it, as an offset from IngredientColorBase, so
        // their key uses the raw colour.
        return type switch
        {
            ItemsTypes.BOMB => Get("bomb", PaintBomb),
            ItemsTypes.INGREDIENT => Get("ingredient" + colour, () => PaintIngredient(colour - Board.Item.IngredientColorBase)),
            _ when index < 0 => Get("gem?", () => PaintGem(-1, Color.gray, type)),
            _ => Get($"gem{index}{type}", () => PaintGem(index, GemColors[index], type)),
        };
    }

    /// <summary>A layer of a cell; the upper layer of a double block is thicker ice.</summary>
    public static Sprite Layer(SquareTypes kind, bool doubleBlock) =>
        Get($"layer{kind}{doubleBlock}", () => PaintLayer(kind, doubleBlock));

    public static Sprite OutlineEdge => Get("outlineEdge", () => PaintOutline(corner: false, inner: false));
    public static Sprite OutlineOuterCorner => Get("outlineOuter", () => PaintOutline(corner: true, inner: false));
    public static Sprite OutlineInnerCorner => Get("outlineInner", () => PaintOutline(corner: true, inner: true));
    public static Sprite ExitArrow => Get("exitArrow", PaintArrow);
    public static Sprite TimeBonus => Get("timeBonus", PaintClock);
    public static Sprite StripeFlash => Get("stripeFlash", PaintFlash);

    /// <summary>
    /// On a hit the painter is not run, so the first picture stored under a key is what later calls
    /// with that key receive. If two threads miss together both may paint, but GetOrAdd returns the
    /// one stored sprite to both.
    /// </summary>
    private static Sprite Get(string key, Func<Sprite> make) => Cache.GetOrAdd(key, _ => make());

    // ---- painting ----

    /// <summary>
    /// Paints a square texture by asking <paramref name="shade"/> for the colour at points of [-1, 1]² (y up),
    /// four by four samples a pixel so edges are smooth.
    /// </summary>
    private static Texture Paint(string name, int width, int height, Func<Vector2, Color> shade)
    {
        var texture = new Texture(name, width, height);
        const int n = 4;
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                // Colour is summed weighted by alpha, so clear samples change only the coverage
                // and leave no dark fringe. With 8 of 16 samples opaque red and 8 clear, r and a
                // are both 8: the pixel is full red at alpha 0.5.
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                {
                    for (int sx = 0; sx < n; sx++)
                    {
                        // Samples sit at the centres of a 4 by 4 grid inside the pixel. For width
                        // 64, the first sample of pixel 0 is at 0.125 / 64 * 2 - 1, about -0.996.
                        // Width and height are mapped separately, so a shape stretches on a
                        // texture that is not square.
                        float x = (px + (sx + 0.5f) / n) / width * 2f - 1f;
                        // Flipped, because pixel row 0 is the top of the picture while y grows
                        // upwards in shape space.
                        float y = 1f - (py + (sy + 0.5f) / n) / height * 2f;
                        Color c = shade(new Vector2(x, y));
                        r += c.r * c.a;
                        g += c.g * c.a;
                        b += c.b * c.a;
                        a += c.a;
                    }
                }

                // Dividing by a undoes the alpha weighting; the guard avoids 0 / 0 where no sample
                // hit the shape.
                texture.SetPixel(px, py, a <= 0 ? Color.clear : new Color(r / a, g / a, b / a, a / (n * n)));
            }
        }

        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Converts a wanted world width to pixels per unit: 64 pixels over 1.2 units gives about 53.3.
    /// </summary>
    private static Sprite ToSprite(Texture texture, float worldWidth) =>
        Sprite.Whole(texture, texture.width / worldWidth);

    /// <summary>
    /// Blends top over bottom with colours not premultiplied by alpha, hence the division by the
    /// combined alpha. White at 0.85 over an opaque gem gives alpha 1 and 0.85 white plus 0.15 gem.
    /// </summary>
    private static Color Over(Color top, Color bottom)
    {
        float a = top.a + bottom.a * (1f - top.a);
        if (a <= 0)
        {
            return Color.clear;
        }

        float Mix(float t, float u) => (t * top.a + u * bottom.a * (1f - top.a)) / a;
        return new Color(Mix(top.r, bottom.r), Mix(top.g, bottom.g), Mix(top.b, bottom.b), a);
    }

    /// <summary>
    /// Scales brightness and keeps alpha. The clamp matters for k above 1, which the lit side of
    /// gems and cells uses.
    /// </summary>
    private static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    /// <summary>
    /// White takes the alpha of c first, so the blend brightens without changing the opacity.
    /// </summary>
    private static Color Lighten(Color c, float t) => Color.Lerp(c, Color.white.WithAlpha(c.a), t);

    // ---- shapes in [-1, 1]² ----

    private static bool RoundedSquare(Vector2 p, float half, float radius)
    {
        // dx and dy measure how far p lies beyond an inner square of half side half - radius, and
        // are 0 within it, so only the corners are rounded. With half 0.95 and radius 0.22, (0.9,
        // 0.5) gives 0.17 and 0 and is inside; (0.9, 0.9) gives 0.17 twice, 0.058 against 0.048,
        // and is outside.
        float dx = MathF.Max(MathF.Abs(p.X) - (half - radius), 0);
        float dy = MathF.Max(MathF.Abs(p.Y) - (half - radius), 0);
        return MathF.Abs(p.X) <= half && MathF.Abs(p.Y) <= half && dx * dx + dy * dy <= radius * radius;
    }

    private static bool InPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        bool inside = false;
        // Casts a ray to the right and flips the answer at each edge it crosses; an odd count
        // means inside. For (0, 0) in Triangle, the right edge is met at x = 0.496 and counts, the
        // left one at -0.496 does not, so the point is inside.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            // The first test passes only edges whose ends lie on different sides of the ray. It
            // skips horizontal edges, which would divide by zero, and counts a shared corner
            // consistently.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Points run counterclockwise from startDegrees; 90 puts the first corner at the top.
    /// </summary>
    private static Vector2[] RegularPolygon(int sides, float radius, float startDegrees)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return points;
    }

    /// <summary>
    /// Ten points 36 degrees apart alternate between the outer and inner radius, starting with a
    /// tip at the top, which makes five tips.
    /// </summary>
    private static Vector2[] StarPolygon(float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = (90f + 36f * i) * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? outer : inner);
        }

        return points;
    }

    private static readonly Vector2[] Triangle = [new(0f, 0.86f), new(-0.9f, -0.7f), new(0.9f, -0.7f)];
    private static readonly Vector2[] Hexagon = RegularPolygon(6, 0.9f, 90f);
    private static readonly Vector2[] Star = StarPolygon(0.95f, 0.42f);
    /// <summary>
    /// The base corners lie inside the circle that InGem joins to this triangle (0.55 from its
    /// centre, radius 0.6), so the drop has no gap or step there.
    /// </summary>
    private static readonly Vector2[] DropTip = [new(0f, 0.92f), new(-0.5f, -0.02f), new(0.5f, -0.02f)];
    private static readonly Vector2[] Nugget =
        [new(-0.75f, -0.45f), new(-0.55f, 0.35f), new(-0.1f, 0.7f), new(0.5f, 0.55f), new(0.8f, 0.05f), new(0.6f, -0.6f), new(-0.1f, -0.75f)];

    /// <summary>Whether p lies in the gem shape of colour <paramref name="index"/>: circle, square, triangle, hexagon, drop, star.</summary>
    private static bool InGem(int index, Vector2 p) => index switch
    {
        0 => p.LengthSquared() <= 0.85f * 0.85f,
        1 => RoundedSquare(p, 0.76f, 0.16f),
        2 => InPolygon(p, Triangle),
        3 => InPolygon(p, Hexagon),
        4 => Vector2.DistanceSquared(p, new Vector2(0f, -0.25f)) <= 0.6f * 0.6f || InPolygon(p, DropTip),
        5 => InPolygon(p, Star),
        _ => RoundedSquare(p, 0.6f, 0.3f),
    };

    // ---- pictures ----

    private static Sprite PaintCell(Color tone)
    {
        Texture t = Paint("cell", CellPixels, CellPixels, p =>
        {
            if (!RoundedSquare(p, 0.95f, 0.22f))
            {
                return Color.clear;
            }

            // A faint bevel: lighter towards the top left.
            float k = 1f + 0.06f * (p.Y - p.X) / 2f;
            return Shade(tone, k);
        });
        // The same pixel size and world width as PaintLayer, so a layer's picture matches the
        // cell's in size.
        return ToSprite(t, 1.2f);
    }

    private static Color GemFill(Color baseColor, Vector2 p)
    {
        // Light from the top left, shade at the bottom right, and a small highlight.
        float k = 1f + 0.28f * (p.Y - p.X) / 2f;
        Color c = Shade(baseColor, k);
        // A squared distance, so the highlight reaches about 0.21 from its centre. Its strength
        // falls from 0.55 at the centre to 0 at that limit, leaving no visible rim.
        float h = Vector2.DistanceSquared(p, new Vector2(-0.3f, 0.38f));
        if (h < 0.045f)
        {
            c = Lighten(c, 0.55f * (1f - h / 0.045f));
        }

        return c;
    }

    private static Color GemAt(int index, Color baseColor, Vector2 p, float scale)
    {
        // Dividing the point enlarges or shrinks the shape: at scale 0.72 the gem takes up 72
        // percent of its full size. Shading uses q too, so the highlight shrinks with it.
        Vector2 q = p / scale;
        if (!InGem(index, q))
        {
            return Color.clear;
        }

        // Tests the same shape at 86 percent size; what lies between the two sizes becomes the
        // outline. Outside the shape the result is clear, and callers rely on alpha 0 to tell
        // that.
        return InGem(index, q / 0.86f) ? GemFill(baseColor, q) : Outline;
    }

    private static Sprite PaintGem(int index, Color baseColor, ItemsTypes type)
    {
        Texture t = Paint("gem", ItemPixels, ItemPixels, p =>
        {
            switch (type)
            {
                case ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED:
                {
                    Color gem = GemAt(index, baseColor, p, 1f);
                    if (gem.a <= 0)
                    {
                        // A soft glow around a special.
                        return InGem(index, p / 1.12f) ? baseColor.WithAlpha(0.35f) : Color.clear;
                    }

                    // Horizontal stripes vary with height, vertical ones with x.
                    float across = type == ItemsTypes.HORIZONTAL_STRIPPED ? p.Y : p.X;
                    // Three bands, each 0.14 wide, centred on 0 and on 0.3 to either side: 0.25 is
                    // in a band, 0.15 is not. The next line tests the inner shape, so stripes
                    // leave the dark outline uncovered.
                    bool band = MathF.Abs(across) < 0.07f || MathF.Abs(MathF.Abs(across) - 0.3f) < 0.07f;
                    return band && InGem(index, p / 0.86f) ? Over(Color.white.WithAlpha(0.85f), gem) : gem;
                }

                case ItemsTypes.PACKAGE:
                {
                    var frame = Color.FromHex("#FFE9A0");
                    bool inFrame = RoundedSquare(p, 0.97f, 0.28f);
                    if (!inFrame)
                    {
                        return Color.clear;
                    }

                    Color gem = GemAt(index, baseColor, p, 0.72f);
                    bool rim = !RoundedSquare(p, 0.84f, 0.22f);
                    // Picks the lowest visible layer in order: frame, then the shrunken gem, then
                    // a darkened backing in the gem's colour. At scale 0.72 the gem ends well
                    // inside the frame.
                    Color under = rim ? frame : gem.a > 0 ? gem : Shade(baseColor, 0.45f).WithAlpha(0.9f);
                    bool ribbon = MathF.Abs(p.X) < 0.07f || MathF.Abs(p.Y) < 0.07f;
                    return ribbon && !rim ? Over(frame.WithAlpha(0.85f), under) : under;
                }

                default:
                    return GemAt(index, baseColor, p, 1f);
            }
        });
        return ToSprite(t, Board.Item.ItemSize);
    }

    private static Sprite PaintBomb()
    {
        // Dot i is painted with GemColors[i], so there may be no more dots than gem colours.
        Vector2[] dots =
        [
            new(-0.35f, 0.25f), new(0.3f, 0.35f), new(0.45f, -0.2f), new(-0.05f, -0.45f), new(-0.5f, -0.25f), new(0.05f, 0.05f),
        ];
        Texture t = Paint("bomb", ItemPixels, ItemPixels, p =>
        {
            // Bands by distance from the centre: body up to 0.8, outline to 0.88, faint halo to
            // 0.98, then clear. The outer tests return first, so the order of the checks matters.
            float d = p.Length();
            if (d > 0.88f)
            {
                return d < 0.98f ? Color.FromHex("#FFFFFF").WithAlpha(0.25f) : Color.clear;
            }

            if (d > 0.8f)
            {
                return Outline;
            }

            Color c = GemFill(Color.FromHex("#2B2440"), p);
            for (int i = 0; i < dots.Length; i++)
            {
                if (Vector2.DistanceSquared(p, dots[i]) < 0.012f)
                {
                    return GemColors[i];
                }
            }

            return c;
        });
        return ToSprite(t, Board.Item.ItemSize);
    }

    private static Sprite PaintIngredient(int kind)
    {
        Texture t = Paint("ingredient", ItemPixels, ItemPixels, p =>
        {
            // Kind 1 is the nugget; any other value draws the bell.
            if (kind == 1)
            {
                if (!InPolygon(p, Nugget))
                {
                    return Color.clear;
                }

                return InPolygon(p / 0.88f, Nugget) ? GemFill(Color.FromHex("#E8B730"), p) : Outline;
            }

            // A silver bell: a dome over a flared skirt, with a clapper.
            bool dome = Vector2.DistanceSquared(p, new Vector2(0f, 0.15f)) <= 0.5f * 0.5f && p.Y >= 0.15f;
            // The half width grows from 0.5 at y = 0.15, where it meets the dome's radius, to
            // about 0.815 at the bottom.
            bool skirt = p.Y < 0.15f && p.Y > -0.55f && MathF.Abs(p.X) <= 0.5f + (0.15f - p.Y) * 0.45f;
            bool clapper = Vector2.DistanceSquared(p, new Vector2(0f, -0.66f)) <= 0.14f * 0.14f;
            // Tested before the body because the clapper's top reaches slightly into the skirt and
            // must show in front of it.
            if (clapper)
            {
                return Color.FromHex("#8C93A0");
            }

            return dome || skirt ? GemFill(Color.FromHex("#C9CED6"), p) : Color.clear;
        });
        return ToSprite(t, Board.Item.ItemSize);
    }

    private static Sprite PaintLayer(SquareTypes kind, bool doubleBlock)
    {
        Texture t = Paint("layer", CellPixels, CellPixels, p =>
        {
            if (!RoundedSquare(p, 0.95f, 0.22f))
            {
                return Color.clear;
            }

            // The border strip is what falls outside a smaller rounded square; a double block uses
            // 0.78 instead of 0.86 and so gets a wider rim.
            bool edge = !RoundedSquare(p, doubleBlock ? 0.78f : 0.86f, 0.18f);
            switch (kind)
            {
                case SquareTypes.BLOCK:
                {
                    // Ice: translucent, a brighter rim and a diagonal gloss; the double block is thicker.
                    var ice = Color.FromHex("#9FD8F5");
                    float alpha = doubleBlock ? 0.6f : 0.4f;
                    bool gloss = MathF.Abs(p.X + p.Y - 0.5f) < 0.09f;
                    // The rim wins over the gloss. Alphas for body, gloss and rim are 0.4, 0.55
                    // and 0.7 for a single block, and 0.6, 0.75 and 0.9 for a double one.
                    return edge ? ice.WithAlpha(alpha + 0.3f) : gloss ? Color.white.WithAlpha(alpha + 0.15f) : ice.WithAlpha(alpha);
                }

                case SquareTypes.WIREBLOCK:
                {
                    // The coordinate runs from 0 to 5 and a wire lies near each whole number. At x
                    // = 0.2 it is 3.0, fraction 0, so gx is 0.5 and above 0.42; at x = 0 the
                    // fraction is 0.5 and gx is 0. The gaps stay clear, so what is beneath shows
                    // through.
                    float gx = MathF.Abs(((p.X + 1f) * 2.5f % 1f) - 0.5f);
                    float gy = MathF.Abs(((p.Y + 1f) * 2.5f % 1f) - 0.5f);
                    bool wire = gx > 0.42f || gy > 0.42f || edge;
                    return wire ? GemFill(Color.FromHex("#B8C0CC"), p) : Color.clear;
                }

                case SquareTypes.SOLIDBLOCK:
                {
                    Color stone = GemFill(Color.FromHex("#6E6A75"), p);
                    // Two slanted lines, each cut to a limited stretch; the && parts bind before
                    // the ||.
                    bool crack = MathF.Abs(p.Y - 0.6f * p.X - 0.1f) < 0.04f && p.X > -0.6f && p.X < 0.5f
                        || MathF.Abs(p.X + 0.1f - 0.8f * (p.Y + 0.3f)) < 0.035f && p.Y < 0.05f && p.Y > -0.7f;
                    return crack ? Shade(stone, 0.5f) : edge ? Shade(stone, 0.8f) : stone;
                }

                case SquareTypes.UNDESTROYABLE:
                {
                    Color steel = GemFill(Color.FromHex("#5A6472"), p);
                    foreach (Vector2 c in (ReadOnlySpan<Vector2>)[new(-0.68f, 0.68f), new(0.68f, 0.68f), new(-0.68f, -0.68f), new(0.68f, -0.68f)])
                    {
                        if (Vector2.DistanceSquared(p, c) < 0.012f)
                        {
                            return Lighten(steel, 0.5f);
                        }
                    }

                    return edge ? Shade(steel, 0.75f) : steel;
                }

                case SquareTypes.THRIVING:
                {
                    Color ground = Color.FromHex("#3B1F5E");
                    // xs holds the spikes' centres and hs their tip heights, paired by index, so
                    // both need the same length.
                    float[] xs = [-0.55f, -0.1f, 0.35f, 0.65f];
                    float[] hs = [0.5f, 0.85f, 0.6f, 0.35f];
                    for (int i = 0; i < xs.Length; i++)
                    {
                        // The half width tapers from 0.2 at y = -0.8 to 0 at the tip. For the
                        // second spike, with its tip at 0.85, it is 0.1 at y = 0.025. Where spikes
                        // overlap, the lower index is in front.
                        float w = 0.2f * (1f - (p.Y + 0.8f) / (hs[i] + 0.8f));
                        if (p.Y > -0.8f && p.Y < hs[i] && MathF.Abs(p.X - xs[i]) < w)
                        {
                            return GemFill(i % 2 == 0 ? Color.FromHex("#A85BE8") : Color.FromHex("#C88CF5"), p);
                        }
                    }

                    return edge ? Shade(ground, 1.3f) : ground;
                }

                // A kind without a picture gets a fully transparent sprite rather than an error.
                default:
                    return Color.clear;
            }
        });
        return ToSprite(t, 1.2f);
    }

    private static Sprite PaintOutline(bool corner, bool inner)
    {
        // Pieces are 0.6 units wide; their band lies 0.58–0.68 units out from the centre of the cell they border.
        const float near = -0.52f;
        const float far = -0.86f;
        // An edge is twice as tall as a corner: at 40 pixels per unit it measures 0.6 by 1.2
        // units, as long as a cell picture is wide, and a corner 0.6 by 0.6.
        Texture t = Paint("outline", 24, corner ? 24 : 48, p =>
        {
            bool inBandX = p.X <= near && p.X >= far;
            if (!corner)
            {
                return inBandX ? RimColor : Color.clear;
            }

            bool inBandY = p.Y <= near && p.Y >= far;
            if (inner)
            {
                return inBandX && inBandY ? RimColor : Color.clear;
            }

            return (inBandX && p.Y <= near) || (inBandY && p.X <= near)
                ? (p.X < far || p.Y < far ? Color.clear : RimColor)
                : Color.clear;
        });
        return Sprite.Whole(t, 24 / 0.6f);
    }

    private static Sprite PaintArrow()
    {
        // The tip is at y = -0.8, so the unrotated arrow points down.
        Vector2[] arrow = [new(-0.25f, 0.8f), new(0.25f, 0.8f), new(0.25f, 0.05f), new(0.6f, 0.05f), new(0f, -0.8f), new(-0.6f, 0.05f), new(-0.25f, 0.05f)];
        Texture t = Paint("arrow", 32, 32, p => InPolygon(p, arrow) ? Color.FromHex("#FFD86B") : Color.clear);
        return Sprite.Whole(t, 32 / 0.5f);
    }

    private static Sprite PaintClock()
    {
        Texture t = Paint("clock", 32, 32, p =>
        {
            float d = p.Length();
            if (d > 0.95f)
            {
                return Color.clear;
            }

            if (d > 0.78f)
            {
                return Color.FromHex("#1B6B3A");
            }

            // One hand points up and a shorter one right; both start 0.05 behind the centre so
            // that they join there.
            bool hand = (MathF.Abs(p.X) < 0.09f && p.Y > -0.05f && p.Y < 0.6f) || (MathF.Abs(p.Y) < 0.09f && p.X > -0.05f && p.X < 0.45f);
            return hand ? Color.FromHex("#1B6B3A") : Color.FromHex("#7DF0A4");
        });
        return Sprite.Whole(t, 32 / 0.45f);
    }

    private static Sprite PaintFlash()
    {
        // Alpha is 0.8 at the centre, fades to 0 at the top and bottom, and only halves to 0.4 at
        // the left and right ends. At 64 pixels per unit the strip is 1 unit long and 0.125 high.
        Texture t = Paint("flash", 64, 8, p => Color.white.WithAlpha(0.8f * (1f - MathF.Abs(p.Y)) * (1f - MathF.Abs(p.X) * 0.5f)));
        return Sprite.Whole(t, 64f);
    }
}
