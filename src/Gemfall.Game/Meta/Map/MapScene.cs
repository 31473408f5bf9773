using System.Globalization;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// Builds the level map in a world: a camera when there is none, the cavern with its walls, crystals and
/// sparkles, one marker for each level the game ships ("Levels/1", "Levels/2", … up to the first missing one)
/// on a winding path of glowing stones, the character on the latest open level, and the scrolling view.
/// Register it as a scene with <c>world.Scenes.Register("map", w => MapScene.Build(w));</c>.
/// </summary>
public static class MapScene
{
    /// <summary>Up the map from one level to the next, in world units.</summary>
    public const float LevelSpacing = 1.9f;

    /// <summary>How far the path swings to either side.</summary>
    public const float PathSwing = 2.05f;

    /// <summary>Turn of the path per level, in radians.</summary>
    public const float PathTurn = 0.78f;

    public const float StoneSpacing = 0.27f;

    /// <summary>
    /// Paints the map's pictures on a worker thread (about a quarter of a second, once per process), so the
    /// first showing of the map does not wait for them. Optional: the first build paints them otherwise.
    /// </summary>
    public static Task PrepareArt() => Task.Run(() => _ = MapArt.Instance);

    /// <summary>Counts the shipped levels: "Levels/1", "Levels/2", … until one is missing.</summary>
    public static int CountLevels(IResources resources, int limit = 10_000)
    {
        ArgumentNullException.ThrowIfNull(resources);
        int n = 0;
        while (n < limit && resources.LoadText("Levels/" + (n + 1).ToString(CultureInfo.InvariantCulture)) != null) n++;
        return n;
    }

    /// <summary>Where level <paramref name="number"/> (from 1) stands on the map.</summary>
    public static Vector3 LevelPosition(int number) =>
        new(PathSwing * MathF.Sin((number - 1) * PathTurn), (number - 1) * LevelSpacing, 0f);

    /// <summary>Builds the map (and a camera if the world has none) and shows it refreshed from the store.</summary>
    public static LevelsMap Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        MapSounds.Register(world.Services.Audio);
        var art = MapArt.Instance;
        if (world.MainCamera == null)
        {
            var cameraNode = new Node(world, "Main Camera") { localPosition = new Vector3(0f, 0f, -10f) };
            var camera = cameraNode.AddComponent<Camera>();
            camera.backgroundColor = MapArt.SkyTop;
            camera.orthographicSize = MapCamera.ViewSize(world);
        }

        int count = CountLevels(world.Services.Resources);
        var root = new Node(world, "LevelsMap");
        // Everything is put together before the map first wakes, so it refreshes once, complete.
        root.SetActive(false);
        var map = root.AddComponent<LevelsMap>();
        map.Count = count;

        float top = Math.Max(0, count - 1) * LevelSpacing;
        // Wall to wall: the view hardly swings sideways on a tall window, and centres on a wide one.
        var bounds = new MapRect(-4.1f, -2.4f, 4.1f, top + 3.6f);
        var rnd = new Random(2026);
        BuildCavern(root, art, bounds, rnd, art.CavernOf(count) + 1);

        var points = new List<Vector3>();
        for (int i = 1; i <= count; i++) points.Add(LevelPosition(i));
        var levels = new List<MapLevel>();
        for (int i = 1; i <= count; i++) levels.Add(BuildMarker(root, art, i, points[i - 1]));
        BuildPath(root, art, points, levels);
        BuildFloorCrystals(root, art, points, rnd);

        var character = BuildCharacter(root, art);
        var mover = character.AddComponent<WaypointsMover>();
        mover.Waypoints.AddRange(points);
        map.WaypointsMover = mover;

        var cameraHolder = new Node(world, "MapCamera", root);
        var mapCamera = cameraHolder.AddComponent<MapCamera>();
        mapCamera.Bounds = bounds;
        map.MapCamera = mapCamera;
        root.AddComponent<MapPointer>().MapCamera = mapCamera;

        map.IsGenerated = true;
        map.InvalidateLevels();
        root.SetActive(true);
        return map;
    }

    private static Node Sprite(Node parent, string name, Sprite sprite, Vector2 at, Vector2 size, int order, Color? tint = null)
    {
        var n = new Node(parent.world, name, parent) { localPosition = new Vector3(at, 0f) };
        var sr = n.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.drawSize = size;
        sr.sortingOrder = order;
        if (tint is { } c) sr.color = c;
        return n;
    }

    private static float Next(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    /// <summary>Where cavern <paramref name="cavern"/> begins: halfway between its first level and the one before.</summary>
    public static float CavernStart(int cavern) => (cavern * MapArt.LevelsPerCavern - 0.5f) * LevelSpacing;

    private static int CavernAt(MapArt art, float y) => art.CavernOf((int)MathF.Floor(y / LevelSpacing + 0.5f) + 1);

    /// <summary>
    /// Lays <paramref name="tile"/>-high copies of each cavern's picture from the start of that cavern to the start
    /// of the next, the last copy squeezed to fit, so a cavern's sky and walls end where the next one's begin.
    /// </summary>
    private static void Tile(int caverns, float from, float to, float tile, Action<int, float, float, int> place)
    {
        int k = 0;
        for (int c = 0; c < caverns; c++)
        {
            float y0 = c == 0 ? from : CavernStart(c), y1 = c == caverns - 1 ? to : CavernStart(c + 1);
            for (float y = y0; y < y1 - 0.01f; y += tile, k++)
            {
                float h = MathF.Min(tile, y1 - y);
                place(c, y + h / 2f, h, k);
            }
        }
    }

    private static void BuildCavern(Node root, MapArt art, MapRect bounds, Random rnd, int caverns)
    {
        var cavern = new Node(root.world, "Cavern", root);
        // The sky in screen-high bands, every other one mirrored, so light and dark take turns as the map scrolls.
        const float band = 14f;
        Tile(caverns, bounds.MinY - 2f, bounds.MaxY + 2f, band, (c, y, h, k) =>
        {
            var n = Sprite(cavern, "Sky" + k, art.Caverns[c].Sky, new Vector2(0f, y), new Vector2(30f, h + 0.05f), -100);
            n.GetComponent<SpriteRenderer>()!.flipY = k % 2 == 0;
        });

        for (float y = bounds.MinY; y < bounds.MaxY; y += Next(rnd, 3.5f, 5.5f))
        {
            bool teal = rnd.Next(4) == 0;
            var tint = (teal ? MapArt.Teal : art.Caverns[CavernAt(art, y)].Haze).WithAlpha(teal ? Next(rnd, 0.08f, 0.13f) : Next(rnd, 0.12f, 0.22f));
            float s = Next(rnd, 5f, 9f);
            Sprite(cavern, "Haze", art.Haze, new Vector2(Next(rnd, -3f, 3f), y), new Vector2(s, s * 0.8f), -95, tint);
        }

        int sparkles = (int)(bounds.Height * 2.6f);
        for (int i = 0; i < sparkles; i++)
        {
            float s = Next(rnd, 0.1f, 0.34f);
            float alpha = Next(rnd, 0.35f, 1f);
            var n = Sprite(cavern, "Sparkle", art.Sparkle, new Vector2(Next(rnd, -4.2f, 4.2f), Next(rnd, bounds.MinY, bounds.MaxY)), new Vector2(s, s), -90,
                Color.white.WithAlpha(alpha));
            // Only the bigger ones twinkle; the rest is a calm field of stars.
            if (s > 0.22f)
            {
                var tw = n.AddComponent<MapTwinkle>();
                tw.BaseAlpha = alpha;
                tw.Speed = Next(rnd, 1f, 2.6f);
                tw.Phase = Next(rnd, 0f, 6.28f);
            }
        }

        // Rock walls on both sides, with solid rock beyond them for wide windows.
        var wallSize = art.Wall.WorldSize;
        Tile(caverns, bounds.MinY - 3f, bounds.MaxY + 3f, wallSize.Y, (c, cy, h, w) =>
        {
            Sprite(cavern, "WallLeft" + w, art.Caverns[c].Wall, new Vector2(-3.6f, cy), new Vector2(wallSize.X, h), -70);
            var right = Sprite(cavern, "WallRight" + w, art.Caverns[c].Wall, new Vector2(3.6f, cy), new Vector2(wallSize.X, h), -70);
            right.GetComponent<SpriteRenderer>()!.flipX = true;
        });

        // Between two caverns a shelf of rock: the floor of the one above over the ceiling of the one below, each
        // in its own cavern's rock and rim light.
        var shelf = art.Floor.WorldSize;
        for (int next = 1; next < caverns; next++)
        {
            float y = CavernStart(next);
            Sprite(cavern, "CavernFloor" + next, art.Caverns[next].Floor, new Vector2(0f, y + shelf.Y / 2f - 0.55f), shelf, -65);
            var ceiling = Sprite(cavern, "CavernCeiling" + next, art.Caverns[next - 1].Floor, new Vector2(0f, y - shelf.Y / 2f + 0.55f), shelf, -65);
            ceiling.GetComponent<SpriteRenderer>()!.flipY = true;
        }

        float h = bounds.Height + 12f;
        Sprite(cavern, "RockLeft", art.Rock, new Vector2(-3.6f - wallSize.X / 2f - 5f + 0.02f, bounds.Center.Y), new Vector2(10f, h), -71);
        Sprite(cavern, "RockRight", art.Rock, new Vector2(3.6f + wallSize.X / 2f + 5f - 0.02f, bounds.Center.Y), new Vector2(10f, h), -71);

        // The floor of the cavern under the first level, and the heart of the mine above the last one.
        var floorSize = art.Floor.WorldSize;
        Sprite(cavern, "Floor", art.Floor, new Vector2(0f, bounds.MinY + floorSize.Y / 2f - 0.35f), floorSize, -65);
        Sprite(cavern, "Rock", art.Rock, new Vector2(0f, bounds.MinY - 0.35f - 4f + 0.02f), new Vector2(20f, 8f), -66);
        float heartY = bounds.MaxY - 1.2f;
        Sprite(cavern, "HeartGlow", art.Haze, new Vector2(0f, heartY), new Vector2(7f, 5.5f), -94, MapArt.Gems[5].WithAlpha(0.45f));
        Sprite(cavern, "Heart", art.Crystals[5], new Vector2(0f, heartY), new Vector2(2.4f, 2.4f), -58);
        Sprite(cavern, "HeartLeft", art.Crystals[4], new Vector2(-1.25f, heartY - 0.35f), new Vector2(1.3f, 1.3f), -59).localRotation = -24f;
        Sprite(cavern, "HeartRight", art.Crystals[0], new Vector2(1.25f, heartY - 0.35f), new Vector2(1.3f, 1.3f), -59).localRotation = 24f;

        // Crystals grow out of the walls, leaning into the cavern.
        int c = 0;
        for (float y = bounds.MinY + 1f; y < bounds.MaxY; y += Next(rnd, 2.2f, 3.6f), c++)
        {
            bool left = c % 2 == 0;
            float s = Next(rnd, 0.9f, 1.35f);
            var gem = art.Crystals[rnd.Next(art.Crystals.Length)];
            var n = Sprite(cavern, "WallCrystal", gem, new Vector2(left ? -3.35f : 3.35f, y), new Vector2(s, s), -60);
            n.localRotation = left ? -38f : 38f;
        }
    }

    private static void BuildFloorCrystals(Node root, MapArt art, List<Vector3> points, Random rnd)
    {
        // Small clusters in the bays the path leaves free, where it swings to the other side.
        var floor = new Node(root.world, "FloorCrystals", root);
        for (int i = 2; i < points.Count; i += 3)
        {
            var p = points[i];
            if (MathF.Abs(p.X) < 1.4f) continue;
            float x = -MathF.Sign(p.X) * Next(rnd, 1.9f, 2.5f);
            float s = Next(rnd, 0.55f, 0.8f);
            Sprite(floor, "Crystal", art.Crystals[rnd.Next(art.Crystals.Length)], new Vector2(x, p.Y + Next(rnd, -0.3f, 0.3f)), new Vector2(s, s), -55);
        }
    }

    private static void BuildPath(Node root, MapArt art, List<Vector3> points, List<MapLevel> levels)
    {
        var path = new Node(root.world, "Path", root);
        var curve = new WaypointsMover();
        curve.Waypoints.AddRange(points);
        for (int seg = 0; seg + 1 < points.Count; seg++)
        {
            // Walk the curve in small steps and drop a stone every StoneSpacing of its length, clear of the markers.
            var stones = levels[seg + 1].PathIn;
            var last = points[seg];
            float carried = StoneSpacing * 0.5f;
            const int steps = 60;
            for (int k = 1; k <= steps; k++)
            {
                var p = curve.PointOnSegment(seg, seg + 1, k / (float)steps);
                carried += Vector3.Distance(p, last);
                last = p;
                if (carried < StoneSpacing) continue;
                carried = 0f;
                if (Vector3.Distance(p, points[seg]) < 0.6f || Vector3.Distance(p, points[seg + 1]) < 0.6f) continue;
                var n = Sprite(path, "Stone", art.StoneDim, new Vector2(p.X, p.Y), new Vector2(0.27f, 0.27f), -20);
                stones.Add(n.GetComponent<SpriteRenderer>()!);
            }
        }
    }

    private static MapLevel BuildMarker(Node root, MapArt art, int number, Vector3 at)
    {
        var world = root.world;
        var n = new Node(world, "Level" + number.ToString(CultureInfo.InvariantCulture), root) { localPosition = at };
        var stone = n.AddComponent<SpriteRenderer>();
        stone.sprite = art.MarkerOpen;
        stone.drawSize = new Vector2(1.25f, 1.25f);
        n.AddComponent<Collider2D>().size = new Vector2(1.05f, 1.05f);
        var level = n.AddComponent<MapLevel>();
        level.Number = number;
        level.PathPivot = at;
        level.Stone = stone;
        level.OpenSprite = art.MarkerOpen;
        level.LockedSprite = art.MarkerLocked;

        // The lock is a badge at the marker's foot (the goal icon has the other corner), so a locked level's number stays readable.
        level.Lock = Sprite(n, "Lock", art.Lock, new Vector2(-0.36f, -0.36f), new Vector2(0.4f, 0.4f), 6);

        var holder = new Node(world, "Number", n);
        var labelNode = new Node(world, "Label", holder) { size = new Vector2(110f, 60f), sortingOrder = 5 };
        var label = labelNode.AddComponent<Label>();
        label.fontSize = 40f;
        label.bold = true;
        label.color = Color.white;
        label.outlineColor = MapArt.TitleOutline;
        label.outlineWidth = 3f;
        label.wrap = false;
        labelNode.AddComponent<MapLevelNumber>();
        level.NumberHoster = holder;

        var stars = new Node(world, "StarsHoster", n) { localPosition = new Vector3(0f, 0.66f, 0f) };
        var slots = new Node(world, "Slots", stars);
        Vector2[] starAt = { new(-0.36f, -0.05f), new(0f, 0.07f), new(0.36f, -0.05f) };
        var starNodes = new Node[3];
        for (int i = 0; i < 3; i++)
        {
            float s = i == 1 ? 0.42f : 0.36f;
            Sprite(slots, "Slot" + (i + 1), art.StarEmpty, starAt[i], new Vector2(s, s), 3);
            starNodes[i] = Sprite(stars, "Star" + (i + 1), art.StarFull, starAt[i], new Vector2(s, s), 4);
        }
        level.StarsHoster = stars;
        level.StarSlots = slots;
        level.Star1 = starNodes[0];
        level.Star2 = starNodes[1];
        level.Star3 = starNodes[2];

        var solid = new Node(world, "SolidStarsHoster", n) { localPosition = new Vector3(0f, 0.66f, 0f) };
        var plaques = new Node[4];
        for (int i = 0; i < 4; i++) plaques[i] = Sprite(solid, "SolidStars" + i, art.SolidStars[i], Vector2.Zero, new Vector2(1.1f, 0.4f), 3);
        level.SolidStarsHoster = solid;
        level.SolidStars0 = plaques[0];
        level.SolidStars1 = plaques[1];
        level.SolidStars2 = plaques[2];
        level.SolidStars3 = plaques[3];
        level.UpdateStarsType(StarsType.Separated);

        var icon = Sprite(n, "TargetIcon", art.Targets[0], new Vector2(0.44f, -0.4f), new Vector2(0.42f, 0.42f), 6);
        var iconRenderer = icon.GetComponent<SpriteRenderer>()!;
        iconRenderer.sprite = null;
        var target = icon.AddComponent<MapTargetIcon>();
        for (int i = 0; i < 5; i++) target.targetSprite[i] = art.Targets[i];
        level.TargetIcon = iconRenderer;
        return level;
    }

    private static Node BuildCharacter(Node root, MapArt art)
    {
        var world = root.world;
        var character = new Node(world, "Character", root);
        var glow = Sprite(character, "Glow", art.MarkerGlow, Vector2.Zero, new Vector2(1.75f, 1.75f), -6);
        Sprite(character, "Shadow", art.Shadow, new Vector2(0f, 0.53f), new Vector2(0.62f, 0.26f), 8);
        var rest = new Vector3(0f, 0.5f, 0f);
        var body = Sprite(character, "Body", art.Character, new Vector2(rest.X, rest.Y), new Vector2(0.78f, 0.975f), 10);
        var look = character.AddComponent<MapCharacterLook>();
        look.Body = body;
        look.Glow = glow;
        look.BodyRest = rest;
        return character;
    }
}
