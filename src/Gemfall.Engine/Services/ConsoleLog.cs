/*
 * Drops entries below the minimum level, then formats one redacted, UTC-stamped line and sends it
 * to both outputs under one lock, so lines from different threads do not interleave.
 */
namespace Gemfall.Engine;

/// <summary>Writes the log to standard error, and to a file when one is given; secrets are masked.</summary>
public sealed class ConsoleLog : ILog, IDisposable
{
    private readonly TextWriter? _file;
    private readonly object _gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;
    public bool ToConsole { get; set; } = true;

    public ConsoleLog(string? filePath = null)
    {
        if (filePath != null)
        {
            // The full path comes first so that a bare name like "game.log" still yields a folder
            // to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // Append keeps the lines of earlier runs; AutoFlush hands over each line without
            // waiting for Dispose.
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {Tag(level)} {LogRedactor.Redact(message)}";
        lock (_gate)
        {
            if (ToConsole) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    private static string Tag(LogLevel l) => l switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };

    public void Dispose() => _file?.Dispose();
}
