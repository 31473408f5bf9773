using System.Collections;

namespace Gemfall.Engine;

/// <summary>
/// Cooperative routines of one world. A routine runs until it yields, then sleeps until its wait is over.
/// A routine started during a frame takes its first step at once (as the caller expects), and is then
/// resumed by the loop. Errors in a routine end that routine and are logged.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<RoutineHandle> _routines = new();
    private bool _dirty;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    public RoutineHandle Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = new RoutineHandle(this, owner) { IsRunning = true };
        if (owner != null && !owner.isActiveAndEnabled)
        {
            _world.Services.Log.Warning($"Routine not started: '{(owner.IsDestroyed ? "destroyed" : owner.name)}' is inactive.");
            h.IsRunning = false;
            return h;
        }
        h.Stack.Push(routine);
        _routines.Add(h);
        Step(h);
        return h;
    }

    public void Stop(RoutineHandle h)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        h.Stack.Clear();
        _dirty = true;
        h.RaiseCompleted();
    }

    public void StopAll(Behaviour owner)
    {
        var list = _routines;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Owner, owner) && list[i].IsRunning) Stop(list[i]);
    }

    /// <summary>Earliest game time at which a timed wait ends, or null when none is waiting on time.</summary>
    public double? NextGameTimeWake()
    {
        double? best = null;
        foreach (var h in _routines)
            if (h.IsRunning && h.Kind == WaitKind.GameTime && (best == null || h.WakeTime < best)) best = h.WakeTime;
        return best;
    }

    /// <summary>True when some routine waits for something other than game time (a frame, a step, a condition).</summary>
    public bool AnyWaitingEachFrame()
    {
        foreach (var h in _routines)
            if (h.IsRunning && h.Kind is WaitKind.Frame or WaitKind.Frames or WaitKind.Condition or WaitKind.ConditionOrTimeout
                    or WaitKind.FixedStep or WaitKind.RealTime) return true;
        return false;
    }

    internal void RunFrame()
    {
        var list = _routines;
        int n = list.Count;
        double now = _world.Clock.GameTime;
        double real = _world.Clock.UnscaledTime;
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
        Compact();
    }

    internal void RunFixedStep()
    {
        var list = _routines;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var h = list[i];
            if (h.IsRunning && h.Kind == WaitKind.FixedStep) Step(h);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _routines.RemoveAll(static h => !h.IsRunning);
    }

    private void Step(RoutineHandle h)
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
