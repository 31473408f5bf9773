/*
 * Starts the real program as a process-like run and judges it by exit code, printed output and the
 * files left in the data folder. Both tests share one temporary folder layout, and runs within a
 * test share its data folder, which is how a later start can learn of an earlier crash. The order
 * of the three runs in the crash test therefore matters.
 */
using Gemfall.Desktop.Launch;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>The real program's version flag, and a crash from inside its frame loop followed by the next start.</summary>
public sealed class WindowCrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-crashrun-").FullName;
    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private DesktopProgram.Result Run(params string[] args) =>
        DesktopProgram.Run(_dir, [.. args, "--data-dir", Data, "--seed", "1"]);

    private string[] Reports() => Directory.Exists(Data) ? Directory.GetFiles(Data, "crash-*.txt") : [];

    [WindowFact]
    public void Version_prints_the_builds_version_and_the_log_starts_with_it()
    {
        var version = DesktopProgram.Run(_dir, "--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Equal("Gemfall " + GameVersion.Text, version.Output.Trim());
        // Accepts 0.1.0 alone or with build metadata, such as 0.1.0+abc, but not 0.1.0-beta.
        Assert.Matches(@"^0\.1\.0(\+.+)?$", GameVersion.Text);

        var run = Run("--frames", "3");
        Assert.True(run.ExitCode == 0, run.ToString());
        var firstLogLine = run.Output.Split('\n').First(l => l.Contains(" INFO ", StringComparison.Ordinal));
        Assert.EndsWith(" INFO " + GameVersion.StartLine, firstLogLine.TrimEnd());
    }

    [WindowFact]
    public void A_crash_writes_a_masked_report_and_the_next_start_mentions_it_once()
    {
        var crash = Run("--debug-crash", "--frames", "60");

        Assert.True(crash.ExitCode == 1, crash.ToString());
        var report = Assert.Single(Reports());
        // The path follows on its own line, so line endings are normalised first to match on
        // platforms that print CRLF.
        Assert.Contains("A report was saved to:\n" + report, crash.Output.ReplaceLineEndings("\n"));
        var text = File.ReadAllText(report);
        Assert.Contains("Version: " + GameVersion.Text, text);
        Assert.Contains("InvalidOperationException: Crash asked for by --debug-crash", text);
        Assert.Contains(GameVersion.StartLine, text);
        // The key must survive with its value masked; otherwise the two absence checks below would
        // also pass on a report that lacked the log altogether.
        Assert.Contains("\"access_token\":\"***\"", text);
        Assert.DoesNotContain("debug-secret-4711", text);
        Assert.DoesNotContain("debug-access-4711", text);

        var next = Run("--frames", "3");
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains("The last run crashed; its report is " + report, next.Output);

        var third = Run("--frames", "3");
        Assert.True(third.ExitCode == 0, third.ToString());
        Assert.DoesNotContain("last run crashed", third.Output);
        // The report is still on disk, so the third start's silence does not come from the file
        // being deleted.
        Assert.Single(Reports());
    }
}
