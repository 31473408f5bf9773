namespace Gemfall.Engine;

/// <summary>Keeps log lines in memory (redacted like every log) so tests and tools can read them.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public ILog? Inner { get; set; }

    public void Write(LogLevel level, string message)
    {
        var m = LogRedactor.Redact(message);
        lock (_lines) _lines.Add((level, m));
        Inner?.Write(level, message);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Clear() { lock (_lines) _lines.Clear(); }
}
