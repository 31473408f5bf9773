namespace Gemfall.Engine;

/// <summary>
/// What a routine can yield. <c>yield return null</c> is the same as <see cref="Frame"/>; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a <see cref="RoutineHandle"/>
/// waits until that routine ends.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume on the next frame, whatever the time scale.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume right after the next fixed step (which does not come while game time is stopped).</summary>
    public static readonly Wait FixedStep = new FixedStepWait();

    [ThreadStatic] private static SecondsWait? _seconds;

    /// <summary>
    /// Resume once <paramref name="seconds"/> of game time have passed. The scheduler reads the value when it
    /// is yielded, so one instance per thread is reused and waiting allocates nothing.
    /// </summary>
    public static Wait Seconds(float seconds)
    {
        var w = _seconds ??= new SecondsWait();
        w.Duration = seconds;
        return w;
    }

    [ThreadStatic] private static FramesWait? _frames;

    /// <summary>
    /// Resume on the <paramref name="count"/>th frame from now (1 is the same as <see cref="Frame"/>; 0 goes on
    /// at once). Like <see cref="Seconds"/>, one instance per thread is reused.
    /// </summary>
    public static Wait Frames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var w = _frames ??= new FramesWait();
        w.Count = count;
        return w;
    }

    /// <summary>Resume once <paramref name="seconds"/> of unscaled (real) time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait { Duration = seconds };

    /// <summary>Resume on the first frame on which the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait { Condition = condition, Expect = true };

    /// <summary>
    /// Resume on the first frame on which the condition holds, or once <paramref name="timeoutSeconds"/> of game
    /// time have passed without it (like <see cref="Seconds"/>, frozen while game time is stopped). Keep the
    /// returned wait to ask afterwards whether it <see cref="TimedWait.TimedOut"/>.
    /// </summary>
    public static TimedWait Until(Func<bool> condition, float timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (timeoutSeconds < 0f || float.IsNaN(timeoutSeconds)) throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "A time-out is zero or more seconds.");
        return new TimedWait(condition, timeoutSeconds);
    }

    /// <summary>Resume on the first frame on which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait { Condition = condition, Expect = false };

    /// <summary>A condition wait with a time-out; <see cref="TimedOut"/> tells the routine which ended it.</summary>
    public sealed class TimedWait : Wait
    {
        internal readonly Func<bool> Condition;
        internal readonly float Timeout;

        internal TimedWait(Func<bool> condition, float timeout)
        {
            Condition = condition;
            Timeout = timeout;
        }

        /// <summary>True when the time-out ended the wait before the condition held.</summary>
        public bool TimedOut { get; internal set; }
    }

    internal sealed class FrameWait : Wait { }
    internal sealed class FramesWait : Wait { public int Count; }
    internal sealed class FixedStepWait : Wait { }
    internal sealed class SecondsWait : Wait { public float Duration; }
    internal sealed class RealSecondsWait : Wait { public float Duration; }
    internal sealed class ConditionWait : Wait { public Func<bool> Condition = null!; public bool Expect; }
}
