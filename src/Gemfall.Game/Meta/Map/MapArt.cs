/*
 * Paints the level map's pictures into bitmaps and hands them out as sprites from one shared set.
 * The first use of Instance runs the private constructor, which calls the Paint methods, turns
 * their textures into sprites and keeps these in get-only properties. Within a picture later calls
 * cover earlier ones, so glows, shadows and outlines come before the shapes they surround, and
 * highlights come last. Shapes are signed distance functions, negative inside, whose x and y count
 * from the centre passed with them, y growing downwards. Random details come from fixed seeds, so
 * the pictures repeat from run to run.
 */
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Painting;
using static Gemfall.Game.Presentation.Art.Shapes;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// Every picture of the level map, painted once in code in the game's night-sky gem-mine look: a violet
/// cavern sky with sparkles, rock walls set with glowing crystals, a path of glowing stones, amber level
/// stones, slate stones with silver locks for closed levels, gold stars, goal badges and the little miner.
/// </summary>
internal sealed class MapArt
{
    /// <summary>
    /// The scale for pictures that name no other: the 176 pixel marker is 1.375 units wide.
    /// Changing it resizes the markers, stars and badges together, but not the sky, walls, floors
    /// and rock, which pass their own scale.
    /// </summary>
    public const float PixelsPerUnit = 128f;

    /// <summary>
    /// Static fields are set in the order they are written, so the colours below are still unset
    /// when this line runs. The delay is therefore needed: the constructor runs at the first read
    /// of Value, after the colours exist, while building the set right here would find Gems null.
    /// The mode lets one thread paint while others wait for it; an exception from the painting
    /// would be kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<MapArt> Shared = new(() => new MapArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The pictures are read-only once painted, so every map of the process shares one set.</summary>
    public static MapArt Instance => Shared.Value;

    // The map speaks the menus' visual language: its colours are the palette's, plus two of its own.
    public static readonly Color SkyTop = Palette.SkyTop;
    public static readonly Color SkyBottom = Palette.SkyBottom;
    public static readonly Color Panel = Palette.Panel;
    public static readonly Color PanelRim = Palette.PanelRim;
    public static readonly Color Amber = Palette.PrimaryTop;
    public static readonly Color Orange = Palette.PrimaryBottom;
    /// <summary>
    /// Serves as the outline colour of many pictures, the whole fill of the rock and the deep tone
    /// of the first cavern, so a change shows in all three.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#140A2A");
    public static readonly Color Teal = Color.FromHex("#19C2B0");
    public static readonly Color TitleOutline = Palette.TitleOutline;

    /// <summary>
    /// The constructor paints one crystal cluster per entry, and the goal badges read entries 0 and
    /// 3, so the palette must hold at least four colours.
    /// </summary>
    public static readonly Color[] Gems = Palette.Gems;

    /// <summary>
    /// The sky, the walls and the floor of each cavern the path climbs through, one per band of
    /// <see cref="LevelsPerCavern"/> levels, as the level backgrounds change: the violet crystal cave, the green
    /// grotto, the ember depths. A cavern's floor is in its own rock and rim light, so the shelf between two
    /// caverns is the one below's ceiling under the one above's floor.
    /// </summary>
    public (Sprite Sky, Sprite Wall, Color Haze, Sprite Floor)[] Caverns { get; }

    /// <summary>Levels in one cavern; the same band as the level backgrounds'.</summary>
    public const int LevelsPerCavern = 20;

    /// <summary>The cavern of level <paramref name="number"/> (from 1); levels past the last cavern stay in it.</summary>
    public int CavernOf(int number) => Math.Clamp((Math.Max(1, number) - 1) / LevelsPerCavern, 0, Caverns.Length - 1);

    /// <summary>
    /// The same sprite object as the first cavern's sky, not a second painting; Wall and Floor are
    /// shared in the same way.
    /// </summary>
    public Sprite Sky { get; }
    public Sprite Haze { get; }
    public Sprite Sparkle { get; }
    public Sprite Wall { get; }
    public Sprite Rock { get; }
    public Sprite Floor { get; }
    /// <summary>
    /// Indexed like Gems: entry i is the cluster in colour Gems[i].
    /// </summary>
    public Sprite[] Crystals { get; }
    public Sprite StoneLit { get; }
    public Sprite StoneDim { get; }
    public Sprite MarkerOpen { get; }
    public Sprite MarkerLocked { get; }
    public Sprite MarkerGlow { get; }
    public Sprite Lock { get; }
    public Sprite StarFull { get; }
    public Sprite StarEmpty { get; }
    /// <summary>
    /// Indexed by the number of gold stars shown, 0 to 3.
    /// </summary>
    public Sprite[] SolidStars { get; }
    /// <summary>
    /// Indexed by the kind that PaintTarget switches on: 0 score, 1 collect, 2 ingredient, 3
    /// blocks, 4 time.
    /// </summary>
    public Sprite[] Targets { get; }
    public Sprite Character { get; }
    public Sprite Shadow { get; }

    private MapArt()
    {
        // Comes first because Sky, Wall and Floor below are taken from entry 0. The order is the
        // order of the climb: CavernOf turns a level number into an index here, so levels 1 to 20
        // use entry 0 and 21 to 40 entry 1.
        Caverns =
        [
            Cavern("", SkyTop, SkyBottom, Color.FromHex("#2C1C57"), Color.FromHex("#8E6CF0"), PanelRim, Ink),
            Cavern(".grotto", Color.FromHex("#0B2230"), Color.FromHex("#12453F"), Color.FromHex("#153A3A"), Color.FromHex("#3FD0A0"), Color.FromHex("#2FA07E"), Color.FromHex("#04141A")),
            Cavern(".ember", Color.FromHex("#2A0E1C"), Color.FromHex("#5A1E1A"), Color.FromHex("#4A1A1A"), Color.FromHex("#F07A3A"), Color.FromHex("#C8582A"), Color.FromHex("#1A060C")),
        ];
        Sky = Caverns[0].Sky;
        Haze = Whole(PaintHaze());
        Sparkle = Whole(PaintSparkle());
        Wall = Caverns[0].Wall;
        Rock = Whole(PaintRock(), 4f);
        Floor = Caverns[0].Floor;
        Crystals = new Sprite[Gems.Length];
        // The index goes along as the seed, which gives each colour its own small shifts and its
        // texture a distinct name.
        for (int i = 0; i < Gems.Length; i++) Crystals[i] = Whole(PaintCrystals(Gems[i], i));
        StoneLit = Whole(PaintStone(lit: true));
        StoneDim = Whole(PaintStone(lit: false));
        MarkerOpen = Whole(PaintMarker(locked: false));
        MarkerLocked = Whole(PaintMarker(locked: true));
        MarkerGlow = Whole(PaintMarkerGlow());
        Lock = Whole(PaintLock());
        StarFull = Whole(PaintStar(full: true));
        StarEmpty = Whole(PaintStar(full: false));
        SolidStars = new Sprite[4];
        for (int i = 0; i < 4; i++) SolidStars[i] = Whole(PaintSolidStars(i));
        Targets = new Sprite[5];
        for (int i = 0; i < 5; i++) Targets[i] = Whole(PaintTarget(i));
        // The rectangle must match the 128 by 160 bitmap of PaintCharacter. The pivot is at the
        // feet rather than the middle: 0.08 of 160 is about 13 pixels, close to the 14 between the
        // feet's centre line at 146 and the lower edge. Moving the feet in the painting means
        // moving the pivot too.
        Character = new Sprite(PaintCharacter(), 0, 0, 128, 160, new System.Numerics.Vector2(0.5f, 0.08f), PixelsPerUnit);
        Shadow = Whole(PaintShadow());
    }

    /// <summary>Every texture, for looking at them side by side.</summary>
    public IEnumerable<Sprite> All()
    {
        // Sky, Wall and Floor are not listed on their own, since they are the first cavern's
        // sprites and would come out twice. A new property has to be added to this method by hand.
        foreach (var (sky, wall, _, floor) in Caverns) { yield return sky; yield return wall; yield return floor; }
        yield return Haze; yield return Sparkle; yield return Rock;
        foreach (var c in Crystals) yield return c;
        yield return StoneLit; yield return StoneDim; yield return MarkerOpen; yield return MarkerLocked; yield return MarkerGlow;
        yield return Lock; yield return StarFull; yield return StarEmpty;
        foreach (var s in SolidStars) yield return s;
        foreach (var t in Targets) yield return t;
        yield return Character; yield return Shadow;
    }

    /// <summary>
    /// Coarse pictures pass a smaller scale to cover more ground with fewer pixels: the 4 by 256
    /// sky at 16 pixels per unit is 16 units high, and the 4 by 4 rock at 4 is one unit square.
    /// </summary>
    private static Sprite Whole(Texture t, float ppu = PixelsPerUnit) => Sprite.Whole(t, ppu);

    /// <summary>One cavern's pictures, its rock, rim light, glow and shadow shared by its walls and its floor.</summary>
    private static (Sprite Sky, Sprite Wall, Color Haze, Sprite Floor) Cavern(string suffix, Color skyTop, Color skyBottom, Color rockLight, Color rim, Color glow, Color deep) =>
        (Whole(PaintSky("map.sky" + suffix, skyTop, skyBottom), 16f), Whole(PaintWall("map.wall" + suffix, rockLight, rim, glow, deep), 96f), glow,
            Whole(PaintFloor("map.floor" + suffix, rockLight, rim, glow, deep), 56f));

    /// <summary>
    /// The clamp matters because many gradients add a sideways term and run past 1. On the helmet,
    /// y = 0 and x = 38 give 38/38 + 38/150, about 1.25, which becomes 1 and so the plain end
    /// colour.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Scales red, green and blue and keeps alpha. With k = 0.45 a channel of 0.8 becomes 0.36; a k
    /// above 1 brightens until a channel stops at 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    // ---- sky ----

    private static Texture PaintSky(string name, Color top, Color bottom)
    {
        // Four columns are enough, because the colour depends on y alone.
        var p = new Bitmap(4, 256);
        // Eased at both ends, so the mirrored bands of the map meet without a crease.
        for (int y = 0; y < 256; y++)
        {
            // Half a cosine wave from 0 at the top row to 1 at the bottom. It is flat at both ends
            // and steepest in the middle, where row 128 gives about 0.5.
            float t = 0.5f - 0.5f * MathF.Cos(MathF.PI * (y + 0.5f) / 256f);
            for (int x = 0; x < 4; x++) p.Blend(x, y, Mix(top, bottom, t), 1f);
        }
        return p.ToTexture(name);
    }

    private static Texture PaintHaze()
    {
        // Painted in plain white, so one picture does for all caverns; the colour that belongs to
        // each is kept apart, in the Haze part of its Caverns entry.
        var p = new Bitmap(128, 128);
        p.Glow(64, 64, 63, Color.white, 1f);
        return p.ToTexture("map.haze");
    }

    private static Texture PaintSparkle()
    {
        var p = new Bitmap(64, 64);
        var c = new Color(1f, 0.97f, 0.9f);
        // The sparkle is two thin crossed streaks, each with a soft halo, then a round glow and a
        // small white core over the crossing.
        p.Halo(32, 32, 32, (x, y) => Segment(x, y, -28, 0, 28, 0, 0.6f), c, 5f, 0.9f);
        p.Halo(32, 32, 32, (x, y) => Segment(x, y, 0, -28, 0, 28, 0.6f), c, 5f, 0.9f);
        p.Glow(32, 32, 14, c, 0.7f);
        p.Fill(32, 32, 4, (x, y) => Circle(x, y, 2.2f), Color.white);
        return p.ToTexture("map.sparkle");
    }

    // ---- the cavern walls ----

    /// <summary>The rock face at the left edge; its outline repeats every 1024 pixels, so the wall tiles upwards.</summary>
    private static float WallEdge(float y)
    {
        // One full turn per 1024 pixels. The sine terms below multiply t by the whole numbers 1,
        // 3, 7 and 13, so each ends where it began; a fractional factor would leave a step at the
        // seam.
        float t = y / 1024f * 2f * MathF.PI;
        // The swings add up to 48 at most, which keeps the edge between 56 and 152. With the 26
        // pixels of glow beyond it that reaches 178, inside the 192 pixel wide wall; larger swings
        // could cut the glow off.
        return 104f + 22f * MathF.Sin(t) + 14f * MathF.Sin(3f * t + 1.3f) + 8f * MathF.Sin(7f * t + 0.4f) + 4f * MathF.Sin(13f * t + 2f);
    }

    private static Texture PaintWall(string name, Color rockLight, Color rim, Color glow, Color deep)
    {
        // The height has to stay equal to the period in WallEdge, or the top and bottom of the
        // tile no longer meet.
        const int w = 192, h = 1024;
        var p = new Bitmap(w, h);
        for (int y = 0; y < h; y++)
        {
            float edge = WallEdge(y + 0.5f);
            for (int x = 0; x < w; x++)
            {
                float d = x + 0.5f - edge; // negative inside the rock
                if (d < 0.5f)
                {
                    // Runs from 0 at the edge to 1 at 90 pixels inside. The square root below
                    // darkens the rock quickly at first: 22.5 pixels in, depth is 0.25 and the mix
                    // is already halfway to the deep colour.
                    float depth = Math.Clamp(-d / 90f, 0f, 1f);
                    var c = Mix(rockLight, deep, MathF.Sqrt(depth));
                    // Smooths the edge over one pixel: full cover from half a pixel inside, half
                    // cover on the edge itself, none from half a pixel outside.
                    p.Blend(x, y, c, Math.Clamp(0.5f - d, 0f, 1f));
                    // A lit rim where the rock meets the open cavern.
                    if (d > -7f) p.Blend(x, y, rim, (1f - -d / 7f) * 0.55f * Math.Clamp(0.5f - d, 0f, 1f));
                }
                else if (d < 26f)
                {
                    // Light falling on the open side, squared so that it fades softly: 13 pixels
                    // out t is 0.5 and the strength 0.055, a quarter of the 0.22 at the rock.
                    float t = 1f - d / 26f;
                    p.Blend(x, y, glow, t * t * 0.22f);
                }
            }
        }
        // Strata: darker and lighter seams of stone inside the rock.
        var rnd = new Random(11);
        // The seed does not depend on the cavern, so the walls of all caverns have their seams in
        // the same places and differ only in colour. The random values are used in the order they
        // are drawn; adding or swapping a draw moves every later seam.
        for (int i = 0; i < 26; i++)
        {
            float cy = (float)rnd.NextDouble() * h, cx = (float)rnd.NextDouble() * 80f;
            float rx = 14f + (float)rnd.NextDouble() * 30f, ry = 6f + (float)rnd.NextDouble() * 10f;
            bool light = i % 3 == 0;
            // Every third seam is a light one: i = 0, 3 and so on up to 24, which makes 9 light
            // and 17 dark.
            var c = light ? Mix(rockLight, rim, 0.2f).WithAlpha(0.5f) : Mix(deep, Color.black, 0.4f).WithAlpha(0.6f);
            for (int dy = -1; dy <= 1; dy++) // drawn three times over the seam, so it tiles
                p.Fill(cx, cy + dy * h, rx + 2, (x, y) => Ellipse(x, y, rx, ry), c);
        }
        return p.ToTexture(name);
    }

    /// <summary>A cavern's floor: a ledge of rock with a lit rim and a few pebbles.</summary>
    private static Texture PaintFloor(string name, Color rockLight, Color rim, Color glow, Color deep)
    {
        const int w = 512, h = 160;
        var p = new Bitmap(w, h);
        for (int x = 0; x < w; x++)
        {
            // One turn across the width. The sines in the edge use whole multiples of it and the
            // bowl is symmetric, so the left and right ends of the floor are at the same height.
            float t = x / (float)w * 2f * MathF.PI;
            // Higher at the sides, where it meets the walls; a shallow bowl in the middle.
            float edge = 70f - 38f * MathF.Pow(MathF.Abs(x / (float)w * 2f - 1f), 2f) + 6f * MathF.Sin(3f * t + 0.5f) + 3f * MathF.Sin(9f * t);
            // The edge stays between 23 and 79, as the bowl runs from 32 at the sides to 70 in the
            // middle and the sines add at most 9 either way. The 22 pixels of glow above the rock
            // therefore fit below the top of the bitmap.
            for (int y = 0; y < h; y++)
            {
                float d = edge - (y + 0.5f); // negative inside the rock
                if (d < 0.5f)
                {
                    // The same darkening as in the walls, over 70 pixels instead of 90, so the two
                    // kinds of rock look alike where they meet.
                    var c = Mix(rockLight, deep, MathF.Sqrt(Math.Clamp(-d / 70f, 0f, 1f)));
                    float cover = Math.Clamp(0.5f - d, 0f, 1f);
                    p.Blend(x, y, c, cover);
                    // The rim is strongest at the edge and gone 6 pixels down; multiplying by
                    // cover keeps it from spilling past the smoothed outline.
                    if (d > -6f) p.Blend(x, y, rim, (1f + d / 6f) * 0.55f * cover);
                }
                else if (d < 22f)
                {
                    float k = 1f - d / 22f;
                    p.Blend(x, y, glow, k * k * 0.2f);
                }
            }
        }
        var rnd = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            // The top of a pebble is never above 90, from a centre of 100 or more and a half
            // height of at most 10. The rock's edge is never below 79, so no pebble sticks out of
            // the ledge.
            float cx = 30 + (float)rnd.NextDouble() * 452, cy = 100 + (float)rnd.NextDouble() * 50;
            float rx = 10 + (float)rnd.NextDouble() * 22, ry = 4 + (float)rnd.NextDouble() * 6;
            p.Fill(cx, cy, rx + 2, (x, y) => Ellipse(x, y, rx, ry), Mix(deep, Color.black, 0.4f).WithAlpha(0.6f));
        }
        return p.ToTexture(name);
    }

    private static Texture PaintRock()
    {
        var p = new Bitmap(4, 4);
        // Both ends of the gradient are Ink, so this is a flat fill.
        p.BlendVertical(Ink, Ink);
        return p.ToTexture("map.rock");
    }

    /// <summary>
    /// Distance to one crystal of half width w, tilted by angle. The point is first turned into the
    /// crystal's own axes, where the shape stands upright and the rest of the sums are simple.
    /// </summary>
    private static float Shard(float x, float y, float angle, float w, float h)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float rx = c * x + s * y, ry = -s * x + c * y;
        // A long crystal with a pointed tip: a box below, a roof above.
        float body = RoundedBox(rx, ry - h * 0.15f, w, h * 0.75f, 2f);
        // Two slanting sides, at full width w where ry is -0.35h and closing in above it until
        // they would meet at -0.8h. The maximum with the box keeps only what lies inside both, and
        // the box ends at -0.6h, where the crystal is still about 0.44w wide on either side.
        float roof = (MathF.Abs(rx) / w + (-(ry + h * 0.35f)) / (h * 0.45f)) * w * 0.7f - w * 0.7f;
        return MathF.Max(body, roof);
    }

    private static Texture PaintCrystals(Color gem, int seed)
    {
        const int size = 112;
        var p = new Bitmap(size, size);
        var rnd = new Random(100 + seed);
        p.Glow(56, 70, 50, gem, 0.45f);
        (float x, float ang, float w, float h)[] shards =
        {
            (-20, -0.45f, 8, 30), (18, 0.5f, 7, 26), (0, 0.05f, 11, 42), (-8, -0.15f, 6, 20), (10, 0.2f, 6, 18),
        };
        var light = Mix(gem, Color.white, 0.55f);
        var dark = Shade(gem, 0.45f);
        // Drawn in list order, so the tall third crystal covers parts of the two outer ones and
        // the two short ones stand in front of it.
        foreach (var (sx, ang, w, h) in shards)
        {
            // Nudged sideways by up to 2 pixels. The value 74 is the common ground line: with the
            // offset below, the point 0.4h down each crystal's own axis lands on it whatever the
            // tilt.
            float cx = 56 + sx + (float)(rnd.NextDouble() - 0.5) * 4, cy = 74;
            float c = MathF.Cos(ang), s = MathF.Sin(ang);
            // Stand each crystal on the ground line: its centre sits up along its own axis.
            float ox = s * h * 0.4f, oy = -c * h * 0.4f;
            // The same shape, 2 larger in w and h, goes under the coloured one and shows around it
            // as an outline.
            p.Fill(cx + ox, cy + oy, h + 8, (x, y) => Shard(x, y, ang, w + 2, h + 2), Ink);
            p.Draw(cx + ox, cy + oy, h + 8, (x, y) => Shard(x, y, ang, w, h), (x, y, _) =>
            {
                // Turns the pixel by the same angle as Shard does, so the line between the facets
                // follows the tilted axis. Both sides reach the plain gem colour at rx = 0, so
                // they join without a jump.
                float rx = c * x + s * y;
                // Two facets: the left one catches the light.
                return rx < 0 ? Mix(light, gem, (rx + w) / w) : Mix(gem, dark, rx / w);
            });
        }
        // Rubble at the foot.
        for (int i = 0; i < 5; i++)
        {
            // Five stones 16 pixels apart with up to 6 pixels of shift, drawn last so that they
            // cover the crystals along the ground.
            float cx = 24 + i * 16 + (float)rnd.NextDouble() * 6, r = 5 + (float)rnd.NextDouble() * 4;
            p.Draw(cx, 80, r + 2, (x, y) => Ellipse(x, y, r + 2, r * 0.7f), (_, y, _) => Mix(Color.FromHex("#3A2870"), Ink, (y + r) / (2 * r)));
        }
        return p.ToTexture("map.crystals." + seed);
    }

    // ---- the path ----

    private static Texture PaintStone(bool lit)
    {
        var p = new Bitmap(48, 48);
        if (lit)
        {
            p.Glow(24, 24, 23, Color.FromHex("#FFC861"), 0.75f);
            // The dark base is larger and one pixel lower than the face: it shows 2.5 pixels below
            // it but only 0.5 above, which gives the stone its thickness. The unlit stone is built
            // the same way.
            p.Fill(24, 25, 16, (x, y) => Ellipse(x, y, 13.5f, 10f), Color.FromHex("#7A3A0A"));
            // A gradient from the centre outwards; the factor 1.6 on y squeezes it to roughly the
            // shape of the stone. The side at x = 12 gives 1 and the lower edge at y = 8.5 about
            // 0.9.
            p.Draw(24, 24, 16, (x, y) => Ellipse(x, y, 12f, 8.5f), (x, y, _) =>
                Mix(Color.FromHex("#FFF3C4"), Color.FromHex("#F59A2B"), MathF.Sqrt(x * x + y * y * 1.6f) / 12f));
            p.Fill(20, 21, 6, (x, y) => Ellipse(x, y, 4.5f, 2.5f), Color.white.WithAlpha(0.8f));
        }
        else
        {
            p.Fill(24, 25, 16, (x, y) => Ellipse(x, y, 13.5f, 10f), Ink);
            p.Draw(24, 24, 16, (x, y) => Ellipse(x, y, 12f, 8.5f), (_, y, _) =>
                Mix(Color.FromHex("#4A4F86"), Color.FromHex("#2A2F5A"), (y + 8.5f) / 17f));
            p.Fill(20, 21, 6, (x, y) => Ellipse(x, y, 4f, 2f), Color.white.WithAlpha(0.18f));
        }
        return p.ToTexture(lit ? "map.stone.lit" : "map.stone.dim");
    }

    // ---- markers ----

    private static Texture PaintMarker(bool locked)
    {
        // Both kinds share every size and position, so swapping one sprite for the other does not
        // move the stone. They differ in colours, in the strength of the highlights and in the
        // glow, which a locked stone lacks.
        const int size = 176;
        const float c = 88f, r = 66f;
        var p = new Bitmap(size, size);
        p.Fill(c, c + 12, r + 10, (x, y) => Ellipse(x, y, r + 4, r * 0.9f), Color.black.WithAlpha(0.35f));
        if (!locked) p.Glow(c, c, r + 22, Amber, 0.35f);
        p.Fill(c, c, r + 6, (x, y) => Circle(x, y, r + 4), locked ? Ink : Color.FromHex("#4A1E0A"));

        Color rimTop = locked ? Color.FromHex("#5A609A") : Color.FromHex("#FFE9A0");
        Color rimBottom = locked ? Color.FromHex("#23274A") : Color.FromHex("#C9620E");
        p.Draw(c, c, r + 2, (x, y) => Circle(x, y, r), (_, y, _) => Mix(rimTop, rimBottom, (y + r) / (2 * r)));

        Color faceTop = locked ? Color.FromHex("#3A4074") : Amber;
        Color faceBottom = locked ? Color.FromHex("#22264A") : Orange;
        float f = r - 10f;
        // The light falls a little from the left: with f = 56 the middle mixes 0.5, the left edge
        // 0.33 and the right edge 0.67.
        p.Draw(c, c, f + 2, (x, y) => Circle(x, y, f), (x, y, _) => Mix(faceTop, faceBottom, (y + f) / (2 * f) + x / (6 * f)));

        // The cut table of the gem: an octagon a shade lighter, its edge catching the light.
        float t = f - 14f;
        Color tableTop = locked ? Color.FromHex("#434A82") : Color.FromHex("#FFC75A");
        Color tableBottom = locked ? Color.FromHex("#2A2F5A") : Color.FromHex("#FF8F2E");
        // The turn by pi/8 is half the 45 degrees between two corners of an octagon, so flat sides
        // and corners change places.
        p.Draw(c, c, f, (x, y) => Polygon(x, y, t, 8, MathF.PI / 8f), (x, y, _) => Mix(tableTop, tableBottom, (y + t) / (2 * t)));
        // Taking the absolute distance and subtracting 1.2 turns the filled octagon into a line
        // about 2.4 pixels wide along its edge. The star and pill pictures draw their rims the
        // same way.
        p.Fill(c, c, f, (x, y) => MathF.Abs(Polygon(x, y, t, 8, MathF.PI / 8f)) - 1.2f, Color.white.WithAlpha(locked ? 0.12f : 0.35f));

        // Highlight at the top left, shade at the bottom right.
        p.Fill(c - 20, c - 30, 30, (x, y) => Ellipse(x, y, 24f, 11f), Color.white.WithAlpha(locked ? 0.12f : 0.45f));
        p.Fill(c - 34, c - 16, 8, (x, y) => Circle(x, y, 4.5f), Color.white.WithAlpha(locked ? 0.2f : 0.9f));
        return p.ToTexture(locked ? "map.marker.locked" : "map.marker.open");
    }

    private static Texture PaintMarkerGlow()
    {
        var p = new Bitmap(256, 256);
        // The ring's radius of 80 leaves a gap around the marker, whose outline ends at 70. The
        // halo's 40 pixels still fit in the 128 from the centre to the border.
        p.Halo(128, 128, 128, (x, y) => Ring(x, y, 80f, 3f), Color.FromHex("#FFD36B"), 40f, 0.9f);
        p.Fill(128, 128, 86, (x, y) => Ring(x, y, 80f, 2.2f), Color.FromHex("#FFF4D0").WithAlpha(0.9f));
        return p.ToTexture("map.marker.glow");
    }

    private static Texture PaintLock()
    {
        var p = new Bitmap(96, 96);
        var steelTop = Color.FromHex("#F1F3FF");
        var steelBottom = Color.FromHex("#8A90B8");
        // Shackle: the upper half of a thick ring.
        Bitmap.Sdf shackle = (x, y) => MathF.Max(Ring(x, y + 4, 17f, 5.5f), y + 4 - 8f);
        // Subtracting 3 from a distance grows the shape by 3 pixels on all sides, which makes the
        // outline.
        p.Fill(48, 36, 30, (x, y) => shackle(x, y) - 3f, Ink);
        p.Draw(48, 36, 30, shackle, (_, y, _) => Mix(steelTop, steelBottom, (y + 24) / 30f));
        // Drawn after the shackle on purpose: the shackle is cut off at row 40 and the body begins
        // at row 39, so the body hides the cut.
        Bitmap.Sdf body = (x, y) => RoundedBox(x, y, 25f, 19f, 6f);
        p.Fill(48, 58, 32, (x, y) => body(x, y) - 3f, Ink);
        p.Draw(48, 58, 32, body, (_, y, _) => Mix(Color.FromHex("#FFE08A"), Color.FromHex("#C9780E"), (y + 19) / 38f));
        p.Fill(48, 50, 26, (x, y) => Ellipse(x, y, 18f, 4f), Color.white.WithAlpha(0.45f));
        p.Fill(48, 56, 10, (x, y) => Circle(x, y, 5f), Color.FromHex("#4A1E0A"));
        // The slot spans rows 58 to 70 and overlaps the round hole above it, which ends at 61, so
        // the two read as one keyhole.
        p.Fill(48, 64, 10, (x, y) => RoundedBox(x, y, 2.2f, 6f, 1f), Color.FromHex("#4A1E0A"));
        return p.ToTexture("map.lock");
    }

    private static Texture PaintStar(bool full)
    {
        var p = new Bitmap(64, 64);
        const float c = 32f, r = 26f;
        if (full) p.Glow(c, c, 31, Color.FromHex("#FFD54A"), 0.35f);
        // The outline sits one pixel lower than the star, so it is heavier underneath. Full and
        // empty stars have the same size and can replace each other in place.
        p.Fill(c, c + 1, 32, (x, y) => Star(x, y, r, 0.5f) - 3f, full ? Color.FromHex("#7A3A00") : Ink.WithAlpha(0.9f));
        if (full)
        {
            p.Draw(c, c, 32, (x, y) => Star(x, y, r, 0.5f), (x, y, _) => Mix(Color.FromHex("#FFF3A8"), Color.FromHex("#FFA800"), (y + r) / (2 * r) + x / (4 * r)));
            p.Fill(c - 5, c - 6, 12, (x, y) => Ellipse(x, y, 8f, 4f), Color.white.WithAlpha(0.6f));
        }
        else
        {
            p.Draw(c, c, 32, (x, y) => Star(x, y, r, 0.5f), (_, y, _) => Mix(Color.FromHex("#3A2A6E"), Panel, (y + r) / (2 * r)));
            // The empty star gets a thin rim, set 2 pixels inside its edge so that the line stays
            // on the star.
            p.Fill(c, c, 32, (x, y) => MathF.Abs(Star(x, y, r - 2f, 0.5f)) - 1f, PanelRim.WithAlpha(0.7f));
        }
        return p.ToTexture(full ? "map.star.full" : "map.star.empty");
    }

    private static Texture PaintSolidStars(int count)
    {
        const int w = 176, h = 64;
        var p = new Bitmap(w, h);
        p.Fill(88, 33, 90, (x, y) => RoundedBox(x, y, 80f, 24f, 24f) - 3f, Ink);
        p.Draw(88, 32, 90, (x, y) => RoundedBox(x, y, 80f, 24f, 24f), (_, y, _) => Mix(Color.FromHex("#3B2772"), Panel, (y + 24) / 48f));
        p.Fill(88, 32, 90, (x, y) => MathF.Abs(RoundedBox(x, y, 78f, 22f, 22f)) - 1.3f, PanelRim);
        for (int i = 0; i < 3; i++)
        {
            // Centres at 42, 88 and 134. With count = 2 the first two are gold and the third stays
            // dark, so the places never shift with the count.
            float cx = 88 + (i - 1) * 46, cy = 32;
            bool full = i < count;
            p.Fill(cx, cy + 1, 24, (x, y) => Star(x, y, 18f, 0.5f) - 2.5f, full ? Color.FromHex("#7A3A00") : Ink);
            if (full)
                p.Draw(cx, cy, 24, (x, y) => Star(x, y, 18f, 0.5f), (x, y, _) => Mix(Color.FromHex("#FFF3A8"), Color.FromHex("#FFA800"), (y + 18) / 36f + x / 72f));
            else
                p.Fill(cx, cy, 24, (x, y) => Star(x, y, 18f, 0.5f), Color.FromHex("#2A1B52"));
        }
        return p.ToTexture("map.stars.solid." + count);
    }

    // ---- goal badges: score, collect, ingredient, blocks, time ----

    private static Texture PaintTarget(int kind)
    {
        const float c = 40f;
        var p = new Bitmap(80, 80);
        p.Fill(c, c + 2, 38, (x, y) => Circle(x, y, 34f), Color.black.WithAlpha(0.35f));
        p.Fill(c, c, 38, (x, y) => Circle(x, y, 34f), Ink);
        p.Draw(c, c, 36, (x, y) => Circle(x, y, 31f), (_, y, _) => Mix(Color.FromHex("#9C7CF2"), PanelRim, (y + 31) / 62f));
        // The face's radius of 27 on the 31 of the disc below leaves a rim 4 pixels wide.
        p.Draw(c, c, 36, (x, y) => Circle(x, y, 27f), (_, y, _) => Mix(Color.FromHex("#3B2772"), Panel, (y + 27) / 54f));
        switch (kind)
        {
            case 0: // score: a target of rings
                // Each disc is smaller than the one before and leaves a ring of it visible: an
                // outline of 2 pixels, then rings of 5, 4.5 and 4.5 around a centre of radius 3.
                // Drawn in another order, the large discs would hide the small ones.
                p.Fill(c, c, 24, (x, y) => Circle(x, y, 19f), Color.FromHex("#5A0E1E"));
                p.Fill(c, c, 24, (x, y) => Circle(x, y, 17f), Gems[0]);
                p.Fill(c, c, 24, (x, y) => Circle(x, y, 12f), Color.white);
                p.Fill(c, c, 24, (x, y) => Circle(x, y, 7.5f), Gems[0]);
                p.Fill(c, c, 24, (x, y) => Circle(x, y, 3f), Color.white);
                break;
            case 1: // collect: a cut emerald
                p.Fill(c, c, 24, (x, y) => Polygon(x, y, 19f, 6) - 2f, Color.FromHex("#0E3A1E"));
                p.Draw(c, c, 24, (x, y) => Polygon(x, y, 18f, 6), (x, y, _) => Mix(Color.FromHex("#9BF0B8"), Color.FromHex("#1E8A45"), (y + 18) / 36f + x / 60f));
                p.Draw(c, c, 24, (x, y) => Polygon(x, y, 9f, 6), (_, y, _) => Mix(Color.FromHex("#C9FFD9"), Gems[3], (y + 9) / 18f));
                p.Fill(c - 6, c - 9, 8, (x, y) => Ellipse(x, y, 5f, 2.5f), Color.white.WithAlpha(0.8f));
                break;
            case 2: // ingredient: a gold nugget
                // The minimum of three distances joins three overlapping circles into one lump,
                // and the outline below grows that lump as a whole.
                Bitmap.Sdf nugget = (x, y) => MathF.Min(MathF.Min(Circle(x + 7, y - 3, 11f), Circle(x - 7, y - 4, 10f)), Circle(x - 1, y + 6, 10f));
                p.Fill(c, c, 26, (x, y) => nugget(x, y) - 2f, Color.FromHex("#5A3300"));
                p.Draw(c, c, 26, nugget, (x, y, _) => Mix(Color.FromHex("#FFF0A0"), Color.FromHex("#D08A10"), (y + 14) / 28f + x / 50f));
                p.Fill(c - 5, c - 7, 8, (x, y) => Ellipse(x, y, 4.5f, 2.5f), Color.white.WithAlpha(0.85f));
                break;
            case 3: // blocks: a tile of ice
                p.Fill(c, c, 24, (x, y) => RoundedBox(x, y, 17f, 17f, 5f) - 2f, Color.FromHex("#1E4E7A"));
                // Shaded along the diagonal: the corner at (-17, -17) gives 0 and the one at (17,
                // 17) gives 1.
                p.Draw(c, c, 24, (x, y) => RoundedBox(x, y, 17f, 17f, 5f), (x, y, _) => Mix(Color.FromHex("#E8FBFF"), Color.FromHex("#7CC8F0"), (y + x + 34) / 68f));
                p.Fill(c, c, 24, (x, y) => Segment(x, y, -9, 6, 6, -9, 2.2f), Color.white.WithAlpha(0.9f));
                p.Fill(c, c, 24, (x, y) => Segment(x, y, -2, 11, 11, -2, 1.4f), Color.white.WithAlpha(0.7f));
                break;
            default: // time: a stopwatch
                p.Fill(c, c - 19, 8, (x, y) => RoundedBox(x, y, 4f, 3.5f, 1.5f), Color.FromHex("#C9CCE8"));
                p.Fill(c, c + 2, 24, (x, y) => Circle(x, y, 19f), Color.FromHex("#1B1036"));
                p.Draw(c, c + 2, 24, (x, y) => Circle(x, y, 16.5f), (_, y, _) => Mix(Color.white, Color.FromHex("#C9CCE8"), (y + 16) / 32f));
                // One hand points straight up and the other to the lower right; the hub comes last
                // to cover the point where they meet.
                p.Fill(c, c + 2, 24, (x, y) => Segment(x, y, 0, 0, 0, -11, 1.8f), Color.FromHex("#1B1036"));
                p.Fill(c, c + 2, 24, (x, y) => Segment(x, y, 0, 0, 7, 4, 1.8f), Gems[0]);
                p.Fill(c, c + 2, 6, (x, y) => Circle(x, y, 2.5f), Color.FromHex("#1B1036"));
                break;
        }
        return p.ToTexture("map.target." + kind);
    }

    // ---- the miner ----

    private static Texture PaintCharacter()
    {
        var p = new Bitmap(128, 160);
        // The centre of the body. Face and helmet are placed relative to it and move with it,
        // while the feet keep a fixed row of their own.
        const float cx = 64f, cy = 104f;
        var bodyTop = Color.FromHex("#C89BFF");
        var bodyBottom = Color.FromHex("#6A32C2");
        // Feet
        p.Fill(cx - 16, 146, 12, (x, y) => Ellipse(x, y, 11f, 6f), Ink);
        p.Fill(cx + 16, 146, 12, (x, y) => Ellipse(x, y, 11f, 6f), Ink);
        p.Fill(cx - 16, 145, 12, (x, y) => Ellipse(x, y, 9f, 4.5f), Color.FromHex("#3B2772"));
        p.Fill(cx + 16, 145, 12, (x, y) => Ellipse(x, y, 9f, 4.5f), Color.FromHex("#3B2772"));
        // Body
        p.Fill(cx, cy, 50, (x, y) => Circle(x, y, 43f), Ink);
        p.Draw(cx, cy, 50, (x, y) => Circle(x, y, 40f), (x, y, _) => Mix(bodyTop, bodyBottom, (y + 40) / 80f + x / 200f));
        p.Fill(cx, cy + 16, 30, (x, y) => Ellipse(x, y, 24f, 18f), Color.FromHex("#E6D4FF").WithAlpha(0.55f));
        // Eyes, looking a little up the path
        foreach (float ex in new[] { -14f, 14f })
        {
            p.Fill(cx + ex, cy - 4, 12, (x, y) => Ellipse(x, y, 8.5f, 10.5f), Color.white);
            // The pupil is 1.5 pixels right of and 2 above the middle of the white, the same way
            // in both eyes, and that shift sets where the miner looks.
            p.Fill(cx + ex + 1.5f, cy - 6, 8, (x, y) => Circle(x, y, 5f), Ink);
            p.Fill(cx + ex + 3f, cy - 9, 4, (x, y) => Circle(x, y, 1.8f), Color.white);
        }
        p.Fill(cx - 26, cy + 9, 8, (x, y) => Ellipse(x, y, 7f, 4f), Color.FromHex("#FF7AA8").WithAlpha(0.6f));
        p.Fill(cx + 26, cy + 9, 8, (x, y) => Ellipse(x, y, 7f, 4f), Color.FromHex("#FF7AA8").WithAlpha(0.6f));
        // The smile is the bottom of a ring centred 4 pixels higher: the maximum with -y drops all
        // above y = 0 and leaves a shallow arc down to about y = 5.
        p.Fill(cx, cy + 12, 10, (x, y) => MathF.Max(Ring(x, y + 4, 7f, 1.8f), -y), Ink);
        // Helmet: a dome with a brim and a lamp that glows.
        Bitmap.Sdf dome = (x, y) => MathF.Max(Circle(x, y, 38f), y - 0f);
        // The dome is the half of a circle above row 82, where its flat side lies. The brim
        // follows on the same row and is wider, 46 against 38 to each side, so it covers that cut.
        p.Fill(cx, cy - 22, 44, (x, y) => dome(x, y) - 3f, Ink);
        p.Draw(cx, cy - 22, 44, dome, (x, y, _) => Mix(Color.FromHex("#FFE16B"), Color.FromHex("#F0901C"), (y + 38) / 38f + x / 150f));
        p.Fill(cx, cy - 22, 50, (x, y) => RoundedBox(x, y, 46f, 5f, 5f) - 2f, Ink);
        p.Draw(cx, cy - 22, 50, (x, y) => RoundedBox(x, y, 46f, 5f, 5f), (_, y, _) => Mix(Color.FromHex("#FFC23D"), Color.FromHex("#C9620E"), (y + 5) / 10f));
        p.Fill(cx - 12, cy - 50, 12, (x, y) => Ellipse(x, y, 10f, 4f), Color.white.WithAlpha(0.6f));
        // Laid over the finished dome but under the lamp, so the light spills onto the helmet and
        // the lamp's own outline stays sharp.
        p.Glow(cx, cy - 40, 30, Color.FromHex("#FFF6C8"), 0.7f);
        p.Fill(cx, cy - 40, 14, (x, y) => Circle(x, y, 11f), Ink);
        p.Draw(cx, cy - 40, 14, (x, y) => Circle(x, y, 9f), (x, y, _) => Mix(Color.white, Color.FromHex("#FFE39A"), MathF.Sqrt(x * x + y * y) / 9f));
        return p.ToTexture("map.character");
    }

    private static Texture PaintShadow()
    {
        var p = new Bitmap(96, 40);
        // The soft edge reaches 10 pixels past the ellipse, which is 20 from the centre upwards
        // and downwards and exactly fills the 40 pixel height. A taller ellipse or wider halo
        // needs a taller bitmap.
        p.Halo(48, 20, 48, (x, y) => Ellipse(x, y, 30f, 10f), Color.black, 10f, 0.5f);
        p.Fill(48, 20, 48, (x, y) => Ellipse(x, y, 30f, 10f), Color.black.WithAlpha(0.4f));
        return p.ToTexture("map.shadow");
    }
}
