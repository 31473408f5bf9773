namespace Gemfall.Engine;

/// <summary>A started routine. Stopping it ends it at once; a stopped or finished routine never runs again.</summary>
public sealed class RoutineHandle
{
    internal readonly RoutineScheduler Scheduler;
    internal RoutineHandle(RoutineScheduler scheduler, Behaviour? owner)
    {
        Scheduler = scheduler;
        Owner = owner;
    }

    internal Behaviour? Owner;
    internal readonly Stack<System.Collections.IEnumerator> Stack = new(4);
    internal WaitKind Kind;
    internal double WakeTime;
    internal Func<bool>? Condition;
    internal bool ConditionExpect;
    internal RoutineHandle? Awaited;

    public bool IsRunning { get; internal set; }

    /// <summary>Raised once when the routine ends, by finishing or by being stopped.</summary>
    public event Action? Completed;

    public void Stop() => Scheduler.Stop(this);

    internal void RaiseCompleted()
    {
        var c = Completed;
        Completed = null;
        c?.Invoke();
    }
}

internal enum WaitKind : byte
{
    None,
    Frame,
    FixedStep,
    GameTime,
    RealTime,
    Condition,
    Routine,
}
