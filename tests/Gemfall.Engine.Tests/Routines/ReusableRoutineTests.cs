using System.Collections;

namespace Gemfall.Engine.Tests.Routines;

/// <summary>
/// Routines started with RunCoroutine run exactly as started ones do, but their handles are reused once they
/// have ended: what the caller keeps of an ended one must neither say it runs nor stop the routine that has the
/// handle now.
/// </summary>
public sealed class ReusableRoutineTests : IDisposable
{
    private readonly TestWorld _w = new();

    public ReusableRoutineTests() => _w.World.Clock.MaximumDeltaTime = 10f;

    public void Dispose() => _w.Dispose();

    private sealed class Host : Behaviour { }

    private Host NewHost() => _w.Node("host").AddComponent<Host>();

    [Fact]
    public void A_reference_to_an_ended_routine_neither_runs_nor_stops_the_next_routine_on_its_handle()
    {
        var host = NewHost();
        int laterSteps = 0;
        IEnumerator Short() { yield return Wait.Frame; }
        IEnumerator Long() { while (true) { laterSteps++; yield return Wait.Frame; } }

        RoutineRef first = host.RunCoroutine(Short());
        Assert.True(first.IsRunning);
        _w.Tick();
        _w.Tick();
        Assert.False(first.IsRunning);

        // Several starts, so one of them surely gets the first routine's handle.
        var later = Enumerable.Range(0, 3).Select(_ => host.RunCoroutine(Long())).ToList();
        first.Stop();
        Assert.False(first.IsRunning);
        Assert.All(later, r => Assert.True(r.IsRunning));
        int before = laterSteps;
        _w.Tick();
        Assert.Equal(before + 3, laterSteps);
    }

    [Fact]
    public void Reused_handles_make_no_garbage_and_carry_no_wait_of_their_last_life()
    {
        var host = NewHost();
        var woke = new List<string>();
        IEnumerator Timed(string name, float s) { yield return Wait.Seconds(s); woke.Add(name); }
        IEnumerator Until(string name, Func<bool> c) { yield return Wait.Until(c); woke.Add(name); }

        // A routine stopped while waiting on time leaves a stale entry in the queue of timed waits; one waiting on a
        // condition is in the list of frame-by-frame waiters. Neither may wake the routine that gets its handle.
        RoutineRef timed = host.RunCoroutine(Timed("stopped timed", 0.1f));
        RoutineRef polled = host.RunCoroutine(Until("stopped condition", () => true));
        timed.Stop();
        polled.Stop();
        _w.Tick(0.01f);
        _w.Tick(0.01f);
        RoutineRef again = host.RunCoroutine(Timed("again", 0.5f));
        _w.Tick(0.2f);
        Assert.Empty(woke);
        Assert.True(again.IsRunning);
        _w.Tick(0.4f);
        Assert.Equal(new[] { "again" }, woke);

        // Warm: starting and ending routines this way allocates only the routines' own state machines.
        IEnumerator Frame() { yield return Wait.Frame; }
        for (int i = 0; i < 10; i++) host.RunCoroutine(Frame());
        _w.Tick();
        _w.Tick();
        IEnumerator[] routines = Enumerable.Range(0, 10).Select(_ => Frame()).ToArray();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (IEnumerator r in routines) host.RunCoroutine(r);
        _w.Tick();
        _w.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    [Fact]
    public void Started_and_reusable_routines_due_together_resume_in_start_order()
    {
        var host = NewHost();
        var order = new List<string>();
        IEnumerator Once(string name) { yield return Wait.Seconds(0.5f); order.Add(name); }
        IEnumerator EachFrame(string name) { while (true) { yield return Wait.Frame; order.Add(name); } }

        host.RunCoroutine(Once("a"));
        host.StartCoroutine(Once("b"));
        RoutineRef c = host.RunCoroutine(EachFrame("c"));
        host.RunCoroutine(Once("d"));
        _w.Tick(0.5f);
        Assert.Equal(new[] { "a", "b", "c", "d" }, order);

        c.Stop();
        host.RunCoroutine(Once("e"));
        host.StartCoroutine(Once("f"));
        order.Clear();
        _w.Tick(0.5f);
        Assert.Equal(new[] { "e", "f" }, order);
    }

    [Fact]
    public void A_reusable_routine_of_a_node_that_goes_away_ends_and_an_inactive_owner_starts_none()
    {
        var host = NewHost();
        IEnumerator Forever() { while (true) yield return Wait.Frame; }
        RoutineRef running = host.RunCoroutine(Forever());
        host.node.SetActive(false);
        Assert.False(running.IsRunning);
        RoutineRef refused = host.RunCoroutine(Forever());
        Assert.False(refused.IsRunning);
        refused.Stop();
        Assert.Contains(_w.Log.Lines, l => l.Message.Contains("Routine not started"));
    }

    // Waits a second of game time once, then notes its number.
    private sealed class Note(List<int> woke, int number) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_step++ == 0)
            {
                Current = Wait.Seconds(1f);
                return true;
            }

            woke.Add(number);
            return false;
        }

        public void Reset() => _step = 0;
    }

    [Fact]
    public void Handles_made_ahead_serve_the_next_starts_without_garbage_and_they_wake_in_start_order()
    {
        var host = NewHost();
        var woke = new List<int>(64);
        var routines = Enumerable.Range(0, 40).Select(i => new Note(woke, i)).ToList();
        long made = BytesStartingOnReservedHandles(host, routines);

        Assert.Equal(0, made);
        Assert.Equal(Enumerable.Range(0, routines.Count), woke);
    }

    // Reserves handles for the routines, starts them all and counts the bytes of their first half second; then lets
    // them end. The process's first nested routine loads what any first nesting needs, so one runs before counting.
    private long BytesStartingOnReservedHandles(Behaviour host, IReadOnlyList<IEnumerator> routines)
    {
        _w.World.Routines.Reserve(routines.Count);
        var warm = new List<int>(4);
        host.RunCoroutine(new Outer(warm, 0, new Note(warm, 0)));
        _w.Tick(1.5f);

        // Indexed, since walking the routines through the interface would itself make an enumerator.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < routines.Count; i++) host.RunCoroutine(routines[i]);
        _w.Tick(0.5f);
        long made = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _w.Tick(0.6f);
        return made;
    }

    // Runs a nested routine, then notes its own number past a hundred.
    private sealed class Outer(List<int> woke, int number, IEnumerator inner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_step++ == 0)
            {
                Current = inner;
                return true;
            }

            woke.Add(100 + number);
            return false;
        }

        public void Reset() => _step = 0;
    }

    [Fact]
    public void Handles_made_ahead_nest_routines_without_garbage_and_each_resumes_after_its_nested_one()
    {
        var host = NewHost();
        var woke = new List<int>(64);
        var routines = Enumerable.Range(0, 20).Select(i => new Outer(woke, i, new Note(woke, i))).ToList();
        long made = BytesStartingOnReservedHandles(host, routines);

        Assert.Equal(0, made);
        Assert.Equal(Enumerable.Range(0, routines.Count).SelectMany(i => new[] { i, 100 + i }), woke);
    }
}
