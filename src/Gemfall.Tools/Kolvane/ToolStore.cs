/*
 * Keeps typed values in a JSON file between runs. The constructor fills the Values inherited from
 * MemoryStore, and Save writes them back; changes in between stay in memory. Each key maps to an
 * object with a kind letter "k" (i, f or s) and the value "v", so the constructor and Save must
 * agree on these letters.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gemfall.Engine;

namespace Gemfall.Tools.Kolvane;

/// <summary>
/// The tool's key-value store: one JSON file in the data folder, rewritten whole on save through a temporary
/// file (flushed to disk, then renamed over the old one), so a crash leaves the old file or the new one.
/// </summary>
internal sealed class ToolStore : MemoryStore
{
    private readonly string _path;

    public ToolStore(string path)
    {
        _path = path;
        // A missing file means an empty store; the first Save creates it.
        if (!File.Exists(path)) return;
        var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException($"{path} is not a store file.");
        foreach (var (key, node) in root)
        {
            // Entries that aren't objects, or have an unknown kind, are skipped and so won't be in
            // the next saved file.
            if (node is not JsonObject o) continue;
            var value = o["v"];
            switch ((string?)o["k"])
            {
                case "i": Values[key] = StoredValue.Of(value!.GetValue<int>()); break;
                case "f": Values[key] = StoredValue.Of(value!.GetValue<float>()); break;
                case "s": Values[key] = StoredValue.Of(value!.GetValue<string>()); break;
            }
        }
    }

    public override void Save()
    {
        var root = new JsonObject();
        // The lock covers only the copy into root, so the disk work doesn't hold up other users of
        // the store.
        lock (Gate)
        {
            // A fixed key order gives the same file for the same contents.
            foreach (var (key, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                root[key] = v.Kind switch
                {
                    StoredKind.Int => new JsonObject { ["k"] = "i", ["v"] = v.Int },
                    StoredKind.Float => new JsonObject { ["k"] = "f", ["v"] = v.Float },
                    _ => new JsonObject { ["k"] = "s", ["v"] = v.Text },
                };
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        // Next to the target, so that the move is a rename within one folder.
        var temp = _path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Readable and writable by the owner only. The option is not supported on Windows, hence
        // the check.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        {
            // The writer must be closed before the flush below, or its buffered text would miss
            // it.
            using (var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true }))
                root.WriteTo(w);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_path} ({Keys.Count} keys)");
}
