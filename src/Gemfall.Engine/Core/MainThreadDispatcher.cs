using System.Collections.Concurrent;

namespace Gemfall.Engine;

/// <summary>
/// Completions of off-thread work (HTTP, file I/O) are posted here and run at the start of the next frame,
/// so every callback the game sees runs on the loop.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    // An empty queue is left as it is: clearing one swaps in a new segment, and a world that starts over for every
    // game (the simulator's) would make one each time.
    internal void Clear()
    {
        if (!_queue.IsEmpty)
        {
            _queue.Clear();
        }
    }

    /// <summary>Runs what was queued before this call; work posted by those callbacks waits for the next frame.</summary>
    internal void Drain(ILog log)
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { log.Error("A queued callback failed: " + e); }
        }
    }
}
