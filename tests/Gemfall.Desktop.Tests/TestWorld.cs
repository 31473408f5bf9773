using Gemfall.Engine;

namespace Gemfall.Desktop.Tests;

/// <summary>A headless world with a window of the given size, silent audio and a log the test can read.</summary>
internal sealed class TestWorld : IDisposable
{
    public World World { get; }
    public GameLoop Loop { get; }
    public SilentAudio Audio { get; } = new();
    public RecordingLog Log { get; } = new();

    public TestWorld(int width = 540, int height = 960)
    {
        World = new World(new Services { Audio = Audio, Log = Log });
        World.ScreenWidth = width;
        World.ScreenHeight = height;
        World.MakeCurrent();
        Loop = new GameLoop(World);
    }

    public void Frame() => Loop.Tick(1f / 60f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>The active node at a path of names, as a replay script's tap finds it.</summary>
    public Node Find(string path) =>
        Desktop.Scripting.ScriptRunner.FindActive(World, path) ?? throw new Xunit.Sdk.XunitException($"no active node '{path}'");

    /// <summary>Presses and releases the pointer on the centre of a node, a frame each.</summary>
    public void Click(Node node)
    {
        var p = UiRect.ScreenCentre(node);
        World.Input.FeedPointerDown(p.X, p.Y);
        Frame();
        World.Input.FeedPointerUp(p.X, p.Y);
        Frame();
    }

    public void Click(string path) => Click(Find(path));

    /// <summary>Runs frames, in real time since a server answers on its own threads, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what, double timeoutSeconds = 30)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(timeoutSeconds)) throw new TimeoutException("Timed out waiting for " + what);
            Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => World.Dispose();
}
