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

    /// <summary>Call the base first when overriding; it returns having destroyed the node of a second instance.</summary>
    protected internal override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Node.Destroy(node);
            return;
        }
        instance = (T)this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
