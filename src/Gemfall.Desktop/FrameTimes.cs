using System.Diagnostics;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// CPU times of one step of a frame (the world's update, or the draw submission), kept in a buffer made once so
/// that measuring allocates nothing per frame; median, 99th percentile and maximum are worked out at the end.
/// Frames beyond the buffer's size are counted but not timed.
/// </summary>
internal sealed class FrameTimes
{
    private readonly long[] _ticks;
    private int _count;
    private long _started;

    public FrameTimes(int capacity) => _ticks = new long[capacity];

    public int Count => _count;

    public void Begin() => _started = Stopwatch.GetTimestamp();

    public void End()
    {
        long elapsed = Stopwatch.GetTimestamp() - _started;
        if (_count < _ticks.Length) _ticks[_count++] = elapsed;
    }

    /// <summary>"median 0.81 ms, p99 2.10 ms, max 3.40 ms" of the frames timed, or a note that there were none.</summary>
    public string Summary()
    {
        if (_count == 0) return "no frames timed";
        var sorted = _ticks.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        long At(double q) => sorted[Math.Min(_count - 1, (int)Math.Ceiling(q * _count) - 1)];
        return FormattableString.Invariant($"median {Ms(At(0.5)):F2} ms, p99 {Ms(At(0.99)):F2} ms, max {Ms(sorted[^1]):F2} ms");
    }
}

/// <summary>
/// The clock's counts of time it could not give the game (frames cut to the longest frame, fixed steps beyond a
/// frame's limit), taken when measuring begins so the report separates the run from the start-up before it.
/// </summary>
internal readonly record struct ClockDrops(long SlowFrames, long DroppedFixedSteps)
{
    public static ClockDrops Of(Clock clock) => new(clock.SlowFrames, clock.DroppedFixedSteps);

    /// <summary>"clock: 0 slow frames (over 333 ms, cut) and 0 fixed steps dropped (over 8 in a frame) after warm-up; 1 and 8 since start".</summary>
    public static string Summary(Clock clock, ClockDrops atWarmUp) =>
        FormattableString.Invariant($"clock: {clock.SlowFrames - atWarmUp.SlowFrames} slow frames (over {clock.MaximumDeltaTime * 1000:F0} ms, cut) and ") +
        FormattableString.Invariant($"{clock.DroppedFixedSteps - atWarmUp.DroppedFixedSteps} fixed steps dropped (over {clock.MaximumFixedStepsPerFrame} in a frame) after warm-up; ") +
        FormattableString.Invariant($"{clock.SlowFrames} and {clock.DroppedFixedSteps} since start");
}
