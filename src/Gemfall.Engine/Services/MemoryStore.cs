/*
 * Keeps typed values in one dictionary guarded by Gate, each tagged with the kind it was written
 * as. Setters and deletes change it under the lock, then call Changed once the lock is released,
 * so an override that reads Values must take Gate itself. Save and Changed do nothing here; a
 * subclass can override them.
 */
namespace Gemfall.Engine;

/// <summary>A store that lives in memory only (tests, the simulator). Values keep their type.</summary>
public class MemoryStore : IKeyValueStore
{
    protected readonly Dictionary<string, StoredValue> Values = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    public bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        // A value of another kind is not converted: after SetFloat("a", 2f), GetInt("a", 5)
        // returns 5.
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) { lock (Gate) Values[key] = StoredValue.Of(value); Changed(); }
    public void SetFloat(string key, float value) { lock (Gate) Values[key] = StoredValue.Of(value); Changed(); }
    /// <summary>
    /// A null is replaced rather than removing the key, so HasKey is true afterwards.
    /// </summary>
    public void SetString(string key, string value) { lock (Gate) Values[key] = StoredValue.Of(value ?? ""); Changed(); }
    /// <summary>
    /// Changed runs even when the key was absent.
    /// </summary>
    public void DeleteKey(string key) { lock (Gate) Values.Remove(key); Changed(); }
    public void DeleteAll() { lock (Gate) Values.Clear(); Changed(); }

    public virtual void Save() { }

    protected virtual void Changed() { }

    /// <summary>All keys (for diagnostics and tests).</summary>
    public IReadOnlyCollection<string> Keys { get { lock (Gate) return Values.Keys.ToArray(); } }
}

public enum StoredKind : byte { Int, Float, String }

/// <summary>
/// Only the field that Kind names carries the value; the others hold zero or null.
/// </summary>
public readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue Of(int v) => new(StoredKind.Int, v, 0, null);
    public static StoredValue Of(float v) => new(StoredKind.Float, 0, v, null);
    public static StoredValue Of(string v) => new(StoredKind.String, 0, 0, v);
}
