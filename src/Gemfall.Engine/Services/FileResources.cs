/*
 * Turns a resource name into a file path under the root and reads that file, giving null when the
 * name is refused or nothing matches. Both loaders go through Resolve, but only text is cached;
 * bytes are read from disk on each call.
 */
namespace Gemfall.Engine;

/// <summary>
/// Resources as files under a folder: "Levels/7" is Levels/7.txt (or 7 with any extension).
/// Names are confined to the folder: no rooted paths, no "..".
/// </summary>
public sealed class FileResources : IResources
{
    private readonly string _root;
    private readonly Dictionary<string, string?> _textCache = new(StringComparer.Ordinal);

    public FileResources(string root) => _root = Path.GetFullPath(root);

    public string Root => _root;

    public string? LoadText(string name)
    {
        lock (_textCache)
        {
            // A cached null counts as a hit, so a name that was missing once stays missing for
            // this instance even if its file appears later.
            if (_textCache.TryGetValue(name, out var cached)) return cached;
        }
        var path = Resolve(name);
        string? text = path != null ? File.ReadAllText(path) : null;
        // The read ran outside the lock, so two threads may both load a name; the later store
        // wins.
        lock (_textCache) _textCache[name] = text;
        return text;
    }

    public byte[]? LoadBytes(string name)
    {
        var path = Resolve(name);
        return path != null ? File.ReadAllBytes(path) : null;
    }

    private string? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal)) return null;
        var basePath = Path.GetFullPath(Path.Combine(_root, name));
        if (!basePath.StartsWith(_root, StringComparison.Ordinal)) return null;
        if (File.Exists(basePath + ".txt")) return basePath + ".txt";
        if (File.Exists(basePath)) return basePath;
        var dir = Path.GetDirectoryName(basePath);
        if (dir == null || !Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(basePath);
        // For "Levels/7" this finds 7.json; among several matches the first enumerated wins.
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
            return f;
        return null;
    }
}
