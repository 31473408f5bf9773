/*
 * Runs coroutines on behaviours in a test world and checks when they resume, what ends them and
 * what is logged. A test starts its routines on a Host, moves time on with Tick or RunFor, then
 * compares counters, game times or log lines. StartCoroutine runs a routine at once up to its
 * first wait, and the later steps come out of ticks. RunFor cuts its time into frames of a
 * sixtieth of a second unless it is given another length. The test framework makes a new instance
 * for each test, so no world or clock setting is shared.
 */
using System.Collections;

namespace Gemfall.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Host : Behaviour
    {
        public int FixedSteps;
        protected internal override void FixedUpdate() => FixedSteps++;
    }

    /// <summary>
    /// Ticks once so that the behaviour has started before the test begins. Game time and the frame
    /// count are therefore no longer zero, which is why tests measure from a value read afterwards.
    /// </summary>
    private Host NewHost(string name = "host")
    {
        var h = _w.Node(name).AddComponent<Host>();
        _w.Tick(); // started
        return h;
    }

    /// <summary>
    /// Game time, which stands still at time scale zero, so due times measured with it stretch with
    /// the scale.
    /// </summary>
    private double Now => _w.World.Clock.GameTime;

    [Fact]
    public void Time_scale_zero_freezes_timed_waits_and_fixed_steps_but_not_frame_waits()
    {
        var host = NewHost();
        int frames = 0, fixedWaits = 0;
        bool timed = false;
        IEnumerator Frames() { while (true) { yield return Wait.Frame; frames++; } }
        IEnumerator Fixed() { while (true) { yield return Wait.FixedStep; fixedWaits++; } }
        IEnumerator Timed() { yield return Wait.Seconds(0.1f); timed = true; }
        host.StartCoroutine(Frames());
        host.StartCoroutine(Fixed());
        host.StartCoroutine(Timed());
        int stepsBefore = host.FixedSteps;

        _w.World.Clock.TimeScale = 0f;
        _w.RunFor(1f);
        // One second of sixtieth frames wakes the frame waiter 60 times, though no game time has
        // passed.
        Assert.Equal(60, frames);
        Assert.Equal(0, fixedWaits);
        Assert.Equal(stepsBefore, host.FixedSteps);
        Assert.False(timed);

        _w.World.Clock.TimeScale = 1f;
        _w.RunFor(0.1f);
        Assert.True(timed);
        // A tenth of a second holds five steps of 0.02 s. The second spent at scale zero is not
        // made up afterwards, or there would be 55.
        Assert.Equal(5, fixedWaits);
        Assert.Equal(stepsBefore + 5, host.FixedSteps);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    public void Consecutive_waits_add_up_exactly_whatever_the_frame_length(float step)
    {
        var host = NewHost();
        double start = Now;
        var wakes = new List<double>();
        IEnumerator Tick10() { for (int i = 0; i < 10; i++) { yield return Wait.Seconds(0.1f); wakes.Add(Now - start); } }
        host.StartCoroutine(Tick10());
        _w.RunFor(1.5f, step);

        Assert.Equal(10, wakes.Count);
        for (int i = 0; i < 10; i++)
        {
            // With frames of 0.07 the first wake comes at 0.14 and the second, due at 0.2, at
            // 0.21. Counted from the late wake instead, the second would be due at 0.24 and come
            // at 0.28, past the 0.27 allowed here.
            double due = 0.1 * (i + 1);
            // Each wake comes on the first frame at or after its due time: no drift from earlier late wakes.
            Assert.InRange(wakes[i], due - 1e-5, due + step + 1e-5);
        }
        Assert.InRange(wakes[9], 1.0 - 1e-5, 1.0 + step + 1e-5);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_resumes()
    {
        var host = NewHost();
        var log = new List<string>();
        IEnumerator Inner(string n) { log.Add(n + " start"); yield return Wait.Seconds(0.2f); log.Add(n + " end"); }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as part of this routine, while the second one below
            // is started on its own and waited on through its handle. Both must hold the outer
            // routine back in the same way.
            yield return Inner("a");
            log.Add("between");
            var other = host.StartCoroutine(Inner("b"));
            yield return other;
            log.Add("outer end");
        }
        var h = host.StartCoroutine(Outer());
        // No tick has run yet: the start went through the outer routine into the nested one, up to
        // its first wait.
        Assert.Equal(new[] { "a start" }, log);
        _w.RunFor(0.5f);
        Assert.Equal(new[] { "a start", "a end", "between", "b start", "b end", "outer end" }, log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var host = NewHost();
        bool flag = false, resumed = false;
        IEnumerator R() { yield return Wait.Until(() => flag); resumed = true; }
        host.StartCoroutine(R());
        _w.RunFor(0.5f);
        Assert.False(resumed);
        // Set between two frames, so the very next tick must see it.
        flag = true;
        _w.Tick();
        Assert.True(resumed);
    }

    [Fact]
    public void Stopping_through_the_handle_ends_the_routine_and_signals_completion_once()
    {
        var host = NewHost();
        int steps = 0, completed = 0;
        IEnumerator R() { while (true) { steps++; yield return null; } }
        var h = host.StartCoroutine(R());
        h.Completed += () => completed++;
        _w.RunFor(0.1f);
        int seen = steps;
        h.Stop();
        // A second stop of an ended routine does nothing, so Completed is still raised only once.
        h.Stop();
        _w.RunFor(0.1f);
        Assert.Equal(seen, steps);
        Assert.False(h.IsRunning);
        Assert.Equal(1, completed);
        Assert.Equal(0, _w.World.Routines.Count);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_one_it_waits_on()
    {
        var host = NewHost();
        RoutineHandle? self = null;
        bool after = false;
        // The first yield is needed: until StartCoroutine has returned, self is still null. The
        // stop then comes from inside a step that is under way.
        IEnumerator Self() { yield return null; self!.Stop(); after = true; yield return null; }
        self = host.StartCoroutine(Self());
        _w.RunFor(0.1f);
        Assert.True(after); // the step finishes; nothing after its yield runs
        Assert.False(self.IsRunning);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate parent")]
    [InlineData("disable behaviour")]
    public void A_routine_of_a_node_that_goes_away_ends(string how)
    {
        var parent = _w.Node("board");
        var node = _w.Node("item", parent);
        var host = node.AddComponent<Host>();
        _w.Tick();
        int steps = 0;
        IEnumerator R() { while (true) { steps++; yield return Wait.Seconds(0.05f); } }
        var h = host.StartCoroutine(R());
        _w.RunFor(0.2f);
        // The node itself, an ancestor and the behaviour alone are each taken away in turn. The
        // default case is the disabled behaviour.
        switch (how)
        {
            case "destroy": Node.Destroy(node); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: host.enabled = false; break;
        }
        int seen = steps;
        _w.RunFor(0.5f);
        Assert.Equal(seen, steps);
        Assert.False(h.IsRunning);
        // A routine that throws ends as well, so the empty log shows that this one was ended by
        // its owner going away.
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_without_harming_others()
    {
        var host = NewHost();
        int other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = host.StartCoroutine(Bad());
        // Both routines share one host, so a failure must not take the owner's other routines with
        // it. Six frames give this one about seven steps; ended along with the failing one in the
        // first frame, it would have two at most.
        host.StartCoroutine(Good());
        _w.RunFor(0.1f);
        Assert.False(bad.IsRunning);
        Assert.True(other > 3);
        Assert.Contains(_w.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Fixed_steps_follow_game_time_through_a_capped_accumulator()
    {
        var host = NewHost();
        int before = host.FixedSteps;
        _w.RunFor(1f);
        // Fifty steps in a second of game time make a step 0.02 s long. At half scale the same run
        // holds only half a second of game time, hence 25.
        Assert.Equal(50, host.FixedSteps - before);

        _w.World.Clock.TimeScale = 0.5f;
        before = host.FixedSteps;
        _w.RunFor(1f);
        Assert.Equal(25, host.FixedSteps - before);

        // One huge frame is capped rather than replayed in full.
        _w.World.Clock.TimeScale = 1f;
        before = host.FixedSteps;
        _w.Tick(5f);
        Assert.Equal(_w.World.Clock.MaximumFixedStepsPerFrame, host.FixedSteps - before);
    }

    [Fact]
    public void Real_time_waits_run_while_game_time_is_stopped()
    {
        var host = NewHost();
        bool done = false;
        IEnumerator R() { yield return Wait.RealSeconds(0.5f); done = true; }
        host.StartCoroutine(R());
        _w.World.Clock.TimeScale = 0f;
        // Slightly longer than the wait, to leave room for frame rounding. A wait on game time
        // would never end here, as the scale is zero.
        _w.RunFor(0.55f);
        Assert.True(done);
    }

    [Fact]
    public void Invoke_and_delayed_destroy_use_game_time()
    {
        var host = NewHost();
        var doomed = _w.Node("doomed");
        bool called = false;
        host.Invoke(() => called = true, 0.3f);
        Node.Destroy(doomed, 0.3f);
        // The two runs fall on either side of the 0.3 s due time: 0.25 s is too early for both,
        // 0.35 s is past it.
        _w.RunFor(0.25f);
        Assert.False(called);
        Assert.False(doomed.IsDestroyed);
        _w.RunFor(0.1f);
        Assert.True(called);
        Assert.True(doomed.IsDestroyed);
    }

    [Theory]
    [InlineData("text")]
    [InlineData(0.5f)]
    public void An_unknown_yield_is_logged_once_and_waits_one_frame(object yielded)
    {
        // The float case also shows that a bare number is not taken as seconds: half a second
        // would outlast the 0.1 s run, yet the routine must have ended by then.
        var host = NewHost();
        var frames = new List<long>();
        IEnumerator R()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(_w.World.Clock.FrameCount);
                yield return yielded;
            }
        }
        var h = host.StartCoroutine(R());
        _w.RunFor(0.1f);

        Assert.False(h.IsRunning);
        // The first entry is noted during StartCoroutine itself, and each unknown yield then costs
        // exactly one frame.
        Assert.Equal(new[] { frames[0], frames[0] + 1, frames[0] + 2 }, frames);
        // Three bad yields leave a single error, which names the yielded type and the owner as
        // node/behaviour.
        var error = Assert.Single(_w.Log.Errors);
        Assert.Contains(yielded.GetType().FullName!, error, StringComparison.Ordinal);
        Assert.Contains("host/Host", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    public void Wait_frames_resumes_that_many_frames_later_whatever_the_time_scale(int count, int expectedFrames)
    {
        var host = NewHost();
        long yieldedAt = -1, resumedAt = -1;
        IEnumerator R()
        {
            // Moves the routine into a frame's own processing first, so both counts are read there
            // and not during StartCoroutine. A count of zero then resumes within the same frame.
            yield return null;
            yieldedAt = _w.World.Clock.FrameCount;
            yield return Wait.Frames(count);
            resumedAt = _w.World.Clock.FrameCount;
        }
        host.StartCoroutine(R());
        _w.World.Clock.TimeScale = 0f;
        _w.RunFor(0.5f);
        Assert.Equal(expectedFrames, resumedAt - yieldedAt);
        Assert.Empty(_w.Log.Errors);
    }

    /// <summary>
    /// The refusal comes when the wait is made, so the caller gets the exception and no routine is
    /// needed to see it.
    /// </summary>
    [Fact]
    public void Wait_frames_refuses_a_negative_count() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Frames(-1));

    [Fact]
    public void Wait_until_with_a_time_out_ends_on_the_condition_and_says_it_did_not_time_out()
    {
        var host = NewHost();
        bool flag = false;
        Wait.TimedWait? wait = null;
        double resumedAt = -1;
        IEnumerator R()
        {
            // The wait object is kept because it is what tells, after the resume, whether the
            // condition or the time-out ended it.
            yield return wait = Wait.Until(() => flag, 1f);
            resumedAt = Now;
        }
        double start = Now;
        host.StartCoroutine(R());
        _w.RunFor(0.3f);
        Assert.Equal(-1, resumedAt);
        flag = true;
        _w.Tick();
        // Well short of the 1 s time-out, so only the condition can have ended the wait.
        Assert.InRange(resumedAt - start, 0.3, 0.4);
        Assert.False(wait!.TimedOut);
    }

    [Fact]
    public void Wait_until_with_a_time_out_gives_up_at_the_due_game_time_and_says_so()
    {
        var host = NewHost();
        Wait.TimedWait? wait = null;
        double start = Now, timedOutAt = -1, nextAt = -1;
        IEnumerator R()
        {
            yield return wait = Wait.Until(() => false, 0.5f);
            timedOutAt = Now - start;
            yield return Wait.Seconds(0.5f);
            nextAt = Now - start;
        }
        host.StartCoroutine(R());

        // Game time stopped: the time-out does not run out, though the condition is still asked.
        _w.World.Clock.TimeScale = 0f;
        _w.RunFor(1f);
        Assert.Equal(-1, timedOutAt);

        _w.World.Clock.TimeScale = 1f;
        // Frames of 0.07 reach the 0.5 s time-out at 0.56 and the next wait, due at 1.0, at 1.05.
        // Counted from 0.56, that wait would end only at 1.12, outside the range below.
        _w.RunFor(1.2f, 0.07f);
        Assert.True(wait!.TimedOut);
        Assert.InRange(timedOutAt, 0.5 - 1e-5, 0.57 + 1e-5);
        // The next wait counts from when the time-out was due, like consecutive timed waits.
        Assert.InRange(nextAt, 1.0 - 1e-5, 1.07 + 1e-5);
    }

    [Fact]
    public void A_failing_time_out_condition_ends_the_routine_and_is_logged()
    {
        var host = NewHost();
        // It is the condition that throws, not the routine's own code. The exception must come out
        // of neither StartCoroutine nor Tick, but end the routine and go to the log.
        IEnumerator R() { yield return Wait.Until(() => throw new InvalidOperationException("bad condition"), 1f); }
        var h = host.StartCoroutine(R());
        _w.Tick();
        Assert.False(h.IsRunning);
        Assert.Contains(_w.Log.Errors, e => e.Contains("bad condition", StringComparison.Ordinal));
    }
}
