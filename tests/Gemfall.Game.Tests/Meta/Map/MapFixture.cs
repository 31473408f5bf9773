using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.Tests.Meta.Map;

/// <summary>
/// A world on a manual clock with a memory store, a recording log and a folder of level files of its own, for
/// building the map exactly as the game does.
/// </summary>
internal sealed class MapFixture : IDisposable
{
    public const string PlainLevel = "MODE 0\nSIZE 9/9\nLIMIT 0/30\nCOLOR LIMIT 4\nSTARS 100/200/300\n";

    private readonly string _folder;

    public World World { get; }
    public GameLoop Loop { get; }
    public MemoryStore Store { get; } = new();
    public RecordingLog Log { get; } = new();
    public LevelsMap? Map { get; private set; }

    /// <summary>A world whose resources hold the given level files, by number.</summary>
    public MapFixture(IReadOnlyDictionary<int, string> levels)
    {
        _folder = Path.Combine(Path.GetTempPath(), "gemfall-map-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "Levels"));
        foreach (var (number, text) in levels) File.WriteAllText(Path.Combine(_folder, "Levels", number + ".txt"), text);
        World = new World();
        World.Services.Store = Store;
        World.Services.Log = Log;
        World.Services.Resources = new FileResources(_folder);
        World.MakeCurrent();
        Loop = new GameLoop(World);
    }

    /// <summary>A world with <paramref name="count"/> plain levels.</summary>
    public static MapFixture WithLevels(int count) =>
        new(Enumerable.Range(1, count).ToDictionary(n => n, _ => PlainLevel));

    public static MapFixture Built(int count)
    {
        var f = WithLevels(count);
        f.Build();
        return f;
    }

    public LevelsMap Build()
    {
        Map = MapScene.Build(World);
        Loop.Tick(0f);
        return Map;
    }

    public void SetStars(int level, int stars) => Store.SetInt(PrefsMapProgressManager.GetLevelKey(level), stars);

    public Vector3 CharacterPosition => Map!.WaypointsMover!.node.localPosition;

    public Vector2 CameraPosition => Map!.MapCamera!.Position;

    /// <summary>A press and a release on the middle of marker <paramref name="number"/>, one frame apart.</summary>
    public void Tap(int number)
    {
        var at = World.MainCamera!.WorldToScreenPoint(new Vector2(Map!.GetLevel(number)!.node.position.X, Map.GetLevel(number)!.node.position.Y));
        World.Input.FeedPointerMove(at.X, at.Y);
        Loop.Tick(1f / 60f);
        World.Input.FeedPointerDown(at.X, at.Y);
        Loop.Tick(1f / 60f);
        World.Input.FeedPointerUp(at.X, at.Y);
        Loop.Tick(1f / 60f);
    }

    /// <summary>Drags the pointer from <paramref name="from"/> by <paramref name="by"/> window pixels in small steps.</summary>
    public void Drag(Vector2 from, Vector2 by, int steps = 20)
    {
        World.Input.FeedPointerDown(from.X, from.Y);
        Loop.Tick(1f / 60f);
        for (int i = 1; i <= steps; i++)
        {
            var p = from + by * (i / (float)steps);
            World.Input.FeedPointerMove(p.X, p.Y);
            Loop.Tick(1f / 60f);
        }
        var end = from + by;
        World.Input.FeedPointerUp(end.X, end.Y);
        Loop.Tick(1f / 60f);
    }

    public IEnumerable<string> Messages => Log.Lines.Select(l => l.Message);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
