namespace Gemfall.Engine;

/// <summary>
/// Scenes are built by code registered under a name. Switching is carried out at the end of the frame:
/// every root node not marked to survive is destroyed, then the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly HashSet<Node> _survivors = new();
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    public string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a switch to <paramref name="name"/>; it happens at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Services.Log.Error($"No scene named '{name}'.");
            return;
        }
        _pending = name;
    }

    /// <summary>Builds a scene now (for hosts and tests starting a world).</summary>
    public void LoadSceneImmediate(string name)
    {
        _pending = name;
        ApplyPendingSwitch();
        NodeLifecycle.FlushDestroyed(_world);
    }

    /// <summary>Keeps a root node (and its subtree) alive across scene switches.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        if (node.parent != null) node.SetParent(null, true);
        _survivors.Add(node);
    }

    public bool SurvivesSwitch(Node node) => _survivors.Contains(node);

    internal void ApplyPendingSwitch()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        _survivors.RemoveWhere(static n => n.IsDestroyed);
        foreach (var root in _world.Roots.ToArray())
            if (!_survivors.Contains(root)) NodeLifecycle.DestroyNow(root);
        ActiveScene = name;
        _builders[name](_world);
        SceneLoaded?.Invoke(name);
    }
}
