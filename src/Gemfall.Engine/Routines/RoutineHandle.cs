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
    internal bool InFixedSteps;
    // A handle of a routine started without one for the caller (RunCoroutine): nobody outside the scheduler holds
    // it, so once the routine has ended and no list of the scheduler still names it, it serves the next such start.
    internal bool Reusable;
    // Still in the scheduler's list of started routines (a reusable handle goes back only once it is not).
    internal bool Listed;
    // Counts the lives of a reusable handle, so a RoutineRef of an earlier life sees its routine as ended.
    internal int Generation;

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
/// Names a routine started with <see cref="Behaviour.RunCoroutine"/>: it can be asked whether that routine still
/// runs and can stop it, but not waited on. The scheduler reuses the handle behind it once the routine has ended,
/// which a reference of an earlier life notices, so a stale one answers "not running" and stops nothing.
/// </summary>
public readonly struct RoutineRef
{
    private readonly RoutineHandle? _handle;
    private readonly int _generation;

    internal RoutineRef(RoutineHandle handle)
    {
        _handle = handle;
        _generation = handle.Generation;
    }

    public bool IsRunning => _handle is { } h && h.Generation == _generation && h.IsRunning;

    public void Stop()
    {
        if (IsRunning) _handle!.Stop();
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

    /// <summary>Makes the room for nested routines now, so the first routine of this handle to nest one makes nothing.</summary>
    public void MakeRoom() => _nested ??= new Stack<System.Collections.IEnumerator>(4);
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
