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
    internal RoutineStack Stack; // a mutable struct: called on the field itself, never copied
    internal WaitKind Kind;
    internal double WakeTime;
    internal Func<bool>? Condition;
    internal bool ConditionExpect;
    internal int FramesLeft;
    internal bool ReportedUnknownYield;
    // The awaited RoutineHandle or the Wait.TimedWait in progress: one field for both keeps every started
    // routine as small as it was before time-outs existed.
    internal object? WaitingOn;
    // Start order: routines due in the same frame are resumed in it.
    internal long Sequence;
    // Which of its timed waits the queue's entry is for; an entry with an older stamp is stale.
    internal int TimedStamp;
    internal bool InEachFrame;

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

/// <summary>
/// The routines a routine is running, innermost on top. Most routines never yield a nested one, so the outermost
/// is kept in a field and a stack is made only for nested ones: a started routine used to make a stack and its
/// array every time, and the board starts thousands of routines a minute.
/// </summary>
internal struct RoutineStack
{
    private System.Collections.IEnumerator? _outermost;
    private Stack<System.Collections.IEnumerator>? _nested;

    public readonly int Count => _outermost is null ? 0 : 1 + (_nested?.Count ?? 0);

    public void Push(System.Collections.IEnumerator routine)
    {
        if (_outermost is null)
        {
            _outermost = routine;
        }
        else
        {
            (_nested ??= new Stack<System.Collections.IEnumerator>(4)).Push(routine);
        }
    }

    public readonly System.Collections.IEnumerator Peek() =>
        _nested is { Count: > 0 } ? _nested.Peek() : _outermost ?? throw new InvalidOperationException("The routine stack is empty.");

    public void Pop()
    {
        if (_nested is { Count: > 0 })
        {
            _nested.Pop();
        }
        else if (_outermost is null)
        {
            throw new InvalidOperationException("The routine stack is empty.");
        }
        else
        {
            _outermost = null;
        }
    }

    public void Clear()
    {
        _outermost = null;
        _nested?.Clear();
    }
}

internal enum WaitKind : byte
{
    None,
    Frame,
    Frames,
    FixedStep,
    GameTime,
    RealTime,
    Condition,
    ConditionOrTimeout,
    Routine,
}
