using System.Collections;

namespace Gemfall.Engine;

/// <summary>
/// Cooperative routines of one world. A routine runs until it yields, then sleeps until its wait is over.
/// A routine started during a frame takes its first step at once (as the caller expects), and is then
/// resumed by the loop. Errors in a routine end that routine and are logged.
/// </summary>
/// <remarks>
/// Routines waiting on game time sit in a queue ordered by when they are due, so a frame looks only at those due
/// and at the routines that wait frame by frame (a frame, a condition, real time, another routine), and a fixed step
/// only at those waiting on a step, not at every routine of the world. All are resumed in the order the routines were
/// started, as a walk of the whole list did: a routine's sequence number breaks the tie.
/// </remarks>
public sealed class RoutineScheduler
{
    private readonly World _world;
    // Every started routine still running (and some just stopped, until compacted), in start order.
    private readonly List<RoutineHandle> _routines = new();
    // Routines that wait frame by frame (a frame, frames, a condition, real time, another routine), in start order;
    // one that went on to another kind of wait leaves at the next frame.
    private readonly List<RoutineHandle> _eachFrame = new();
    // Routines that wait on a fixed step, in start order; kept apart, as only the fixed steps look at them (a frame
    // passes them over) and most of a frame's waiters wait on a frame.
    private readonly List<RoutineHandle> _fixedSteps = new();
    // Timed waits by due time, then start order. An entry whose routine has since stopped or waits again is stale
    // (its stamp no longer matches) and is dropped when it comes to the top.
    private readonly PriorityQueue<TimedEntry, TimedEntry> _timed = new(TimedEntry.Order.Instance);
    private List<RoutineHandle> _visit = new();
    // Handles of ended routines started by StartReusable, for the next such start.
    private readonly Stack<RoutineHandle> _spare = new();
    private List<RoutineHandle> _due = new();
    private long _nextSequence;
    private bool _inFrame;
    private bool _dirty;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    /// <summary>
    /// Makes room ahead for <paramref name="more"/> routines running at once beyond those running now: handles for
    /// <see cref="StartReusable"/> and the room of the lists a routine passes through, so a busy stretch of play
    /// (a cascade on a board that shows it) finds them made rather than making them in the frames it plays.
    /// </summary>
    public void Reserve(int more)
    {
        int total = _routines.Count + more;
        _routines.EnsureCapacity(total);
        _eachFrame.EnsureCapacity(total);
        _fixedSteps.EnsureCapacity(total);
        _visit.EnsureCapacity(total);
        _due.EnsureCapacity(total);
        _timed.EnsureCapacity(total);
        _spare.EnsureCapacity(total);
        // A handle's room for nested routines is made the first time its routine nests one, which a cascade's
        // routines do on every cycle: the spare handles and the running ones have it made here instead.
        foreach (var h in _spare) h.Stack.MakeRoom();
        foreach (var h in _routines) h.Stack.MakeRoom();
        while (_spare.Count < more)
        {
            var h = new RoutineHandle(this, null) { Reusable = true };
            h.Stack.MakeRoom();
            _spare.Push(h);
        }
    }

    public RoutineHandle Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = new RoutineHandle(this, owner) { IsRunning = true };
        if (!CanStart(owner))
        {
            h.IsRunning = false;
            return h;
        }
        Begin(h, routine);
        return h;
    }

    /// <summary>
    /// Starts a routine as <see cref="Start"/> does, in the same order and with the same first step, on a handle
    /// that no caller holds: one of a routine that has ended is reused, so the routines the board starts by the
    /// dozen every move make no handle each.
    /// </summary>
    public RoutineRef StartReusable(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!CanStart(owner)) return default;
        RoutineHandle h;
        if (_spare.Count > 0)
        {
            h = _spare.Pop();
            h.Owner = owner;
        }
        else
        {
            h = new RoutineHandle(this, owner) { Reusable = true };
        }
        h.IsRunning = true;
        var named = new RoutineRef(h);
        Begin(h, routine);
        return named;
    }

    private bool CanStart(Behaviour? owner)
    {
        if (owner != null && !owner.isActiveAndEnabled)
        {
            _world.Services.Log.Warning($"Routine not started: '{(owner.IsDestroyed ? "destroyed" : owner.name)}' is inactive.");
            return false;
        }
        return true;
    }

    private void Begin(RoutineHandle h, IEnumerator routine)
    {
        h.Sequence = _nextSequence++;
        if (h.Owner != null) h.Owner.RunningRoutines++;
        h.Stack.Push(routine);
        h.Listed = true;
        _routines.Add(h);
        Step(h);
    }

    // A reusable handle whose routine has ended and that no list names any more: everything of its last life
    // is cleared, and stale references to it (a RoutineRef, a queue entry) no longer match it.
    private void Release(RoutineHandle h)
    {
        h.Generation++;
        h.TimedStamp++;
        h.Owner = null;
        h.Kind = WaitKind.None;
        h.Condition = null;
        h.WaitingOn = null;
        h.ReportedUnknownYield = false;
        h.FramesLeft = 0;
        h.WakeTime = 0;
        _spare.Push(h);
    }

    public void Stop(RoutineHandle h)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        if (h.Owner != null) h.Owner.RunningRoutines--;
        h.Stack.Clear();
        _dirty = true;
        h.RaiseCompleted();
    }

    public void StopAll(Behaviour owner)
    {
        // Most behaviours run no routine when they are disabled or destroyed: no walk of every routine for them.
        if (owner.RunningRoutines == 0) return;
        var list = _routines;
        for (int i = 0; i < list.Count && owner.RunningRoutines > 0; i++)
            if (ReferenceEquals(list[i].Owner, owner) && list[i].IsRunning) Stop(list[i]);
    }

    // The world starts over: every routine ends (its Completed raised), and the reusable handles go back.
    internal void Clear()
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].IsRunning) Stop(_routines[i]);
        foreach (var h in _routines)
        {
            h.Listed = false;
            h.InEachFrame = false;
            h.InFixedSteps = false;
            if (h.Reusable) Release(h);
        }
        foreach (var h in _eachFrame)
        {
            if (!h.InEachFrame) continue;
            h.InEachFrame = false;
            if (h.Reusable && !h.Listed && !h.InFixedSteps) Release(h);
        }
        foreach (var h in _fixedSteps)
        {
            if (!h.InFixedSteps) continue;
            h.InFixedSteps = false;
            if (h.Reusable && !h.Listed && !h.InEachFrame) Release(h);
        }
        _routines.Clear();
        _eachFrame.Clear();
        _fixedSteps.Clear();
        _timed.Clear();
        _visit.Clear();
        _due.Clear();
        _dirty = false;
    }

    /// <summary>Earliest game time at which a timed wait ends, or null when none is waiting on time.</summary>
    public double? NextGameTimeWake()
    {
        while (_timed.TryPeek(out var top, out _))
        {
            if (top.IsCurrent) return top.Wake;
            _timed.Dequeue();
        }
        return null;
    }

    /// <summary>True when some routine waits for something other than game time (a frame, a step, a condition).</summary>
    public bool AnyWaitingEachFrame()
    {
        foreach (var h in _eachFrame)
            if (h.IsRunning && h.Kind is WaitKind.Frame or WaitKind.Frames or WaitKind.Condition or WaitKind.ConditionOrTimeout
                    or WaitKind.FixedStep or WaitKind.RealTime) return true;
        foreach (var h in _fixedSteps)
            if (h.IsRunning && h.Kind == WaitKind.FixedStep) return true;
        return false;
    }

    private static bool WaitsEachFrame(WaitKind kind) => kind is not (WaitKind.None or WaitKind.GameTime or WaitKind.FixedStep);

    // The routines this frame resumes, in start order: every one waiting frame by frame (the list is pruned of
    // those that no longer do) merged with the timed ones due now. Taken before any routine runs, so one started or
    // put to a wait while they run is looked at next frame, as before.
    private List<RoutineHandle> TakeVisitList(double now)
    {
        var visit = _inFrame ? new List<RoutineHandle>() : _visit;
        var due = _inFrame ? new List<RoutineHandle>() : _due;
        visit.Clear();
        due.Clear();
        while (_timed.TryPeek(out var top, out _))
        {
            if (!top.IsCurrent) { _timed.Dequeue(); continue; }
            if (!(now + 1e-9 >= top.Wake)) break;
            _timed.Dequeue();
            due.Add(top.Handle);
        }
        if (due.Count > 1) due.Sort(BySequence);

        var list = _eachFrame;
        int kept = 0;
        int d = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var h = list[i];
            if (!h.IsRunning || !WaitsEachFrame(h.Kind))
            {
                h.InEachFrame = false;
                if (h.Reusable && !h.IsRunning && !h.Listed && !h.InFixedSteps && !_inFrame) Release(h);
                continue;
            }
            if (kept != i) list[kept] = h;
            kept++;
            while (d < due.Count && due[d].Sequence < h.Sequence) visit.Add(due[d++]);
            visit.Add(h);
        }
        if (kept != n) list.RemoveRange(kept, n - kept);
        while (d < due.Count) visit.Add(due[d++]);
        return visit;
    }

    // The routines a fixed step resumes, in start order: those waiting on one (the list pruned of the others). No
    // other can come to wait on a step before its turn, as a routine changes only its own wait, when it runs.
    private List<RoutineHandle> TakeFixedStepList()
    {
        var visit = _inFrame ? new List<RoutineHandle>() : _visit;
        visit.Clear();
        var list = _fixedSteps;
        int kept = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var h = list[i];
            if (!h.IsRunning || h.Kind != WaitKind.FixedStep)
            {
                h.InFixedSteps = false;
                if (h.Reusable && !h.IsRunning && !h.Listed && !h.InEachFrame && !_inFrame) Release(h);
                continue;
            }
            if (kept != i) list[kept] = h;
            kept++;
            visit.Add(h);
        }
        if (kept != n) list.RemoveRange(kept, n - kept);
        return visit;
    }

    internal void RunFrame()
    {
        double now = _world.Clock.GameTime;
        double real = _world.Clock.UnscaledTime;
        bool outer = !_inFrame;
        var list = TakeVisitList(now);
        _inFrame = true;
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var h = list[i];
                if (!h.IsRunning) continue;
                switch (h.Kind)
                {
                    case WaitKind.Frame:
                        Step(h);
                        break;
                    case WaitKind.Frames:
                        if (--h.FramesLeft <= 0) Step(h);
                        break;
                    case WaitKind.GameTime:
                        if (now + 1e-9 >= h.WakeTime) Step(h);
                        break;
                    case WaitKind.RealTime:
                        if (real + 1e-9 >= h.WakeTime) Step(h);
                        break;
                    case WaitKind.Condition:
                        bool ok;
                        try { ok = h.Condition!() == h.ConditionExpect; }
                        catch (Exception e) { Fail(h, e); break; }
                        if (ok) Step(h);
                        break;
                    case WaitKind.ConditionOrTimeout:
                        bool met;
                        var timed = (Wait.TimedWait)h.WaitingOn!;
                        try { met = timed.Condition(); }
                        catch (Exception e) { Fail(h, e); break; }
                        if (met)
                        {
                            Step(h);
                        }
                        else if (now + 1e-9 >= h.WakeTime)
                        {
                            timed.TimedOut = true;
                            // Resumed as a timed wait, so a wait after it is measured from the time-out's due time.
                            h.Kind = WaitKind.GameTime;
                            Step(h);
                        }
                        break;
                    case WaitKind.Routine:
                        if (h.WaitingOn is not RoutineHandle { IsRunning: true }) Step(h);
                        break;
                }
            }
        }
        finally
        {
            if (outer) _inFrame = false;
            list.Clear();
        }
        Compact();
    }

    internal void RunFixedStep()
    {
        bool outer = !_inFrame;
        var list = TakeFixedStepList();
        _inFrame = true;
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var h = list[i];
                if (h.IsRunning && h.Kind == WaitKind.FixedStep) Step(h);
            }
        }
        finally
        {
            if (outer) _inFrame = false;
            list.Clear();
        }
        Compact();
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        var list = _routines;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var h = list[i];
            if (h.IsRunning)
            {
                list[kept++] = h;
                continue;
            }
            h.Listed = false;
            // One still in a list of frame-by-frame or step waiters goes back when that list lets it go.
            if (h.Reusable && !h.InEachFrame && !h.InFixedSteps && !_inFrame) Release(h);
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // Files a routine that has just yielded under what it now waits for.
    private void Enlist(RoutineHandle h)
    {
        if (h.Kind == WaitKind.GameTime)
        {
            h.TimedStamp++;
            var entry = new TimedEntry(h, h.TimedStamp, h.WakeTime);
            _timed.Enqueue(entry, entry);
        }
        else if (h.Kind == WaitKind.FixedStep)
        {
            if (h.InFixedSteps) return;
            h.InFixedSteps = true;
            InsertInOrder(_fixedSteps, h);
        }
        else if (h.Kind != WaitKind.None && !h.InEachFrame)
        {
            h.InEachFrame = true;
            InsertInOrder(_eachFrame, h);
        }
    }

    private static void InsertInOrder(List<RoutineHandle> list, RoutineHandle h)
    {
        if (list.Count == 0 || list[^1].Sequence < h.Sequence)
        {
            list.Add(h);
        }
        else
        {
            int at = list.BinarySearch(h, SequenceOrder.Instance);
            list.Insert(at < 0 ? ~at : at, h);
        }
    }

    private readonly struct TimedEntry
    {
        public readonly RoutineHandle Handle;
        public readonly int Stamp;
        public readonly double Wake;

        public TimedEntry(RoutineHandle handle, int stamp, double wake)
        {
            Handle = handle;
            Stamp = stamp;
            Wake = wake;
        }

        public bool IsCurrent => Handle.IsRunning && Handle.Kind == WaitKind.GameTime && Handle.TimedStamp == Stamp;

        public sealed class Order : IComparer<TimedEntry>
        {
            public static readonly Order Instance = new();

            public int Compare(TimedEntry x, TimedEntry y)
            {
                int c = x.Wake.CompareTo(y.Wake);
                return c != 0 ? c : x.Handle.Sequence.CompareTo(y.Handle.Sequence);
            }
        }
    }

    // A delegate made once: sorting with an IComparer makes a delegate of its Compare on every call.
    private static readonly Comparison<RoutineHandle> BySequence = static (x, y) => x.Sequence.CompareTo(y.Sequence);

    private sealed class SequenceOrder : IComparer<RoutineHandle>
    {
        public static readonly SequenceOrder Instance = new();

        public int Compare(RoutineHandle? x, RoutineHandle? y) => x!.Sequence.CompareTo(y!.Sequence);
    }

    private void Step(RoutineHandle h)
    {
        StepOnly(h);
        if (h.IsRunning) Enlist(h);
    }

    private void StepOnly(RoutineHandle h)
    {
        // A routine woken from a timed wait measures its next wait from when that wait was due, not from
        // the frame that noticed it, so consecutive waits add up exactly whatever the frame rate.
        double timeBase = h.Kind == WaitKind.GameTime ? h.WakeTime : _world.Clock.GameTime;
        double realBase = h.Kind == WaitKind.RealTime ? h.WakeTime : _world.Clock.UnscaledTime;
        h.Kind = WaitKind.None;
        h.Condition = null;
        h.WaitingOn = null;
        while (h.IsRunning && h.Stack.Count > 0)
        {
            if (h.Owner != null && !h.Owner.isActiveAndEnabled) { Stop(h); return; }
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(h, e); return; }
            if (!h.IsRunning) return; // stopped from inside
            if (!moved)
            {
                h.Stack.Pop();
                continue; // the enclosing routine resumes in the same step
            }
            switch (top.Current)
            {
                case null:
                case Wait.FrameWait:
                    h.Kind = WaitKind.Frame;
                    return;
                case Wait.SecondsWait s:
                    h.Kind = WaitKind.GameTime;
                    h.WakeTime = timeBase + s.Duration;
                    return;
                case Wait.FramesWait f:
                    if (f.Count == 0) continue;
                    h.Kind = WaitKind.Frames;
                    h.FramesLeft = f.Count;
                    return;
                case Wait.FixedStepWait:
                    h.Kind = WaitKind.FixedStep;
                    return;
                case Wait.RealSecondsWait r:
                    h.Kind = WaitKind.RealTime;
                    h.WakeTime = realBase + r.Duration;
                    return;
                case Wait.ConditionWait c:
                    h.Kind = WaitKind.Condition;
                    h.Condition = c.Condition;
                    h.ConditionExpect = c.Expect;
                    return;
                case Wait.TimedWait t:
                    t.TimedOut = false;
                    h.Kind = WaitKind.ConditionOrTimeout;
                    h.WaitingOn = t;
                    h.WakeTime = timeBase + t.Timeout;
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    if (!other.IsRunning) continue;
                    h.Kind = WaitKind.Routine;
                    h.WaitingOn = other;
                    return;
                default:
                    // Almost always a slip (a tween yielded instead of its WaitForCompletion(), a number meant
                    // as seconds), so it is reported; the routine still waits a frame, as it always did, so a
                    // mistake of this kind stays a logged bug rather than a stopped menu.
                    if (!h.ReportedUnknownYield)
                    {
                        h.ReportedUnknownYield = true; // once per routine: one yielding it every frame would flood the log
                        _world.Services.Log.Error($"A routine{OwnerText(h)} ({top.GetType().Name}) yielded a {top.Current.GetType().FullName}, " +
                                                  "which is nothing a routine can wait on; it waits one frame instead.");
                    }
                    h.Kind = WaitKind.Frame;
                    return;
            }
        }
        if (h.IsRunning) Stop(h);
    }

    private void Fail(RoutineHandle h, Exception e)
    {
        _world.Services.Log.Error($"A routine{OwnerText(h)} failed: {e}");
        Stop(h);
    }

    private static string OwnerText(RoutineHandle h) => h.Owner != null ? " of '" + SafeName(h.Owner) + "'" : "";

    private static string SafeName(Behaviour b)
    {
        try { return b.node.name + "/" + b.GetType().Name; } catch (InvalidOperationException) { return b.GetType().Name; }
    }
}
