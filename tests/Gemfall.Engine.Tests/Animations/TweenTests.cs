/*
 * Checks the tween system by running a private test world for set spans of time and comparing node
 * values, handle states and callback effects. Each test creates nodes, starts tweens through the
 * static Tween methods, then advances frames with RunFor, since a tween moves only as the world's
 * frames pass. xUnit builds a new instance per test, so the world in _w is not shared, and Dispose
 * ends it. Linear easing is used wherever a halfway value is checked, so that expected positions
 * are plain fractions of the path.
 */
using System.Collections;
using System.Numerics;

namespace Gemfall.Engine.Tests.Animations;

public sealed class TweenTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_move_follows_its_ease_and_completes_once_on_the_target()
    {
        var n = _w.Node("Item");
        n.localPosition = new Vector3(0, 0, 5);
        int completed = 0;
        var t = Tween.Move(n, new Vector2(10, -10), 1f, Ease.Linear).OnComplete(() => completed++);

        _w.RunFor(0.5f);
        Assert.Equal(5f, n.localPosition.X, 3);
        Assert.Equal(-5f, n.localPosition.Y, 3);
        // The target is a Vector2, so the move must leave the node's own depth of 5 alone, both
        // midway and at the end.
        Assert.Equal(5f, n.localPosition.Z);
        Assert.True(t.IsActive);

        _w.RunFor(0.5f);
        Assert.Equal(new Vector3(10, -10, 5), n.localPosition);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        // Running on past the end shows that the callback does not fire a second time and that the
        // finished tween has left the world's list.
        _w.RunFor(0.5f);
        Assert.Equal(1, completed);
        Assert.Equal(0, _w.World.Tweens.Count);
    }

    [Fact]
    public void Scale_rotate_and_fade_reach_their_targets()
    {
        var n = _w.Node("Panel");
        var img = n.AddComponent<Image>();
        Tween.Scale(n, 2f, 0.3f);
        Tween.Rotate(n, 90f, 0.3f, Ease.OutBack);
        Tween.Fade(n, 0f, 0.3f);
        _w.RunFor(0.3f);
        Assert.Equal(new Vector2(2, 2), n.localScale);
        Assert.Equal(90f, n.localRotation);
        Assert.Equal(0f, img.color.a);
        // The fade may touch only alpha; red staying at 1 shows that the rest of the colour is
        // kept.
        Assert.Equal(1f, img.color.r);
    }

    [Fact]
    public void Stopped_game_time_holds_a_tween_and_an_unscaled_one_runs_on()
    {
        var a = _w.Node("a");
        var b = _w.Node("b");
        Tween.Move(a, new Vector2(1, 0), 1f, Ease.Linear);
        Tween.Move(b, new Vector2(1, 0), 1f, Ease.Linear).SetUnscaled();
        _w.World.Clock.TimeScale = 0f;
        _w.RunFor(1f);
        Assert.Equal(0f, a.localPosition.X);
        Assert.Equal(1f, b.localPosition.X);
        // At double speed 0.25 s of frames gives 0.5 s of game time. Node a was held at 0, so it
        // is now halfway to 1.
        _w.World.Clock.TimeScale = 2f;
        _w.RunFor(0.25f);
        Assert.Equal(0.5f, a.localPosition.X, 3);
    }

    [Fact]
    public void A_delay_waits_and_the_start_value_is_read_when_the_tween_begins()
    {
        var n = _w.Node("a");
        Tween.Move(n, new Vector2(10, 0), 1f, Ease.Linear).SetDelay(0.5f);
        _w.RunFor(0.25f);
        Assert.Equal(0f, n.localPosition.X);
        // Moved while the delay still runs. Of the 1 s total, 0.5 s is delay and 0.5 s is
        // movement, so the node gets halfway from 4 to 10, which is 7. A start read at creation
        // would give 5.
        n.localPosition = new Vector3(4, 0, 0);
        _w.RunFor(0.75f);
        Assert.Equal(7f, n.localPosition.X, 2);
    }

    [Fact]
    public void Kill_stops_a_tween_without_its_callback_unless_asked_to_complete()
    {
        var a = _w.Node("a");
        var b = _w.Node("b");
        var done = new List<string>();
        var ta = Tween.Move(a, new Vector2(10, 0), 1f, Ease.Linear).OnComplete(() => done.Add("a"));
        var tb = Tween.Move(b, new Vector2(10, 0), 1f, Ease.Linear).OnComplete(() => done.Add("b"));
        _w.RunFor(0.5f);
        // A plain Kill leaves the node where it stood, at 5, and counts as neither active nor
        // complete. Kill with complete: true jumps to the target and runs the callback.
        ta.Kill();
        tb.Kill(complete: true);
        _w.RunFor(1f);
        Assert.Equal(new[] { "b" }, done);
        Assert.Equal(5f, a.localPosition.X, 2);
        Assert.Equal(10f, b.localPosition.X);
        Assert.False(ta.IsActive);
        Assert.False(ta.IsComplete);
    }

    [Fact]
    public void A_tween_of_a_destroyed_node_ends_quietly()
    {
        var n = _w.Node("a");
        bool done = false;
        var t = Tween.Scale(n, 3f, 1f).OnComplete(() => done = true);
        _w.RunFor(0.2f);
        Node.Destroy(n);
        _w.RunFor(1f);
        Assert.False(t.IsActive);
        Assert.False(done);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void A_completion_can_chain_the_next_tween_and_a_routine_can_wait_for_it()
    {
        var n = _w.Node("a");
        var host = n.AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Flow()
        {
            // The second tween starts only inside the first one's callback. The later wait of 0.6
            // s outlasts its 0.5 s, so Y has reached 1 when it is logged.
            var first = Tween.Move(n, new Vector2(1, 0), 0.5f).OnComplete(() => Tween.Move(n, new Vector2(1, 1), 0.5f));
            yield return first.WaitForCompletion();
            log.Add($"first {n.localPosition.X}");
            yield return Wait.Seconds(0.6f);
            log.Add($"second {n.localPosition.Y}");
        }
        _w.Tick();
        host.StartCoroutine(Flow());
        _w.RunFor(2f);
        Assert.Equal(new[] { "first 1", "second 1" }, log);
    }

    [Fact]
    public void A_value_tween_reports_each_frame_and_ends_on_its_target()
    {
        var seen = new List<float>();
        Tween.Value(0f, 100f, 0.1f, seen.Add, Ease.Linear);
        // Steps of 0.025 s are a quarter of the 0.1 s duration, hence 25 per frame. The run lasts
        // twice the duration, so a report after the end would show up as an extra entry.
        _w.RunFor(0.2f, 0.025f);
        Assert.Equal(new[] { 25f, 50f, 75f, 100f }, seen.Select(v => MathF.Round(v, 3)));
    }

    private sealed class Host : Behaviour { }
}
