using System.Buffers;

namespace Gemfall.Engine;

/// <summary>
/// One running game: its clock, loop, node tree, scenes and services. Game code reaches the world of
/// its thread through <see cref="Current"/>, so the simulator can run one world per thread side by side.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    /// <summary>The world of the calling thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is active on this thread.");

    public static bool HasCurrent => _current != null;

    public Clock Clock { get; } = new();
    public MainThreadDispatcher Dispatcher { get; } = new();
    public RoutineScheduler Routines { get; }
    public Services Services { get; }
    public SceneManager Scenes { get; }
    public Templates Templates { get; } = new();
    public InputState Input { get; } = new();
    public UiEvents UiEvents { get; }
    public TweenRunner Tweens { get; } = new();

    /// <summary>Window size in pixels, set by the host; the canvases scale to it.</summary>
    public int ScreenWidth { get; set; } = 720;
    public int ScreenHeight { get; set; } = 1280;

    internal readonly List<Node> Roots = new();
    internal readonly List<Behaviour> Behaviours = new();
    internal readonly List<Behaviour> StartQueue = new();
    // The behaviours with an Update that want it (and some that stopped wanting it, dropped at the next walk), in
    // waking order: the loop walks this instead of every behaviour with an Update, most of which rest.
    internal readonly List<Behaviour> UpdateWanted = new();
    internal long NextUpdateOrder;
    // Where the Update walk is on UpdateWanted; -1 between walks.
    internal int UpdateWalkAt = -1;
    // The behaviours of Behaviours that have each of the other per-frame hooks, in the same order. Most behaviours
    // have none, and walking all of them each frame was most of a simulated frame.
    internal readonly List<Behaviour> FixedUpdateBehaviours = new();
    internal readonly List<Behaviour> LateUpdateBehaviours = new();
    internal readonly List<Node> DestroyQueue = new();
    internal readonly List<Behaviour> ComponentDestroyQueue = new();
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<Collider2D> Colliders = new();
    // Behaviours destroyed and not yet taken out of the lists above. Every walk of a list passes destroyed ones
    // over, so the lists are compacted only once these are a good share of them, not after every destruction.
    internal int DestroyedBehaviours;
    // A destroyed behaviour with a per-frame hook is still in one of the three lists walked every frame.
    internal bool FrameListsDirty;
    // Set when a behaviour may have become ready to start (woken, enabled, queued); the frame's start walk of a
    // queue of behaviours that wait inactive (pooled effects, put-away items) is skipped until then.
    internal bool StartsMaybeDue;

    public Camera? MainCamera { get; internal set; }

    /// <summary>Raised when a world becomes current on its thread after a reset, so statics can be cleared.</summary>
    public static event Action? Reset;

    public World(Services? services = null)
    {
        Services = services ?? new Services();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        UiEvents = new UiEvents(this);
    }

    /// <summary>Makes this world the current one of the calling thread.</summary>
    public World MakeCurrent()
    {
        if (!ReferenceEquals(_current, this))
        {
            _current = this;
            Reset?.Invoke();
        }
        return this;
    }

    public IReadOnlyList<Node> RootNodes => Roots;

    /// <summary>
    /// Makes room in the world's lists for <paramref name="more"/> behaviours (and as many nodes queued for
    /// destruction) beyond those there now, so nodes woken or destroyed in a busy stretch of play do not grow them
    /// in the frames it plays.
    /// </summary>
    public void Reserve(int more)
    {
        Behaviours.EnsureCapacity(Behaviours.Count + more);
        StartQueue.EnsureCapacity(StartQueue.Count + more);
        UpdateWanted.EnsureCapacity(UpdateWanted.Count + more);
        FixedUpdateBehaviours.EnsureCapacity(FixedUpdateBehaviours.Count + more);
        LateUpdateBehaviours.EnsureCapacity(LateUpdateBehaviours.Count + more);
        Colliders.EnsureCapacity(Colliders.Count + more);
        DestroyQueue.EnsureCapacity(DestroyQueue.Count + more);
        ComponentDestroyQueue.EnsureCapacity(ComponentDestroyQueue.Count + more);
        // Switching a node on or off walks its subtree on arrays rented from the shared pools, one per level of
        // nesting: renting several at once readies the pools' stores, which they would otherwise make in play.
        WarmSnapshots<Node>();
        WarmSnapshots<Behaviour>();
        NodeLifecycle.ReadyRetirement();
    }

    private static void WarmSnapshots<T>()
    {
        const int nesting = 4;
        var pool = ArrayPool<T>.Shared;
        for (int size = 16; size <= 256; size *= 2)
        {
            var rented = new T[nesting][];
            for (int i = 0; i < nesting; i++) rented[i] = pool.Rent(size);
            for (int i = 0; i < nesting; i++) pool.Return(rented[i], clearArray: true);
        }
    }

    /// <summary>All canvases, in the order they are drawn (lowest sorting order first).</summary>
    public IReadOnlyList<Canvas> CanvasList => Canvases;

    /// <summary>
    /// Tells every active behaviour that the application went to the background or came back (the host calls it
    /// when its window loses or regains the focus).
    /// </summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (Behaviour b in Behaviours.ToArray())
        {
            if (b.isActiveAndEnabled) Notify(b, () => b.OnApplicationPause(paused));
        }
    }

    /// <summary>Tells every active behaviour that the application is closing (the host calls it once, on exit).</summary>
    public void SendApplicationQuit()
    {
        foreach (Behaviour b in Behaviours.ToArray())
        {
            if (b.isActiveAndEnabled) Notify(b, b.OnApplicationQuit);
        }
    }

    // One behaviour failing to save must not keep the others from saving.
    private static void Notify(Behaviour b, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{b.GetType().Name} on \"{b.node.name}\" failed while the application paused or quit: {e}");
        }
    }

    /// <summary>
    /// Starts the world over as a new one on this thread: destructions already queued carried out (recyclers get
    /// their nodes), then every node destroyed at once but the roots kept for it (<see cref="Node.keepOnRestart"/>),
    /// every routine and tween ended, queued work dropped, the clocks back at zero, and <see cref="Reset"/> raised
    /// for the statics, as when a new world becomes current. It keeps its services (swap what must be new) and the
    /// room its lists have grown to, which is what a simulator playing game after game on one thread comes back for.
    /// </summary>
    public void Restart()
    {
        MakeCurrent();
        NodeLifecycle.FlushDestroyed(this);
        foreach (var r in Roots.ToArray())
        {
            if (!r.keepOnRestart) r.DestroyImmediateInternal();
        }
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        Routines.Clear();
        Tweens.Clear();
        Dispatcher.Clear();
        NodeLifecycle.CompactNow(this);
        Clock.Restart();
        MainCamera = null;
        Reset?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in Roots.ToArray()) r.DestroyImmediateInternal();
        Roots.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
