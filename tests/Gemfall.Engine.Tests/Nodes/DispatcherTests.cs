/*
 * Pins down when the world's dispatcher runs posted callbacks: they wait for the next Tick and run
 * on the thread that ticks, whichever thread posted them.
 */
namespace Gemfall.Engine.Tests.Nodes;

public sealed class DispatcherTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_loop_at_the_start_of_the_next_frame()
    {
        int loopThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var poster = new Thread(() =>
        {
            for (int i = 0; i < 3; i++) _w.World.Dispatcher.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        });
        poster.Start();
        // Join guarantees that all three posts are done, and no Tick has happened yet, so an empty
        // list and a Pending of 3 are certain rather than a race.
        poster.Join();
        Assert.Empty(ranOn);
        Assert.Equal(3, _w.World.Dispatcher.Pending);

        _w.Tick();
        Assert.Equal(new[] { loopThread, loopThread, loopThread }, ranOn);
    }

    [Fact]
    public void A_callback_posting_more_work_leaves_it_for_the_next_frame_and_a_failure_is_logged()
    {
        var d = _w.World.Dispatcher;
        var order = new List<string>();
        d.Post(() => { order.Add("first"); d.Post(() => order.Add("posted by first")); });
        // Sits between two good callbacks, so seeing "third" in the same frame proves the queue
        // went on past the exception.
        d.Post(() => throw new InvalidOperationException("broken reply"));
        d.Post(() => order.Add("third"));
        _w.Tick();
        Assert.Equal(new[] { "first", "third" }, order);
        _w.Tick();
        Assert.Equal(new[] { "first", "third", "posted by first" }, order);
        Assert.Contains(_w.Log.Errors, e => e.Contains("broken reply", StringComparison.Ordinal));
    }
}
