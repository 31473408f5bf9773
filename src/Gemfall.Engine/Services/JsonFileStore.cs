using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Gemfall.Engine;

/// <summary>
/// The persistent store: typed values kept in memory and written to one JSON file by <see cref="Save"/>.
/// A save never leaves a half-written file behind: the new content goes to "NAME.tmp", is flushed to the
/// disk, the current file becomes the last good copy "NAME.bak", and the temp file is renamed over the
/// file. A file that cannot be read (torn, damaged) is reported in the log and the last good copy is
/// loaded instead; when neither can be read the store starts empty. Nothing here throws at the game.
/// </summary>
public sealed class JsonFileStore : MemoryStore
{
    private const int FormatVersion = 1;

    private readonly ILog _log;
    private readonly object _saveGate = new();
    private bool _dirty;
    // Only a file we read back whole (or wrote ourselves) may become the last good copy.
    private bool _mainIsGood;

    // What a save writes with, kept from save to save (under the save gate): a save in play, such as the one at
    // the end of a won level, then makes little more than the file handles.
    private readonly ArrayBufferWriter<byte> _written = new(4096);
    private Utf8JsonWriter? _writer;
    private readonly List<string> _sortedKeys = new();
    private byte[] _copy = new byte[4096];
    private bool _folderMade;
    private readonly string _backupTempPath;

    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not yet written.</summary>
    public bool IsDirty { get { lock (Gate) return _dirty; } }

    /// <summary>Opens (or starts) the store "<paramref name="fileName"/>" in <paramref name="folder"/>.</summary>
    public JsonFileStore(string folder, ILog log, string fileName = "store.json")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.Combine(Path.GetFullPath(folder), fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        _backupTempPath = BackupPath + ".tmp";
        Load();
    }

    protected override void Changed()
    {
        lock (Gate) _dirty = true;
    }

    /// <summary>Writes the values to disk now. A failure is logged and the changes stay pending for the next save.</summary>
    public override void Save()
    {
        lock (_saveGate)
        {
            ReadOnlySpan<byte> bytes;
            lock (Gate)
            {
                if (!_dirty && _mainIsGood && File.Exists(FilePath)) return;
                bytes = Serialize();
                _dirty = false;
            }
            try
            {
                if (!_folderMade || !File.Exists(FilePath))
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                    _folderMade = true;
                }
                WriteDurably(TempPath, bytes);
                if (_mainIsGood && File.Exists(FilePath)) KeepBackup();
                File.Move(TempPath, FilePath, overwrite: true);
                _mainIsGood = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (Gate) _dirty = true;
                _log.Error($"Could not save the store to '{FilePath}': {e.Message}");
            }
        }
    }

    private void KeepBackup()
    {
        // Copy then rename, so the last good copy is itself never half-written.
        int length;
        using (SafeFileHandle src = File.OpenHandle(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            long size = RandomAccess.GetLength(src);
            if (size > Array.MaxLength) throw new IOException($"'{FilePath}' is too large to keep a copy of.");
            if (_copy.Length < size) _copy = new byte[Math.Max((int)size, 2 * _copy.Length)];
            length = 0;
            while (length < size)
            {
                int read = RandomAccess.Read(src, _copy.AsSpan(length, (int)size - length), length);
                if (read == 0) break;
                length += read;
            }
        }
        WriteDurably(_backupTempPath, _copy.AsSpan(0, length));
        File.Move(_backupTempPath, BackupPath, overwrite: true);
    }

    private static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using SafeFileHandle file = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(file, bytes, 0);
        RandomAccess.FlushToDisk(file);
    }

    private void Load()
    {
        // A temp file left behind means a save was cut off before its rename; the file it was to replace is intact.
        TryDelete(TempPath);
        TryDelete(BackupPath + ".tmp");

        if (TryRead(FilePath, out var values, out var problem))
        {
            Replace(values);
            _mainIsGood = true;
            return;
        }
        bool mainExists = problem != null;
        if (mainExists) _log.Error($"The store '{FilePath}' is damaged ({problem}).");

        if (TryRead(BackupPath, out values, out var bakProblem))
        {
            Replace(values);
            _dirty = true; // the next save rewrites the main file from the good copy
            _log.Warning($"Loaded the last good copy of the store from '{BackupPath}'.");
        }
        else if (bakProblem != null)
        {
            _log.Error($"The last good copy '{BackupPath}' is damaged too ({bakProblem}); starting with an empty store.");
        }
        else if (mainExists)
        {
            _log.Error("No last good copy of the store exists; starting with an empty store.");
        }

        if (mainExists)
        {
            // Keep the damaged file for a look later; it must not become the last good copy.
            try { File.Copy(FilePath, FilePath + ".damaged", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private void Replace(Dictionary<string, StoredValue> values)
    {
        lock (Gate)
        {
            Values.Clear();
            foreach (var kv in values) Values[kv.Key] = kv.Value;
        }
    }

    private void TryDelete(string path)
    {
        try { if (File.Exists(path)) { File.Delete(path); _log.Info($"Removed '{path}' left by an interrupted save."); } }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>False with problem null when the file does not exist; false with a reason when it cannot be read.</summary>
    private static bool TryRead(string path, out Dictionary<string, StoredValue> values, out string? problem)
    {
        values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var map) || map.ValueKind != JsonValueKind.Object)
            {
                problem = "no \"values\" object";
                return false;
            }
            foreach (var p in map.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("type", out var type) || !v.TryGetProperty("value", out var val))
                {
                    problem = $"entry '{p.Name}' is not a typed value";
                    return false;
                }
                switch (type.GetString())
                {
                    case "int": values[p.Name] = StoredValue.Of(val.GetInt32()); break;
                    case "float": values[p.Name] = StoredValue.Of(ReadFloat(val)); break;
                    case "string": values[p.Name] = StoredValue.Of(val.GetString() ?? ""); break;
                    default: problem = $"entry '{p.Name}' has an unknown type"; return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            values.Clear();
            return false;
        }
    }

    private static float ReadFloat(JsonElement e) =>
        e.ValueKind == JsonValueKind.String
            ? float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : e.GetSingle();

    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    // The values in key order, into the kept buffer; the span is good until the next save.
    private ReadOnlySpan<byte> Serialize()
    {
        _written.ResetWrittenCount();
        Utf8JsonWriter w = _writer ??= new Utf8JsonWriter(_written, new JsonWriterOptions { Indented = true });
        w.Reset(_written);
        _sortedKeys.Clear();
        foreach (string key in Values.Keys) _sortedKeys.Add(key);
        _sortedKeys.Sort(Ordinal);
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (string key in _sortedKeys)
            {
                var kv = new KeyValuePair<string, StoredValue>(key, Values[key]);
                w.WriteStartObject(kv.Key);
                switch (kv.Value.Kind)
                {
                    case StoredKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", kv.Value.Int);
                        break;
                    case StoredKind.Float:
                        w.WriteString("type", "float");
                        var f = kv.Value.Float;
                        // JSON has no NaN or infinity; those are kept as text.
                        if (float.IsFinite(f)) w.WriteNumber("value", f);
                        else w.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", kv.Value.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.Flush();
        return _written.WrittenSpan;
    }
}
