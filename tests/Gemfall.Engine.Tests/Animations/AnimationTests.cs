/*
 * Checks the engine's Animation component by playing small clips on nodes of a TestWorld and
 * reading back node properties, clock times and the order of callbacks. A test describes a clip as
 * keyed tracks and timed events, attaches it to a root node, starts it by name with Play, moves
 * time on with RunFor and then asserts. Clips must be added before they are played, and track
 * paths are resolved from the node that carries the Animation. xUnit builds a new instance for
 * each test case, so the world in _w is never shared between cases.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests.Animations;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// Length of one frame in seconds, used as the furthest an event may trail its due time.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Attaches the clip without playing it, so a test can still add child nodes, handlers or
    /// further clips before Play. Each call makes a separate root, which lets two players hold the
    /// same clip.
    /// </summary>
    private (Node Root, Animation Anim) Animated(AnimationClip clip)
    {
        var root = _w.Node("Menu");
        var anim = root.AddComponent<Animation>();
        anim.AddClip(clip);
        return (root, anim);
    }

    /// <summary>
    /// Read inside event callbacks, so it gives the time of the frame that fired them. The timing
    /// test compares it directly with due times, which relies on the clock standing at zero when
    /// Play is called.
    /// </summary>
    private double Now => _w.World.Clock.GameTime;

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Events_fire_on_the_first_frame_that_reaches_their_time_scaled_by_speed(float speed)
    {
        var fired = new List<(string Name, double At)>();
        var clip = new AnimationClip("open");
        clip.Track(TrackProperty.PositionX).Key(0f, 0f).Key(1f, 10f);
        // 0.5 and 0.51 lie less than a frame apart at speed 1, so one frame may have to fire both,
        // still in time order.
        foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.51f, 1f })
            clip.Event(t, "e" + t, () => fired.Add(("e" + t, Now)));
        var (_, anim) = Animated(clip);
        anim.speed = speed;
        anim.Play("open");

        // The clip lasts 1 / speed seconds, 2 s at speed 0.5; the extra 0.1 s leaves room for the
        // frame that reaches the last event.
        _w.RunFor(1f / speed + 0.1f);

        Assert.Equal(new[] { "e0", "e0.25", "e0.5", "e0.51", "e1" }, fired.Select(f => f.Name));
        foreach (var (name, at) in fired)
        {
            // The due time is recovered from the event's name: "e0.5" at speed 2 is due at 0.25 s.
            double due = float.Parse(name[1..], System.Globalization.CultureInfo.InvariantCulture) / speed;
            Assert.InRange(at, due - 1e-4, due + Frame + 1e-4);
            // The range above would still accept an event one whole frame late. Here the previous
            // frame must fall before the due time: for 0.25 s, firing at 0.2667 s fails because
            // the frame at 0.25 s had already reached it. An event due at zero has no earlier
            // frame to compare.
            if (due > 0) Assert.True(at - Frame < due - 1e-6, $"{name} fired a frame late at {at}");
        }
    }

    [Fact]
    public void Clips_of_more_and_fewer_tracks_each_move_only_their_own_nodes_and_a_track_added_later_counts_from_the_next_play()
    {
        var root = _w.Node("Menu");
        var a = _w.Node("A", root);
        var b = _w.Node("B", root);
        var anim = root.AddComponent<Animation>();
        var wide = new AnimationClip("wide");
        wide.Track(TrackProperty.PositionX, "A").Key(0f, 0f).Key(1f, 100f);
        wide.Track(TrackProperty.PositionX, "B").Key(0f, 0f).Key(1f, 100f);
        var narrow = new AnimationClip("narrow");
        narrow.Track(TrackProperty.PositionY, "A").Key(0f, 0f).Key(1f, 10f);
        anim.AddClip(wide).AddClip(narrow);

        anim.Play("wide");
        _w.RunFor(1.1f);
        anim.Play("narrow");
        // "narrow" has no track for B, so this value must survive; a leftover binding from "wide"
        // would overwrite it.
        b.localPosition = new Vector3(-5f, 0f, 0f);
        _w.RunFor(0.5f);
        Assert.Equal(-5f, b.localPosition.X);
        Assert.Equal(5f, a.localPosition.Y, 2);

        // Added while the clip plays, a track waits for the clip to be played again, where it is bound.
        narrow.Track(TrackProperty.PositionY, "B").Key(0f, 0f).Key(1f, 20f);
        _w.RunFor(0.2f);
        Assert.Equal(0f, b.localPosition.Y);
        // Playing the current clip again restarts it from zero: after 0.5 s A is back at 5, where
        // carrying on would have left it at 10.
        anim.Play("narrow");
        _w.RunFor(0.5f);
        Assert.Equal(10f, b.localPosition.Y, 2);
        Assert.Equal(5f, a.localPosition.Y, 2);
    }

    [Fact]
    public void Tracks_interpolate_with_their_ease_and_end_exactly_on_the_last_key()
    {
        var clip = new AnimationClip("pop");
        clip.Track(TrackProperty.PositionX).Key(0f, 0f).Key(1f, 100f);
        // An ease shapes the stretch that leads to its own key. OutQuad halfway gives 1 - 0.5 ×
        // 0.5 = 0.75, the scale expected below.
        clip.Track(TrackProperty.Scale).Key(0f, Vector2.Zero).Key(1f, Vector2.One, Ease.OutQuad);
        clip.Track(TrackProperty.Rotation).Key(0f, 0f).Key(0.5f, 90f, Ease.Step).Key(1f, 180f);
        var (root, anim) = Animated(clip);
        anim.Play("pop");

        _w.RunFor(0.5f);
        Assert.Equal(50f, root.localPosition.X, 2);
        Assert.Equal(0.75f, root.localScale.X, 3);
        Assert.Equal(90f, root.localRotation, 2);

        _w.RunFor(0.6f);
        Assert.False(anim.isPlaying);
        // Compared without tolerance: the end must write the last key's value itself, not a sample
        // taken near it.
        Assert.Equal(100f, root.localPosition.X);
        Assert.Equal(Vector2.One, root.localScale);
        Assert.Equal(180f, root.localRotation);
    }

    [Fact]
    public void Tracks_reach_descendants_by_path_and_tint_what_draws_them()
    {
        var clip = new AnimationClip("fade");
        clip.Track(TrackProperty.Alpha, "Image/Pack1").Key(0f, 1f).Key(1f, 0f);
        clip.Track(TrackProperty.Color, "Label").Key(0f, Color.white).Key(1f, Color.red);
        clip.Track(TrackProperty.Active, "Image/Pack1").Key(0f, 1f).Key(1f, 0f);
        var (root, anim) = Animated(clip);
        // These nodes are created after the clip was added, which works because paths are bound at
        // Play.
        var pack = _w.Node("Pack1", _w.Node("Image", root));
        var img = pack.AddComponent<Image>();
        // Uneven colour values show that an Alpha track changes only the alpha and leaves red as
        // it was.
        img.color = new Color(0.2f, 0.4f, 0.6f);
        var label = _w.Node("Label", root).AddComponent<Label>();
        anim.Play("fade");

        _w.RunFor(0.5f);
        Assert.Equal(0.5f, img.color.a, 2);
        Assert.Equal(0.2f, img.color.r, 3);
        Assert.Equal(0.5f, label.color.g, 2);
        // Halfway between the keys 1 and 0 the node must still be active; it goes off only by the
        // end.
        Assert.True(pack.activeSelf);
        _w.RunFor(0.6f);
        Assert.False(pack.activeSelf);
        Assert.Equal(Color.red, label.color);
    }

    [Fact]
    public void A_relative_track_moves_from_where_the_node_stands()
    {
        // A slide in from the right, overshooting a little, relative to the board's place.
        var clip = new AnimationClip("slide");
        clip.Track(TrackProperty.PositionX, relative: true).Key(0f, 15f).Key(0.7f, -0.2f).Key(0.8f, 0f);
        var (root, anim) = Animated(clip);
        root.localPosition = new Vector3(-3f, 2f, 0f);
        anim.Play("slide");
        // No frame has run yet, so Play itself must apply the first key: -3 + 15 = 12. Later keys
        // add to the same starting place, not to the current one, hence -3 - 0.2 = -3.2.
        Assert.Equal(12f, root.localPosition.X);
        _w.RunFor(0.7f);
        Assert.Equal(-3.2f, root.localPosition.X, 3);
        _w.RunFor(0.2f);
        Assert.Equal(-3f, root.localPosition.X, 4);
        Assert.Equal(2f, root.localPosition.Y);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_loop_and_never_finishes()
    {
        int events = 0, loops = 0, finished = 0;
        var clip = new AnimationClip("idle", loop: true);
        clip.Track(TrackProperty.Scale).Key(0f, Vector2.One).Key(1f, new Vector2(2f, 2f));
        clip.Event(0f, "start", () => events++);
        // Counting in hundreds keeps the two events apart in one number. In 2.75 s "start" fires
        // at 0, 1 and 2 and "mid" at 0.5, 1.5 and 2.5, giving 303, while the clip wraps only
        // twice.
        clip.Event(0.5f, "mid", () => events += 100);
        var (root, anim) = Animated(clip);
        anim.Looped += _ => loops++;
        anim.Finished += _ => finished++;
        anim.Play("idle", () => finished++);

        _w.RunFor(2.75f);
        Assert.Equal(3 + 300, events);
        Assert.Equal(2, loops);
        Assert.Equal(0, finished);
        Assert.True(anim.isPlaying);
        Assert.Equal(1.75f, root.localScale.X, 2);
    }

    [Fact]
    public void The_end_signal_comes_once_when_a_clip_ends()
    {
        var order = new List<string>();
        var clip = new AnimationClip("open");
        clip.Track(TrackProperty.Scale).Key(0f, Vector2.Zero).Key(0.3f, Vector2.One);
        clip.Event(0.3f, "last", () => order.Add("event"));
        var (_, anim) = Animated(clip);
        anim.Finished += c => order.Add("finished " + c.name);
        anim.Play("open", () => order.Add("OnFinished"));

        // Runs far past the 0.3 s end, so a signal repeated on later frames would show up in the
        // list.
        _w.RunFor(1f);
        Assert.Equal(new[] { "event", "finished open", "OnFinished" }, order);
    }

    [Fact]
    public void A_halting_event_holds_the_clip_there_until_resumed()
    {
        // The continue offer: the countdown runs until an event, waits for the player, then plays out.
        bool done = false;
        var clip = new AnimationClip("offer");
        clip.Track(TrackProperty.PositionY).Key(0f, 0f).Key(1f, 100f);
        clip.Event(0.4f, "wait for choice", halts: true);
        var (root, anim) = Animated(clip);
        anim.Play("offer", () => done = true);

        _w.RunFor(3f);
        Assert.True(anim.isPlaying);
        Assert.True(anim.isHalted);
        // The clip rests on the event's own time, not on that of the frame that passed it, so Y
        // stays at 40 however long the wait.
        Assert.Equal(0.4f, anim.time, 4);
        Assert.Equal(40f, root.localPosition.Y, 3);

        anim.Resume();
        // 0.6 s of the clip remain after the halt: 0.5 s is not enough to finish it, and the next
        // 0.11 s is.
        _w.RunFor(0.5f);
        Assert.False(done);
        _w.RunFor(0.11f);
        Assert.True(done);
        Assert.Equal(100f, root.localPosition.Y);
    }

    [Fact]
    public void A_callback_can_halt_or_replace_the_clip_and_later_events_of_it_do_not_fire()
    {
        var fired = new List<string>();
        // Declared before the clips because their callbacks capture it; it is assigned before
        // Play, so no callback sees null.
        Animation? anim = null;
        var a = new AnimationClip("a");
        a.Event(0.2f, "halt", () => { fired.Add("halt"); anim!.Halt(); });
        // Shares its time with the halting event but comes after it, so it must wait for Resume,
        // and "halt" must not fire again then.
        a.Event(0.2f, "same time", () => fired.Add("same time"));
        a.Event(0.5f, "switch", () => { fired.Add("switch"); anim!.Play("b"); });
        a.Event(0.6f, "never", () => fired.Add("never"));
        var b = new AnimationClip("b");
        b.Event(0.1f, "b", () => fired.Add("b"));
        (_, anim) = Animated(a);
        anim.AddClip(b);
        anim.Play("a");

        _w.RunFor(1f);
        Assert.Equal(new[] { "halt" }, fired);
        anim.Resume();
        _w.RunFor(1f);
        Assert.Equal(new[] { "halt", "same time", "switch", "b" }, fired);
    }

    [Fact]
    public void Unscaled_clips_play_while_game_time_is_stopped()
    {
        var clip = new AnimationClip("x");
        clip.Track(TrackProperty.PositionX).Key(0f, 0f).Key(1f, 1f);
        // Both players hold the same clip object, so playing position and time source must belong
        // to the component, not the clip.
        var (scaledRoot, scaled) = Animated(clip);
        var (realRoot, real) = Animated(clip);
        real.useUnscaledTime = true;
        scaled.Play("x");
        real.Play("x");
        _w.World.Clock.TimeScale = 0f;

        _w.RunFor(0.5f);
        Assert.Equal(0f, scaledRoot.localPosition.X);
        Assert.Equal(0.5f, realRoot.localPosition.X, 2);
    }

    [Fact]
    public void Playing_an_unknown_clip_is_refused_with_a_warning()
    {
        var (_, anim) = Animated(new AnimationClip("a"));
        Assert.False(anim.Play("missing"));
        Assert.False(anim.isPlaying);
        Assert.Contains(_w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Complete_plays_out_the_rest_of_the_clip_at_once()
    {
        var fired = new List<string>();
        var clip = new AnimationClip("a");
        clip.Track(TrackProperty.PositionX).Key(0f, 0f).Key(2f, 8f);
        clip.Event(1f, "halt", () => fired.Add("halt"), halts: true);
        clip.Event(1.5f, "later", () => fired.Add("later"));
        var (root, anim) = Animated(clip);
        bool done = false;
        anim.Play("a", () => done = true);
        // Runs synchronously, with no frame in between: it passes the halting event without
        // stopping, fires both events in order, applies the last key and calls the end callback.
        anim.Complete();
        Assert.True(done);
        Assert.Equal(new[] { "halt", "later" }, fired);
        Assert.Equal(8f, root.localPosition.X);
    }
}
