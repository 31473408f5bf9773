using Gemfall.Engine;

namespace Gemfall.Desktop.Launch;

/// <summary>
/// Passes every line on to the real log and keeps the last few, masked like the log itself, for a crash
/// report. Safe to write from any thread.
/// </summary>
public sealed class RecentLog : ILog
{
    private readonly ILog _inner;
    private readonly string[] _ring;
    private readonly object _gate = new();
    private int _next;
    private int _count;

    public RecentLog(ILog inner, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _inner = inner;
        _ring = new string[capacity];
    }

    public void Write(LogLevel level, string message)
    {
        _inner.Write(level, message);
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {tag} {LogRedactor.Redact(message)}";
        lock (_gate)
        {
            _ring[_next] = line;
            _next = (_next + 1) % _ring.Length;
            if (_count < _ring.Length) _count++;
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                var lines = new string[_count];
                int first = (_next - _count + _ring.Length) % _ring.Length;
                for (int i = 0; i < _count; i++) lines[i] = _ring[(first + i) % _ring.Length];
                return lines;
            }
        }
    }
}
