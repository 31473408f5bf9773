using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>A routine object a board keeps for its items' next routines of the kind (falls, landings, destroy animations).</summary>
internal abstract class KeptRoutine : StepRoutine
{
    // Lent to a routine that has not given it back yet; Starting until the start has handed over its reference.
    internal bool Lent;
    internal bool Starting;
    internal RoutineRef Run;
    // The board's objects of the kind, each made one linked to the one made before it (no list to grow).
    internal KeptRoutine? MadeBefore;

    /// <summary>Lets go of what the last life held.</summary>
    internal abstract void Clear();
}

/// <summary>
/// A routine written out as steps on an object kept for its next run, so a routine that runs every move makes no
/// iterator each time: <see cref="step"/> is where the next <see cref="MoveNext"/> picks up. Each takes the same steps
/// and waits in the same order as the routine with yields it stands for, which the comment over it gives.
/// </summary>
internal abstract class StepRoutine : IEnumerator
{
    protected int step;

    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException();
}

/// <summary>
/// The routine objects of one kind kept on a thread for its boards, which come and go (the simulator plays game after
/// game on one thread); an object holds nothing of its last routine once given back. A routine gives its object back
/// as it ends; one stopped midway (a new fall taking over, its item blasted on its way) cannot, so when none is spare
/// the objects whose routines no longer run are taken back: nothing of such a routine runs any more. Nothing is kept
/// on the items for it.
/// </summary>
internal sealed class KeptRoutines<T> where T : KeptRoutine, new()
{
    [ThreadStatic] private static KeptRoutines<T>? t_ofThread;

    /// <summary>This thread's objects of the kind.</summary>
    public static KeptRoutines<T> OfThread => t_ofThread ??= new KeptRoutines<T>();

    private readonly Stack<T> _spare = new();
    private T? _lastMade;

    /// <summary>Objects ready for the next routine.</summary>
    public int SpareCount => _spare.Count;

    /// <summary>Objects made so far.</summary>
    public int Made { get; private set; }

    /// <summary>An object for a routine about to start; <see cref="Started"/> follows the start.</summary>
    public T Take()
    {
        if (_spare.Count == 0)
        {
            TakeBackStopped();
        }

        T routine = _spare.Count > 0 ? _spare.Pop() : Make();
        routine.Lent = true;
        routine.Starting = true;
        return routine;
    }

    /// <summary>
    /// The routine on <paramref name="routine"/> has taken its first step (and may have ended in it). Should it have
    /// ended and its object gone to a routine started inside that step, this start's reference is not that one's.
    /// </summary>
    public static void Started(T routine, RoutineRef run)
    {
        if (!routine.Starting)
        {
            return;
        }

        routine.Run = run;
        routine.Starting = false;
    }

    /// <summary>The routine on <paramref name="routine"/> ends: the object is free for the next one.</summary>
    public void GiveBack(T routine)
    {
        if (!routine.Lent)
        {
            return;
        }

        routine.Lent = false;
        routine.Clear();
        _spare.Push(routine);
    }

    /// <summary>Makes objects until <paramref name="count"/> are spare, with room for twice as many.</summary>
    public void MakeAhead(int count)
    {
        _spare.EnsureCapacity(2 * count);
        while (_spare.Count < count)
        {
            _spare.Push(Make());
        }
    }

    private T Make()
    {
        var routine = new T { MadeBefore = _lastMade };
        _lastMade = routine;
        Made++;
        return routine;
    }

    private void TakeBackStopped()
    {
        for (KeptRoutine? r = _lastMade; r is not null; r = r.MadeBefore)
        {
            if (r.Lent && !r.Starting && !r.Run.IsRunning)
            {
                GiveBack((T)r);
            }
        }
    }
}

/// <summary>
/// A kept routine object for a routine of one item: it names its item from <see cref="BeginWith"/> until it is given
/// back, and a routine stopped midway or given back does nothing more.
/// </summary>
internal abstract class ItemRoutine : KeptRoutine
{
    private Item? _item;
    private bool _begun;

    protected void BeginWith(Item item)
    {
        _item = item;
        _begun = false;
        Current = null;
    }

    internal override void Clear()
    {
        _item = null;
        Current = null;
    }

    public sealed override bool MoveNext()
    {
        Item? item = _item;
        if (item is null)
        {
            return false;
        }

        bool first = !_begun;
        _begun = true;
        return Step(item, first);
    }

    /// <summary>One step of the routine for <paramref name="item"/>; <paramref name="first"/> on its first.</summary>
    protected abstract bool Step(Item item, bool first);
}

/// <summary>
/// A short change of an item's scale on a kept routine object: each frame for a set time from its first step, the
/// item's own scale times <see cref="ScaleAt"/>, then its own scale again. One whose item is on its way out stops
/// where it is, unless it plays to its end whatever becomes of the item.
/// </summary>
internal abstract class ItemScaleRoutine : ItemRoutine
{
    private float _start;

    protected abstract float Seconds { get; }

    // The pop of a new item plays to its end; the others give way to the item's destruction.
    protected virtual bool PlaysToTheEnd => false;

    /// <summary>What the item's own scale is multiplied by at <paramref name="k"/> (0 to 1) of the time.</summary>
    protected abstract Vector2 ScaleAt(float k);

    /// <summary>The last step: the object goes back to its store.</summary>
    protected abstract void Ended(Item item);

    protected sealed override bool Step(Item item, bool first)
    {
        if (first)
        {
            _start = Time.time;
        }

        bool cut = !PlaysToTheEnd && item.destroying;
        if (Time.time - _start < Seconds && !cut)
        {
            Vector2 m = ScaleAt((Time.time - _start) / Seconds);
            item.node.localScale = new Vector2(item.xScale * m.X, item.yScale * m.Y);
            Current = Wait.Frame;
            return true;
        }

        if (!cut)
        {
            item.node.localScale = new Vector2(item.xScale, item.yScale);
        }

        Ended(item);
        return false;
    }
}
