/*
 * Covers writing a crash report, finding it at the next start, and the bounded log whose lines go
 * into it. Each test writes into its own temporary folder, which Dispose removes, and passes a
 * fixed time so that file names are predictable. Write returns the report's path, and TakePrevious
 * hands that path out on the next start.
 */
using Gemfall.Desktop.Launch;
using Gemfall.Engine;

namespace Gemfall.Desktop.Tests.Launch;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-crash-").FullName;
    private static readonly DateTime At = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Throws for real so that the exception has a stack trace, and nests a second one to check
    /// that masking reaches inner messages too.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try { throw new InvalidOperationException(message, new IOException("inner: Bearer abc.def.ghi")); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void The_report_carries_version_exception_and_log_with_secrets_masked()
    {
        var log = new RecentLog(new RecordingLog(), CrashReport.LogLines);
        log.Info("login reply {\"access_token\":\"tok-1234\",\"refresh_token\":\"tok-5678\"}");
        log.Info("sign-up with password=hunter22&name=ann");

        var path = CrashReport.Write(_dir, Thrown("saving failed, token=tok-9999"), log.Lines, At);

        Assert.Equal(Path.Combine(_dir, "crash-20260304-050607.txt"), path);
        var text = File.ReadAllText(path!);
        Assert.Contains("Version: " + GameVersion.Text, text);
        Assert.Contains("System.InvalidOperationException: saving failed, token=***", text);
        Assert.Contains("System.IO.IOException: inner: Bearer ***", text);
        Assert.Contains("Last 2 log lines:", text);
        Assert.Contains("name=ann", text);
        // The secrets were planted in different shapes: JSON fields, a form pair, key=value in a
        // message and a bearer token. That "name=ann" survives shows the masking of the password
        // stops at the "&".
        foreach (var secret in new[] { "tok-1234", "tok-5678", "tok-9999", "hunter22", "abc.def.ghi" })
            Assert.DoesNotContain(secret, text);
    }

    [Fact]
    public void The_next_start_hears_of_the_crash_once()
    {
        Assert.Null(CrashReport.TakePrevious(_dir));

        var path = CrashReport.Write(_dir, Thrown("boom"), [], At);

        Assert.Equal(path, CrashReport.TakePrevious(_dir));
        // Taking the report uses up the notice, not the file.
        Assert.Null(CrashReport.TakePrevious(_dir));
        Assert.True(File.Exists(path), "the report itself stays");
    }

    [Fact]
    public void Two_crashes_in_one_second_keep_both_reports()
    {
        var first = CrashReport.Write(_dir, Thrown("one"), [], At);
        // The same time gives the same base name, so Write has to pick another one rather than
        // overwrite the first report. TakePrevious then returns the later of the two.
        var second = CrashReport.Write(_dir, Thrown("two"), [], At);

        Assert.NotEqual(first, second);
        Assert.Contains("one", File.ReadAllText(first!));
        Assert.Contains("two", File.ReadAllText(second!));
        Assert.Equal(second, CrashReport.TakePrevious(_dir));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_sends_the_report_to_the_temporary_folder()
    {
        // A file where the folder should be: nothing can be created under it.
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "");

        var path = CrashReport.Write(blocked, Thrown("boom"), [], At);

        Assert.NotNull(path);
        // GetTempPath ends with a separator and GetDirectoryName does not, so one is added before
        // comparing. The file lies outside the test's folder, where Dispose would not remove it,
        // hence the delete.
        try { Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(path)!) + Path.DirectorySeparatorChar); }
        finally { File.Delete(path!); }
    }

    [Theory]
    [InlineData(3, 0, new string[0])]
    [InlineData(3, 2, new[] { "line 1", "line 2" })]
    [InlineData(3, 5, new[] { "line 3", "line 4", "line 5" })]
    public void The_recent_log_keeps_the_last_lines_oldest_first(int capacity, int written, string[] kept)
    {
        var inner = new RecordingLog();
        var log = new RecentLog(inner, capacity);
        for (int i = 1; i <= written; i++) log.Info("line " + i);

        // Cuts everything up to and including "INFO " (5 characters), so the test does not depend
        // on what precedes the level.
        Assert.Equal(kept, log.Lines.Select(l => l[(l.IndexOf("INFO ", StringComparison.Ordinal) + 5)..]));
        // The bound applies to the kept lines only: with capacity 3 and 5 lines written, the inner
        // log still receives 5.
        Assert.Equal(written, inner.Lines.Count);
    }
}
