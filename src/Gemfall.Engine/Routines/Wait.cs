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

    /// <summary>Resume once <paramref name="seconds"/> of unscaled (real) time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait { Duration = seconds };

    /// <summary>Resume on the first frame on which the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait { Condition = condition, Expect = true };

    /// <summary>Resume on the first frame on which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait { Condition = condition, Expect = false };

    internal sealed class FrameWait : Wait { }
    internal sealed class FixedStepWait : Wait { }
    internal sealed class SecondsWait : Wait { public float Duration; }
    internal sealed class RealSecondsWait : Wait { public float Duration; }
    internal sealed class ConditionWait : Wait { public Func<bool> Condition = null!; public bool Expect; }
}
