namespace Gemfall.Engine;

/// <summary>Named factories of node subtrees (the game's prefabs), instantiated into a parent.</summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<Node?, Node>> _factories = new(StringComparer.Ordinal);

    public void Register(string name, Func<Node?, Node> factory) => _factories[name] = factory;

    public bool Has(string name) => _factories.ContainsKey(name);

    /// <summary>Builds the template under <paramref name="parent"/>; null (and a log line) when no such template.</summary>
    public Node? Instantiate(string name, Node? parent = null)
    {
        if (!_factories.TryGetValue(name, out var f))
        {
            World.Current.Services.Log.Warning($"No template named '{name}'.");
            return null;
        }
        var n = f(parent);
        n.tag ??= name;
        return n;
    }
}
