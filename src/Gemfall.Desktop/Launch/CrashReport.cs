using System.Globalization;
using System.Text;
using Gemfall.Engine;

namespace Gemfall.Desktop.Launch;

/// <summary>
/// What an unhandled exception leaves behind: <c>crash-&lt;time&gt;.txt</c> in the data folder with the version, the
/// exception and the last lines of the log, every line masked like the log, and a note that the next start reads
/// once to say the last run crashed.
/// </summary>
public static class CrashReport
{
    /// <summary>How many of the log's last lines a report carries.</summary>
    public const int LogLines = 200;

    /// <summary>The note a crash leaves for the next start: the name of its report.</summary>
    public const string MarkerFile = "last-crash";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes the report and the note, and returns the report's path. When the data folder cannot be written
    /// the report goes to the temporary folder; when that fails too, null (the caller prints it instead).
    /// </summary>
    public static string? Write(string dataDirectory, Exception exception, IReadOnlyList<string> logLines, DateTime now)
    {
        var text = Compose(exception, logLines, now);
        var name = "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        foreach (var folder in new[] { dataDirectory, Path.GetTempPath() })
        {
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, name + ".txt");
                // Two crashes in one second (a crash loop) keep both reports.
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{name}-{n}.txt");
                File.WriteAllText(path, text, Utf8);
                try { File.WriteAllText(Path.Combine(dataDirectory, MarkerFile), path, Utf8); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        }
        return null;
    }

    /// <summary>The report's text: version, time, machine, the exception and the log, all masked.</summary>
    public static string Compose(Exception exception, IReadOnlyList<string> logLines, DateTime now)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Gemfall crash report");
        sb.AppendLine("Version: " + GameVersion.Text);
        sb.AppendLine("Time: " + now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
        sb.AppendLine($"System: {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, " +
                      $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        sb.AppendLine();
        sb.AppendLine("Exception:");
        sb.AppendLine(LogRedactor.Redact(exception.ToString()));
        sb.AppendLine();
        sb.AppendLine($"Last {logLines.Count} log lines:");
        // Lines from the log are masked already; masking twice changes nothing and guards any other source.
        foreach (var line in logLines) sb.AppendLine(LogRedactor.Redact(line));
        return sb.ToString();
    }

    /// <summary>
    /// The report the last run left, if it crashed; the note is removed, so a start says so once. Null after a
    /// normal quit.
    /// </summary>
    public static string? TakePrevious(string dataDirectory)
    {
        var marker = Path.Combine(dataDirectory, MarkerFile);
        try
        {
            if (!File.Exists(marker)) return null;
            var path = File.ReadAllText(marker, Utf8).Trim();
            File.Delete(marker);
            return path.Length > 0 ? path : Path.Combine(dataDirectory, "crash-*.txt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>What the player is told, on standard error and in a message box.</summary>
    public static string PlayerMessage(string? reportPath) => reportPath != null
        ? $"Gemfall stopped because of an error. A report was saved to:\n{reportPath}\nPlease attach it when you report the problem."
        : "Gemfall stopped because of an error, and the report could not be saved; it was written to standard error.";
}
