using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;
using Gemfall.Game.Presentation;

namespace Gemfall.Benchmarks;

/// <summary>
/// The whole game headless on a 540 × 960 screen, a level started from the map the way a player starts it
/// (Play on the start screen, a tap on the level's marker, Play on the start menu) and then left alone.
/// The player's store is the one the screenshot scripts use (lives full, some gems, the first levels won).
/// </summary>
public sealed class MapPlayWorld : IDisposable
{
    private MapPlayWorld(World world, GameLoop loop)
    {
        World = world;
        Loop = loop;
    }

    public World World { get; }

    public GameLoop Loop { get; }

    /// <summary>Builds the game, starts <paramref name="level"/> from the map and runs <paramref name="settleSeconds"/> of idle play.</summary>
    public static MapPlayWorld LevelFromMap(int level, float settleSeconds)
    {
        var store = new MemoryStore();
        store.SetInt("Lauched", 1);
        store.SetInt("Lifes", 5);
        store.SetInt("Gems", 20);
        store.SetInt("Music", 1);
        store.SetInt("Sound", 1);
        int[] stars = [3, 2, 3, 1, 2, 1];
        for (int i = 0; i < stars.Length; i++) store.SetInt(InitScript.GetLevelKey(i + 1), stars[i]);

        var world = new World(new Services { Store = store, Audio = new SilentAudio(), Log = new RecordingLog() }) { ScreenWidth = 540, ScreenHeight = 960 };
        world.MakeCurrent();
        var loop = new GameLoop(world);
        var run = new MapPlayWorld(world, loop);
        GemfallApp.Install(world);
        loop.Tick(BenchWorlds.Frame);
        run.Click(UiRect.ScreenCentre(run.FindActive("Play")));
        loop.RunFor(1.5f, BenchWorlds.Frame);
        BoardArt.PaintInBackground().Wait();

        Node marker = LevelsMap.Instance!.node.Find("Level" + level.ToString(CultureInfo.InvariantCulture))
            ?? throw new InvalidOperationException($"no marker for level {level}");
        run.Click(world.MainCamera!.WorldToScreenPoint(new Vector2(marker.position.X, marker.position.Y)));
        loop.RunFor(0.8f, BenchWorlds.Frame);
        Node menu = Menus.Find("MenuPlay") ?? throw new InvalidOperationException("no start menu");
        if (!menu.activeInHierarchy) throw new InvalidOperationException($"the tap on level {level} did not open the start menu");
        run.Click(UiRect.ScreenCentre(menu.Find("Image/Play")!));
        loop.RunFor(settleSeconds, BenchWorlds.Frame);
        LevelManager board = LevelManager.THIS!;
        if (board.gameStatus != GameState.Playing || board.currentLevel != level)
        {
            throw new InvalidOperationException($"level {level} is not in play after {settleSeconds} s: {board.gameStatus}, level {board.currentLevel}");
        }

        return run;
    }

    public void Dispose() => World.Dispose();

    private void Click(Vector2 at)
    {
        World.Input.FeedPointerDown(at.X, at.Y);
        Loop.Tick(BenchWorlds.Frame);
        World.Input.FeedPointerUp(at.X, at.Y);
        Loop.Tick(BenchWorlds.Frame);
    }

    private Node FindActive(string name)
    {
        foreach (Canvas canvas in World.CanvasList)
        {
            if (canvas.node.activeInHierarchy && canvas.node.FindDeep(name) is { activeInHierarchy: true } n)
            {
                return n;
            }
        }

        throw new InvalidOperationException($"no active '{name}'");
    }

    /// <summary>Every behaviour in the world's trees (active or not).</summary>
    public List<Behaviour> AllBehaviours()
    {
        var all = new List<Behaviour>();
        void Walk(Node n)
        {
            foreach (Behaviour b in n.Behaviours) all.Add(b);
            foreach (Node c in n.Children) Walk(c);
        }

        foreach (Node root in World.RootNodes) Walk(root);
        return all;
    }

    /// <summary>
    /// The labels the host would draw this frame (active, enabled, non-empty), by their text version: a label
    /// whose version moves between frames is laid out again by the host's text renderer, which allocates.
    /// </summary>
    public Dictionary<Label, int> DrawnLabelVersions()
    {
        var versions = new Dictionary<Label, int>();
        foreach (Behaviour b in AllBehaviours())
        {
            if (b is Label { isActiveAndEnabled: true } l && l.text.Length > 0) versions[l] = l.Version;
        }

        return versions;
    }

    /// <summary>A node's place in its tree, for reports.</summary>
    public static string PathOf(Node n) => n.parent is null ? n.name : PathOf(n.parent) + "/" + n.name;
}
