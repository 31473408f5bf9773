namespace Gemfall.Engine;

/// <summary>The running tweens of a world, advanced once a frame by the loop (after Update, before routines).</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    internal void Add(Tween t) => _tweens.Add(t);

    /// <summary>Kills every tween of <paramref name="node"/> (not of its children).</summary>
    public int Kill(Node node, bool complete = false)
    {
        int killed = 0;
        // Completing one may start others; those are left alone.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.target, node)) { t.Kill(complete); killed++; }
        }
        return killed;
    }

    // The world starts over: every tween ends quietly, as one whose node is destroyed.
    internal void Clear()
    {
        foreach (var t in _tweens) if (t.IsActive) t.Kill(false);
        _tweens.Clear();
    }

    internal void Run(float scaledDelta, float unscaledDelta)
    {
        var list = _tweens;
        int n = list.Count;
        if (n == 0) return;
        bool anyDone = false;
        // Tweens started by a completion wait for the next frame.
        for (int i = 0; i < n; i++)
            if (!list[i].Advance(scaledDelta, unscaledDelta)) anyDone = true;
        if (anyDone) list.RemoveAll(static t => !t.IsActive);
    }
}
