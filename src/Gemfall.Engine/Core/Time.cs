namespace Gemfall.Engine;

/// <summary>Game-side view of the current world's clock, in the shape game code expects.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    /// <summary>Scale of game time; 0 freezes timed waits and fixed steps while frame waits still run.</summary>
    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static float time => (float)C.GameTime;
    public static double timeAsDouble => C.GameTime;
    public static float deltaTime => C.DeltaTime;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static long frameCount => C.FrameCount;
}
