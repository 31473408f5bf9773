using System.Collections;

namespace Gemfall.Engine;

/// <summary>
/// Logic attached to a node. Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, when the behaviour is added to an active node, or when its node first becomes active.</item>
/// <item><c>OnEnable</c> each time it becomes active and enabled (right after Awake the first time).</item>
/// <item><c>Start</c> once, at the beginning of the next frame in which it is active and enabled, before any Update.</item>
/// <item>Every frame while active and enabled: <c>Update</c>, then (per fixed step owed) <c>FixedUpdate</c>, then <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c> each time it stops being active and enabled; its routines stop then.</item>
/// <item><c>OnDestroy</c> once, when its node's queued destruction is carried out at the end of the frame (after OnDisable).</item>
/// </list>
/// Behaviours of one node are called in the order they were added; across nodes, in the order they awoke.
/// </summary>
public abstract class Behaviour
{
    private Node? _node;
    private bool _enabled = true;

    /// <summary>The per-frame hooks this behaviour's type overrides; the loop calls no other.</summary>
    internal readonly FrameHooks Hooks;

    protected Behaviour() => Hooks = FrameHookCache.Of(GetType());

    public Node node => _node ?? throw new InvalidOperationException("Behaviour is not attached to a node.");
    public World world => node.world;
    public string name => node.name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Registered;
    // Routines of this behaviour still running, so disabling or destroying one that runs none walks no list.
    internal int RunningRoutines;
    // Cleared by a behaviour with no per-frame work for now: the loop's Update walk then passes it over with one
    // read instead of a call. It keeps its place in the list, so the order of calls is the order of waking as ever.
    internal bool UpdateWanted = true;
    // Where it woke among the behaviours with an Update, and whether it is on the world's list of those wanting one.
    internal long UpdateOrder;
    internal bool InUpdateWanted;
    // Where it stands in the world's list of every behaviour, so leaving that list at retirement costs no search.
    internal int ListIndex = -1;
    // Asked to retire at the end of the frame instead of being destroyed (see Node.Retire).
    internal bool RetireRequested;
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Its life has ended as a destroyed behaviour's does, but the object is kept on its node to be brought back by
    /// <see cref="Node.Rebirth"/>. A retired behaviour is also <see cref="IsDestroyed"/>.
    /// </summary>
    public bool IsRetired { get; internal set; }

    internal void AttachTo(Node n) => _node = n;

    // The engine's state of a behaviour just made, for one brought back from retirement; its node stays.
    internal void ForgetEngineState()
    {
        _enabled = true;
        Awoken = false;
        Started = false;
        EnabledCalled = false;
        Registered = false;
        UpdateWanted = true;
        UpdateOrder = 0;
        InUpdateWanted = false;
        ListIndex = -1;
        RetireRequested = false;
        IsRetired = false;
        IsDestroyed = false;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            NodeLifecycle.EnabledChanged(this);
        }
    }

    /// <summary>
    /// Whether the loop calls <see cref="Update"/> on this behaviour; true unless the behaviour says it has nothing
    /// to do each frame. A change made during the Update walk counts for the rest of that walk.
    /// </summary>
    protected bool wantsUpdate
    {
        get => UpdateWanted;
        set
        {
            UpdateWanted = value;
            if (value && !InUpdateWanted && Registered && !IsDestroyed && (Hooks & FrameHooks.Update) != 0 && _node is { } n)
            {
                NodeLifecycle.WantUpdate(n.world, this);
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && _node != null && _node.activeInHierarchy && Awoken;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called by <see cref="Node.Rebirth"/> before the behaviour wakes again: put every field back as a newly made
    /// one has it. Its engine state (enabled, woken, started, wanting its Update) is already new.
    /// </summary>
    protected internal virtual void OnRebirth() { }

    /// <summary>The application went to the background (<paramref name="paused"/> true) or came back to the front.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is about to close; the last chance to write what must survive.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine owned by this behaviour; it ends when the behaviour is disabled or destroyed.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => node.world.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does, for one nobody waits on or listens to: what it
    /// gives back can only say whether the routine runs and stop it, and the scheduler reuses the routine's
    /// handle once it has ended instead of making one per start.
    /// </summary>
    public RoutineRef RunCoroutine(IEnumerator routine) => node.world.Routines.StartReusable(this, routine);

    public void StopCoroutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllCoroutines() => node.world.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public RoutineHandle Invoke(Action action, float delay) => StartCoroutine(InvokeLater(action, delay));

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();
    public T AddComponent<T>() where T : Behaviour, new() => node.AddComponent<T>();
}

/// <summary>The per-frame hooks of a behaviour type.</summary>
[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>
/// Which per-frame hooks each behaviour type overrides, found once per type. Most behaviours (renderers,
/// colliders, cells) override none, and calling their empty hooks three times a frame was most of a frame's cost.
/// </summary>
internal static class FrameHookCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> Cache = new();

    public static FrameHooks Of(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.Update)) ? FrameHooks.Update : FrameHooks.None)
        | (Overrides(t, nameof(Behaviour.FixedUpdate)) ? FrameHooks.FixedUpdate : FrameHooks.None)
        | (Overrides(t, nameof(Behaviour.LateUpdate)) ? FrameHooks.LateUpdate : FrameHooks.None));

    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags =
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        System.Reflection.MethodInfo? method = type.GetMethod(name, flags, Type.EmptyTypes);
        return method is null || method.DeclaringType != typeof(Behaviour);
    }
}
