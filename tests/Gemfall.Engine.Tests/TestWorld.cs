/*
 * Builds a world whose services are given just the recording log, makes it current, then wraps it
 * in the loop that Tick, RunFor and RunUntil drive. The owner must dispose it, which disposes the
 * world.
 */
namespace Gemfall.Engine.Tests;

/// <summary>A headless world with a recording log and a loop, current on the test's thread.</summary>
public sealed class TestWorld : IDisposable
{
    public World World { get; }
    public GameLoop Loop { get; }
    public RecordingLog Log { get; } = new();

    public TestWorld()
    {
        World = new World(new Services { Log = Log });
        // Camera.main and Physics2D.OverlapPoint are static and are passed no world, so tests that
        // use them rely on this.
        World.MakeCurrent();
        Loop = new GameLoop(World);
    }

    public void Tick(float dt = 1f / 60f) => Loop.Tick(dt);
    public void RunFor(float seconds, float step = 1f / 60f) => Loop.RunFor(seconds, step);
    public bool RunUntil(Func<bool> condition, float timeout, float step = 1f / 60f) => Loop.RunUntil(condition, timeout, step);

    public Node Node(string name, Node? parent = null) => new(World, name, parent);

    public void Dispose() => World.Dispose();
}
