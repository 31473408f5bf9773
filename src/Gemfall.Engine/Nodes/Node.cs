using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// An object of the scene: a name, a place in the tree, a transform and its behaviours.
/// World nodes are placed in world units; nodes under a <see cref="Canvas"/> in canvas units
/// (the 720 × 1280 reference, y up, origin at the parent's anchor point).
/// </summary>
public sealed class Node
{
    public string name;
    private Node? _parent;
    internal readonly List<Node> children = new();
    internal readonly List<Behaviour> behaviours = new();
    private bool _activeSelf = true;
    // Active self and every ancestor active: asked for by every behaviour every frame, so kept up to date on each
    // SetActive and SetParent instead of walked up the tree on every read.
    private bool _activeInTree = true;
    internal bool destroyRequested;

    public World world { get; }

    public Vector3 localPosition;
    public Vector2 localScale = Vector2.One;
    /// <summary>Rotation about the view axis, degrees, counter-clockwise.</summary>
    public float localRotation;
    /// <summary>Draw order among world sprites; higher is drawn later (on top).</summary>
    public int sortingOrder;

    // Rect of UI nodes (and the default size of sprites): size in parent units, pivot and anchor as 0..1.
    public Vector2 size;
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Point of the parent's rect this node's position is measured from (0..1; centre by default).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>When set, the rect fills its parent's rect, inset by <see cref="stretchInset"/>.</summary>
    public bool stretch;
    public Vector4 stretchInset; // left, bottom, right, top

    /// <summary>A tag free for game use (e.g. the template it came from).</summary>
    public string? tag;

    /// <summary>
    /// When set, a queued <see cref="Destroy(Node?)"/> of this node hands it to the recycler at the end of the frame
    /// instead of destroying it: its children are destroyed, its tweens end as a destroyed node's do, a delayed
    /// destruction asked for in its last life is forgotten, and it keeps its behaviours (the recycler may destroy
    /// some) for the owner to put away and later <see cref="Reuse"/>. Until the end of the frame it is a node being
    /// destroyed, as any other; destroyed with its parent, or by the world's end, it goes for good.
    /// </summary>
    public Action<Node>? recycler;

    /// <summary>
    /// A root node with this set is kept, with its subtree, when the world starts over (<see cref="World.Restart"/>):
    /// a pool of put-away nodes its owner means to take up again.
    /// </summary>
    public bool keepOnRestart;

    // Lives this node has been through as a recycled node: what was asked of an earlier life is not done to this one.
    internal int Incarnation;

    public Node(string name, Node? parent = null) : this(World.Current, name, parent) { }

    public Node(World world, string name, Node? parent = null)
    {
        this.world = world;
        this.name = name;
        if (parent != null) SetParent(parent);
        else world.Roots.Add(this);
    }

    public Node? parent => _parent;
    public IReadOnlyList<Node> Children => children;
    public int childCount => children.Count;
    public Node GetChild(int i) => children[i];

    /// <summary>Makes room for <paramref name="count"/> children, so a node that takes many in play (a layer of effects) has it before.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInTree && !IsDestroyed;
    /// <summary>True once destroyed (queued destruction has been carried out) or asked to be.</summary>
    public bool IsDestroyed { get; internal set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        RefreshActiveInTree();
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) NodeLifecycle.HierarchyActiveChanged(this, nowActive);
    }

    // The whole subtree is brought up to date before any hook runs, so a hook reading a child sees the new state.
    private void RefreshActiveInTree()
    {
        bool now = _activeSelf && (_parent == null || _parent.activeInHierarchy);
        if (now == _activeInTree) return;
        _activeInTree = now;
        foreach (var c in children) c.RefreshActiveInTree();
    }

    public void SetParent(Node? newParent, bool worldPositionStays = false)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var p = newParent; p != null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A node cannot be its own ancestor.");
        Vector3 wp = default;
        if (worldPositionStays) wp = position;
        bool wasActive = activeInHierarchy;
        if (_parent != null) NodeLifecycle.RemoveOnce(_parent.children, this);
        else NodeLifecycle.RemoveOnce(world.Roots, this);
        _parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else world.Roots.Add(this);
        if (worldPositionStays) position = wp;
        RefreshActiveInTree();
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) NodeLifecycle.HierarchyActiveChanged(this, nowActive);
        NodeLifecycle.ParentChanged(this);
    }

    /// <summary>
    /// Brings a recycled node back as a new one would come: the last child of <paramref name="newParent"/>, and its
    /// colliders the latest in hit-testing order, so among overlapping colliders it wins and loses as a node just
    /// made there would.
    /// </summary>
    public void Reuse(Node newParent)
    {
        ArgumentNullException.ThrowIfNull(newParent);
        if (ReferenceEquals(newParent, _parent)) SetAsLastSibling();
        else SetParent(newParent);
        var colliders = world.Colliders;
        foreach (var b in behaviours)
        {
            if (b is Collider2D c && !c.IsDestroyed && NodeLifecycle.RemoveOnce(colliders, c)) colliders.Add(c);
        }
    }

    public int GetSiblingIndex() => _parent != null ? _parent.children.IndexOf(this) : world.Roots.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent.children : world.Roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names ("Image/Pack1/Count"); inactive children count too.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                var seg = path.AsSpan(start, end - start);
                Node? next = null;
                foreach (var c in cur.children)
                {
                    if (!c.destroyRequested && seg.SequenceEqual(c.name)) { next = c; break; }
                }
                cur = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree for the first node of that name.</summary>
    public Node? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.destroyRequested) continue;
            if (c.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var b = new T();
        NodeLifecycle.Attach(this, b);
        return b;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Behaviour, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var b in behaviours)
            if (b is T t && !b.IsDestroyed) into.Add(t);
        foreach (var c in children) c.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Queues the node and its subtree for destruction at the end of the frame.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.destroyRequested) return;
        NodeLifecycle.RequestDestroy(node);
    }

    /// <summary>Queues a single behaviour for removal at the end of the frame.</summary>
    public static void Destroy(Behaviour? behaviour)
    {
        if (behaviour == null) return;
        NodeLifecycle.RequestDestroy(behaviour);
    }

    /// <summary>
    /// Queues the end of a behaviour's life for the end of the frame, as <see cref="Destroy(Behaviour?)"/> does
    /// (OnDisable, its routines stopped, OnDestroy, <see cref="Behaviour.IsDestroyed"/> from then on), but keeps
    /// the object on its node, out of every list of the world, for its owner to bring back with <see cref="Rebirth"/>
    /// instead of making a new one.
    /// </summary>
    public static void Retire(Behaviour? behaviour)
    {
        if (behaviour == null || behaviour.IsDestroyed) return;
        NodeLifecycle.RequestDestroy(behaviour, retire: true);
    }

    /// <summary>
    /// Brings a retired behaviour back as if it had just been added to its node: the last of the node's behaviours,
    /// enabled, its <see cref="Behaviour.OnRebirth"/> called to put its own fields back, then woken as a new one
    /// (Awake and OnEnable now if the node is active, Start at the next frame), taking its place in the world's
    /// lists where a new behaviour would.
    /// </summary>
    public static void Rebirth(Behaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        NodeLifecycle.Rebirth(behaviour);
    }

    /// <summary>Queues destruction after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Node? node, float delay)
    {
        if (node == null) return;
        if (delay <= 0) { Destroy(node); return; }
        node.world.Routines.StartReusable(null, DestroyLater(node, node.Incarnation, delay));
    }

    private static System.Collections.IEnumerator DestroyLater(Node node, int incarnation, float delay)
    {
        yield return Wait.Seconds(delay);
        // A node recycled meanwhile is another object now, in the owner's eyes.
        if (node.Incarnation == incarnation) Destroy(node);
    }

    /// <summary>Destroys every child now-queued (the node itself stays).</summary>
    public void DestroyChildren()
    {
        foreach (var c in children) Destroy(c);
    }

    internal void DestroyImmediateInternal() => NodeLifecycle.DestroyNow(this);

    // --- transform ---

    public Vector3 position
    {
        get
        {
            if (_parent == null) return localPosition;
            var pp = _parent.position;
            var ps = _parent.lossyScale;
            var rot = _parent.rotation;
            var v = new Vector2(localPosition.X * ps.X, localPosition.Y * ps.Y);
            if (rot != 0) v = Rotate(v, rot);
            return new Vector3(pp.X + v.X, pp.Y + v.Y, pp.Z + localPosition.Z);
        }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            var pp = _parent.position;
            var ps = _parent.lossyScale;
            var rot = _parent.rotation;
            var v = new Vector2(value.X - pp.X, value.Y - pp.Y);
            if (rot != 0) v = Rotate(v, -rot);
            localPosition = new Vector3(ps.X == 0 ? 0 : v.X / ps.X, ps.Y == 0 ? 0 : v.Y / ps.Y, value.Z - pp.Z);
        }
    }

    public Vector2 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    public float rotation => _parent == null ? localRotation : _parent.rotation + localRotation;

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public override string ToString() => name;
}
