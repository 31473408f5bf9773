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

    public void Dispose() => World.Dispose();
}
