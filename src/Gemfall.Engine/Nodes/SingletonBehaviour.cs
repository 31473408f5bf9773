namespace Gemfall.Engine;

/// <summary>
/// A behaviour of which a world holds one: the first to wake becomes <see cref="Instance"/>, a later one destroys
/// its own node. Worlds run one per thread (the simulator plays several side by side), so the instance is kept
/// per thread and forgotten when a world is reset.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    [ThreadStatic] private static T? instance;

    static SingletonBehaviour() => World.Reset += () => instance = null;

    /// <summary>The live instance of this thread's world, or null when there is none (or it was destroyed).</summary>
    public static T? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    /// <summary>True for objects that live for the whole run: on a root node they survive scene switches.</summary>
    protected virtual bool LivesForTheRun => false;

    /// <summary>True when this is the world's instance (false for a second one, whose node is being destroyed).</summary>
    protected bool IsTheInstance => ReferenceEquals(instance, this) && !IsDestroyed;

    /// <summary>Call the base first when overriding, and go on only when <see cref="IsTheInstance"/>.</summary>
    protected internal override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Node.Destroy(node);
            return;
        }
        instance = (T)this;
        if (LivesForTheRun && node.parent is null) world.Scenes.DontDestroyOnLoad(node);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
