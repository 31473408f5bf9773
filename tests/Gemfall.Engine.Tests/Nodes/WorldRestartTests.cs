using System.Collections;

namespace Gemfall.Engine.Tests.Nodes;

/// <summary>
/// A world started over must behave as a new one: the simulator plays game after game on one world per thread,
/// and a game's results may not depend on the games before it.
/// </summary>
public sealed class WorldRestartTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    // What a short game on a world does, as the times and frames at which its routines wake.
    private static List<string> Play(TestWorld w)
    {
        var wakes = new List<string>();
        var host = w.Node("host").AddComponent<Host>();
        IEnumerator Timed(string name)
        {
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.Seconds(0.07f);
                wakes.Add($"{name} {Time.timeAsDouble:0.######} #{Time.frameCount}");
            }
        }

        IEnumerator Stepped()
        {
            for (int i = 0; i < 4; i++)
            {
                yield return Wait.FixedStep;
                wakes.Add($"step {Time.timeAsDouble:0.######} #{Time.frameCount}");
            }
        }

        host.StartCoroutine(Timed("a"));
        host.RunCoroutine(Stepped());
        host.RunCoroutine(Timed("b"));
        Tween.Scale(host.node, 2f, 0.1f);
        for (int i = 0; i < 20; i++) w.Tick(0.013f);
        return wakes;
    }

    [Fact]
    public void A_restarted_world_plays_as_a_new_one_and_keeps_nothing_of_the_last_game()
    {
        List<string> first = Play(_w);

        // A game cut short: routines waiting, a tween running, nodes queued for destruction.
        var host = _w.Node("left").AddComponent<Host>();
        IEnumerator Forever() { while (true) yield return Wait.Seconds(0.01f); }
        RoutineHandle left = host.StartCoroutine(Forever());
        bool completed = false;
        left.Completed += () => completed = true;
        Node.Destroy(host.node, 1f);
        Tween.Scale(host.node, 3f, 5f);
        int resets = 0;
        int thread = Environment.CurrentManagedThreadId;
        // Other tests' worlds raise it on their own threads meanwhile.
        void Count()
        {
            if (Environment.CurrentManagedThreadId == thread) resets++;
        }

        World.Reset += Count;
        try
        {
            _w.Tick(0.05f);
            _w.World.Restart();
        }
        finally
        {
            World.Reset -= Count;
        }

        Assert.Empty(_w.World.RootNodes);
        Assert.Equal(new[] { "OnDestroy" }, host.Calls);
        Assert.False(left.IsRunning);
        Assert.True(completed);
        Assert.Equal(0, _w.World.Routines.Count);
        Assert.Null(_w.World.Routines.NextGameTimeWake());
        Assert.Equal(0, _w.World.Tweens.Count);
        Assert.Equal((0d, 0L), (_w.World.Clock.GameTime, _w.World.Clock.FrameCount));
        Assert.Equal(1, resets);

        Assert.Equal(first, Play(_w));
    }

    [Fact]
    public void Restarting_carries_out_queued_destructions_first_and_keeps_the_roots_kept_for_it()
    {
        var shelf = _w.Node("shelf");
        shelf.keepOnRestart = true;
        shelf.SetActive(false);
        var parked = _w.Node("parked", shelf);
        var board = _w.Node("board");
        var item = _w.Node("item", board);
        item.AddComponent<Collider2D>();
        item.recycler = n => n.SetParent(shelf);
        Node.Destroy(item);

        _w.World.Restart();

        Assert.Equal(new[] { shelf }, _w.World.RootNodes);
        Assert.True(board.IsDestroyed);
        Assert.False(item.IsDestroyed);
        Assert.Same(shelf, item.parent);
        Assert.False(parked.IsDestroyed);

        // Taken up again on the new world's first game, it is hit-tested as any node made there.
        var field = _w.Node("field");
        item.Reuse(field);
        Assert.Same(item, Physics2D.OverlapPoint(System.Numerics.Vector2.Zero)?.node);
    }
}
