using System.Collections;

namespace Gemfall.Engine.Tests.Routines;

/// <summary>
/// Routines due in the same frame resume in the order they were started, whatever they waited on and whenever
/// their waits were yielded: the board's routines draw from one random source, so a changed order would change games.
/// </summary>
public sealed class WakeOrderTests : IDisposable
{
    private readonly TestWorld _w = new();

    public WakeOrderTests() => _w.World.Clock.MaximumDeltaTime = 10f;

    public void Dispose() => _w.Dispose();

    private sealed class Host : Behaviour { }

    // Not ticked: game time stays 0, so the due times below are exactly equal in binary.
    private Host NewHost() => _w.Node("host").AddComponent<Host>();

    // "b" waits twice and "c" a frame and then on time: both yield their last wait after "d" yielded its own,
    // and all four fall due at 0.5 s.
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.125f, 0.375f)]
    public void Routines_due_at_the_same_time_resume_in_start_order(float bFirst, float bSecond)
    {
        var host = NewHost();
        var order = new List<string>();
        IEnumerator Once(string name, float seconds) { yield return Wait.Seconds(seconds); order.Add(name); }
        IEnumerator Twice(string name, float a, float b) { yield return Wait.Seconds(a); yield return Wait.Seconds(b); order.Add(name); }
        IEnumerator FrameThenTimed(string name) { yield return Wait.Frame; yield return Wait.Seconds(0.25f); order.Add(name); }
        host.StartCoroutine(Once("a", 0.5f));
        host.StartCoroutine(Twice("b", bFirst, bSecond));
        host.StartCoroutine(FrameThenTimed("c"));
        host.StartCoroutine(Once("d", 0.5f));

        _w.Tick(0.25f);
        Assert.Empty(order);
        _w.Tick(0.25f);

        Assert.Equal(new[] { "a", "b", "c", "d" }, order);
    }

    [Fact]
    public void Timed_and_frame_waiters_resume_interleaved_in_start_order_and_a_later_start_waits_a_frame()
    {
        var host = NewHost();
        var order = new List<string>();
        bool lateStarted = false;
        IEnumerator Timed(string name) { yield return Wait.Seconds(0.25f); order.Add(name); }
        IEnumerator EachFrame(string name)
        {
            while (true)
            {
                yield return null;
                order.Add(name);
                if (name == "frame1" && !lateStarted)
                {
                    // Started while the frame's routines run: due next frame, after the ones started before it.
                    lateStarted = true;
                    host.StartCoroutine(Timed("late"));
                }
            }
        }

        host.StartCoroutine(Timed("timed0"));
        host.StartCoroutine(EachFrame("frame1"));
        host.StartCoroutine(Timed("timed2"));
        host.StartCoroutine(EachFrame("frame3"));
        _w.Tick(0.5f);
        Assert.Equal(new[] { "timed0", "frame1", "timed2", "frame3" }, order);

        order.Clear();
        _w.Tick(0.5f);
        Assert.Equal(new[] { "frame1", "frame3", "late" }, order);
    }

    // "q" comes to wait on steps after a frame, between two that waited on them from the start; "r" leaves them
    // for frames after its first step.
    [Fact]
    public void Step_waiters_resume_in_start_order_whenever_they_came_to_wait_on_a_step()
    {
        var host = NewHost();
        var order = new List<string>();
        IEnumerator Steps(string name) { while (true) { yield return Wait.FixedStep; order.Add(name); } }
        IEnumerator FrameThenSteps(string name) { yield return Wait.Frame; yield return Steps(name); }
        IEnumerator StepThenFrames(string name) { yield return Wait.FixedStep; order.Add(name); while (true) yield return Wait.Frame; }
        host.StartCoroutine(Steps("p"));
        host.StartCoroutine(FrameThenSteps("q"));
        host.StartCoroutine(StepThenFrames("r"));
        host.StartCoroutine(Steps("s"));

        _w.Tick(Clock.FixedStep);
        Assert.Equal(new[] { "p", "q", "r", "s" }, order);

        order.Clear();
        _w.Tick(Clock.FixedStep);
        Assert.Equal(new[] { "p", "q", "s" }, order);
        Assert.True(_w.World.Routines.AnyWaitingEachFrame());
    }

    [Fact]
    public void A_stopped_timed_routine_never_wakes_and_the_next_wake_skips_it()
    {
        var host = NewHost();
        bool woke = false;
        IEnumerator Timed(float s) { yield return Wait.Seconds(s); woke = true; }
        var early = host.StartCoroutine(Timed(0.1f));
        host.StartCoroutine(Timed(2f));
        double start = _w.World.Clock.GameTime;

        early.Stop();

        Assert.Equal(start + 2.0, _w.World.Routines.NextGameTimeWake()!.Value, 5);
        _w.Tick(0.5f);
        Assert.False(woke);
        Assert.False(_w.World.Routines.AnyWaitingEachFrame());
    }
}
