using System.Buffers;

namespace Gemfall.Engine;

/// <summary>
/// The lifecycle bookkeeping of nodes and behaviours. Destruction is queued and carried out between
/// frames, so no list is changed while the loop walks it.
/// </summary>
internal static class NodeLifecycle
{
    /// <summary>
    /// Takes out an object that is in the list at most once. Searched from the end, by reference: what leaves a
    /// list (an item of a board's many children, the latest collider) was most often added late, and a node or
    /// behaviour is only ever equal to itself.
    /// </summary>
    public static bool RemoveOnce<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    public static void Attach(Node node, Behaviour b)
    {
        if (node.destroyRequested) throw new InvalidOperationException($"Node '{node.name}' is being destroyed.");
        b.AttachTo(node);
        node.behaviours.Add(b);
        if (b is Canvas c) node.world.Canvases.Add(c);
        if (b is Collider2D col) node.world.Colliders.Add(col);
        if (node.activeInHierarchy) Wake(b);
    }

    private static void Wake(Behaviour b)
    {
        var w = b.node.world;
        w.StartsMaybeDue = true;
        if (!b.Awoken)
        {
            b.Awoken = true;
            if (!b.Registered)
            {
                b.Registered = true;
                b.ListIndex = w.Behaviours.Count;
                w.Behaviours.Add(b);
                w.StartQueue.Add(b);
                if ((b.Hooks & FrameHooks.Update) != 0)
                {
                    b.UpdateOrder = w.NextUpdateOrder++;
                    if (b.UpdateWanted)
                    {
                        // The last to wake: its place is the end.
                        b.InUpdateWanted = true;
                        w.UpdateWanted.Add(b);
                    }
                }
                if ((b.Hooks & FrameHooks.FixedUpdate) != 0) w.FixedUpdateBehaviours.Add(b);
                if ((b.Hooks & FrameHooks.LateUpdate) != 0) w.LateUpdateBehaviours.Add(b);
            }
            try { b.Awake(); }
            catch (Exception e) { w.Services.Log.Error($"{b.GetType().Name}.Awake on '{b.node.name}' failed: {e}"); }
        }
        if (b.enabled && !b.EnabledCalled && !b.IsDestroyed && b.node.activeInHierarchy)
        {
            b.EnabledCalled = true;
            try { b.OnEnable(); }
            catch (Exception e) { w.Services.Log.Error($"{b.GetType().Name}.OnEnable on '{b.node.name}' failed: {e}"); }
        }
    }

    private static void Sleep(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        var w = b.node.world;
        w.Routines.StopAll(b);
        try { b.OnDisable(); }
        catch (Exception e) { w.Services.Log.Error($"{b.GetType().Name}.OnDisable on '{b.node.name}' failed: {e}"); }
    }

    public static void EnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed) return;
        Node? n;
        try { n = b.node; } catch (InvalidOperationException) { return; }
        if (!n.activeInHierarchy) return;
        if (b.enabled) Wake(b);
        else Sleep(b);
    }

    public static void HierarchyActiveChanged(Node node, bool active)
    {
        // Snapshots, as hooks may add or remove behaviours and children; pooled, since the board shows and hides
        // items all the time.
        int count = node.behaviours.Count;
        if (count > 0)
        {
            Behaviour[] bs = ArrayPool<Behaviour>.Shared.Rent(count);
            node.behaviours.CopyTo(bs);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var b = bs[i];
                    if (b.IsDestroyed) continue;
                    if (active) Wake(b); else Sleep(b);
                }
            }
            finally
            {
                ArrayPool<Behaviour>.Shared.Return(bs, clearArray: true);
            }
        }
        int childCount = node.children.Count;
        if (childCount > 0)
        {
            Node[] cs = ArrayPool<Node>.Shared.Rent(childCount);
            node.children.CopyTo(cs);
            try
            {
                for (int i = 0; i < childCount; i++)
                    if (cs[i].activeSelf) HierarchyActiveChanged(cs[i], active);
            }
            finally
            {
                ArrayPool<Node>.Shared.Return(cs, clearArray: true);
            }
        }
    }

    public static void ParentChanged(Node node)
    {
        // Canvas membership may change with the parent; nothing cached yet.
    }

    public static void RequestDestroy(Node node)
    {
        node.destroyRequested = true;
        node.world.DestroyQueue.Add(node);
        // Routines of a node being destroyed end now, so they cannot act on a dying board.
        StopRoutines(node);
    }

    private static void StopRoutines(Node node)
    {
        foreach (var b in node.behaviours) node.world.Routines.StopAll(b);
        foreach (var c in node.children) StopRoutines(c);
    }

    public static void RequestDestroy(Behaviour b, bool retire = false)
    {
        // A retired behaviour can still be destroyed for good; one destroyed already has nothing left to end.
        if (b.IsDestroyed && (retire || !b.IsRetired)) return;
        // The last word counts: a destruction asked for after a retirement (or before it) in one frame wins (loses).
        b.RetireRequested = retire;
        b.node.world.ComponentDestroyQueue.Add(b);
    }

    public static void FlushDestroyed(World w)
    {
        while (w.DestroyQueue.Count > 0 || w.ComponentDestroyQueue.Count > 0)
        {
            if (w.ComponentDestroyQueue.Count > 0)
            {
                int count = w.ComponentDestroyQueue.Count;
                Behaviour[] cs = ArrayPool<Behaviour>.Shared.Rent(count);
                w.ComponentDestroyQueue.CopyTo(cs);
                w.ComponentDestroyQueue.Clear();
                try
                {
                    for (int i = 0; i < count; i++) DestroyBehaviour(cs[i]);
                }
                finally
                {
                    ArrayPool<Behaviour>.Shared.Return(cs, clearArray: true);
                }
            }
            if (w.DestroyQueue.Count > 0)
            {
                int count = w.DestroyQueue.Count;
                Node[] q = ArrayPool<Node>.Shared.Rent(count);
                w.DestroyQueue.CopyTo(q);
                w.DestroyQueue.Clear();
                try
                {
                    for (int i = 0; i < count; i++) DestroyQueued(q[i]);
                }
                finally
                {
                    ArrayPool<Node>.Shared.Return(q, clearArray: true);
                }
            }
        }
    }

    // A queued destruction of a node with a recycler hands the node back to its owner instead: its children are
    // destroyed, its tweens end quietly, and the node with its behaviours stays for the owner to put away.
    private static void DestroyQueued(Node node)
    {
        if (node.IsDestroyed) return;
        if (node.recycler is not { } recycler)
        {
            DestroyNow(node);
            return;
        }

        DestroyChildrenNow(node);
        node.world.Tweens.Kill(node);
        node.Incarnation++;
        node.destroyRequested = false;
        try { recycler(node); }
        catch (Exception e) { node.world.Services.Log.Error($"Recycling '{node.name}' failed: {e}"); }
    }

    // Over a pooled copy: each child's destruction takes it out of the list being walked.
    private static void DestroyChildrenNow(Node node)
    {
        int childCount = node.children.Count;
        if (childCount == 0) return;
        Node[] cs = ArrayPool<Node>.Shared.Rent(childCount);
        node.children.CopyTo(cs);
        try
        {
            for (int i = 0; i < childCount; i++) DestroyNow(cs[i]);
        }
        finally
        {
            ArrayPool<Node>.Shared.Return(cs, clearArray: true);
        }
    }

    public static void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        node.destroyRequested = true;
        DestroyChildrenNow(node);
        // A snapshot, as destroy hooks may change the list; a pooled one, since every matched item is destroyed.
        int count = node.behaviours.Count;
        if (count > 0)
        {
            Behaviour[] bs = ArrayPool<Behaviour>.Shared.Rent(count);
            node.behaviours.CopyTo(bs);
            try
            {
                for (int i = 0; i < count; i++) DestroyBehaviour(bs[i]);
            }
            finally
            {
                ArrayPool<Behaviour>.Shared.Return(bs, clearArray: true);
            }
        }
        node.IsDestroyed = true;
        var p = node.parent;
        if (p != null) RemoveOnce(p.children, node);
        else RemoveOnce(node.world.Roots, node);
    }

    private static void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed)
        {
            // A retired behaviour destroyed for good (with its node, or on its own) leaves its node: its life had
            // ended already.
            if (b.IsRetired && !b.RetireRequested)
            {
                b.IsRetired = false;
                b.node.behaviours.Remove(b);
            }
            return;
        }
        var w = b.node.world;
        bool retire = b.RetireRequested;
        b.RetireRequested = false;
        Sleep(b);
        w.Routines.StopAll(b);
        b.IsDestroyed = true;
        if (retire)
        {
            b.IsRetired = true;
            LeaveWorldLists(w, b);
        }
        else
        {
            w.DestroyedBehaviours++;
            if (b.Hooks != FrameHooks.None) w.FrameListsDirty = true;
        }
        if (b is Canvas c) w.Canvases.Remove(c);
        if (b is Collider2D col) RemoveOnce(w.Colliders, col);
        if (b.Awoken)
        {
            try { b.OnDestroy(); }
            catch (Exception e) { w.Services.Log.Error($"{b.GetType().Name}.OnDestroy on '{b.node.name}' failed: {e}"); }
        }
        if (!retire) b.node.behaviours.Remove(b);
    }

    // Stands in for a retired behaviour in the list of every behaviour until the next compaction, so the behaviour
    // itself can come back at the list's end (where a new one goes) while its old place is still there.
    private sealed class Departed : Behaviour
    {
        public static readonly Departed Instance = new() { IsDestroyed = true };
    }

    // The stand-in is made the first time a behaviour retires; a world that reserves room for its play has it made.
    internal static void ReadyRetirement() => _ = Departed.Instance;

    // A retiring behaviour leaves every list of the world at once, so that when it is brought back it is in each
    // once, at the place a new behaviour takes. The lists walked each frame and the start queue hold few behaviours;
    // the list of all of them is left by index.
    private static void LeaveWorldLists(World w, Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        List<Behaviour> all = w.Behaviours;
        if ((uint)b.ListIndex < (uint)all.Count && ReferenceEquals(all[b.ListIndex], b))
        {
            all[b.ListIndex] = Departed.Instance;
            w.DestroyedBehaviours++;
        }
        else
        {
            RemoveOnce(all, b);
        }
        b.ListIndex = -1;
        if (!b.Started) RemoveOnce(w.StartQueue, b);
        if (b.InUpdateWanted)
        {
            b.InUpdateWanted = false;
            int at = w.UpdateWanted.LastIndexOf(b);
            if (at >= 0)
            {
                w.UpdateWanted.RemoveAt(at);
                if (w.UpdateWalkAt >= 0 && at < w.UpdateWalkAt) w.UpdateWalkAt--;
            }
        }
        if ((b.Hooks & FrameHooks.FixedUpdate) != 0) RemoveOnce(w.FixedUpdateBehaviours, b);
        if ((b.Hooks & FrameHooks.LateUpdate) != 0) RemoveOnce(w.LateUpdateBehaviours, b);
    }

    public static void Rebirth(Behaviour b)
    {
        if (!b.IsRetired || b.RetireRequested)
            throw new InvalidOperationException("Only a retired behaviour can be brought back.");
        Node node = b.node;
        if (node.destroyRequested) throw new InvalidOperationException($"Node '{node.name}' is being destroyed.");
        var w = node.world;
        node.behaviours.Remove(b);
        b.ForgetEngineState();
        try { b.OnRebirth(); }
        catch (Exception e) { w.Services.Log.Error($"{b.GetType().Name}.OnRebirth on '{node.name}' failed: {e}"); }
        node.behaviours.Add(b);
        if (b is Canvas c) w.Canvases.Add(c);
        if (b is Collider2D col) w.Colliders.Add(col);
        if (node.activeInHierarchy) Wake(b);
    }

    // Below this many destroyed behaviours the list of all of them waits for a quarter of the world's behaviours
    // to be destroyed; the lists walked every frame hold only behaviours with those hooks and go at once.
    private const int CompactAtLeast = 256;

    public static void Compact(World w)
    {
        int dead = w.DestroyedBehaviours;
        if (dead == 0) return;
        if (dead < CompactAtLeast && dead * 4 < w.Behaviours.Count)
        {
            if (w.FrameListsDirty)
            {
                w.FrameListsDirty = false;
                w.UpdateWanted.RemoveAll(static b => b.IsDestroyed);
                w.FixedUpdateBehaviours.RemoveAll(static b => b.IsDestroyed);
                w.LateUpdateBehaviours.RemoveAll(static b => b.IsDestroyed);
            }

            return;
        }

        CompactNow(w);
    }

    // A behaviour that wants its Update again goes back on the world's list at its place in waking order; during the
    // Update walk one put before the behaviour being called moves the walk on by one, so no behaviour is called twice.
    internal static void WantUpdate(World w, Behaviour b)
    {
        List<Behaviour> wanted = w.UpdateWanted;
        int lo = 0, hi = wanted.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (wanted[mid].UpdateOrder < b.UpdateOrder) lo = mid + 1;
            else hi = mid;
        }

        wanted.Insert(lo, b);
        b.InUpdateWanted = true;
        if (w.UpdateWalkAt >= 0 && lo <= w.UpdateWalkAt) w.UpdateWalkAt++;
    }

    public static void CompactNow(World w)
    {
        w.DestroyedBehaviours = 0;
        w.FrameListsDirty = false;
        CompactAll(w.Behaviours);
        w.UpdateWanted.RemoveAll(static b => b.IsDestroyed);
        w.FixedUpdateBehaviours.RemoveAll(static b => b.IsDestroyed);
        w.LateUpdateBehaviours.RemoveAll(static b => b.IsDestroyed);
        w.StartQueue.RemoveAll(static b => b.IsDestroyed);
    }

    // The list of every behaviour without its destroyed ones, each keeping the index of its place.
    private static void CompactAll(List<Behaviour> all)
    {
        int kept = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Behaviour b = all[i];
            if (b.IsDestroyed) continue;
            b.ListIndex = kept;
            all[kept++] = b;
        }
        all.RemoveRange(kept, all.Count - kept);
    }
}
