using Gemfall.Desktop.Launch;
using Gemfall.Desktop.Scripting;
using Gemfall.Engine;

namespace Gemfall.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 crashed, 2 bad command line or script, 3 a script step failed, 4 a frame could not be saved.</summary>
    [STAThread]
    public static int Main(string[] args)
    {
        WindowsConsole.JoinParent();
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Title);
            return 0;
        }

        try { Directory.CreateDirectory(options.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{options.DataDirectory}': {e.Message}");
            return 2;
        }

        using var console = new ConsoleLog();
        var log = new RecentLog(console, CrashReport.LogLines);
        log.Info(GameVersion.StartLine);
        if (CrashReport.TakePrevious(options.DataDirectory) is { } previous)
            log.Warning($"The last run crashed; its report is {previous}");

        // A worker thread's exception ends the process whatever we do; the report is written first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Crashed(options, log, e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()));
            Environment.Exit(1);
        };

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptPath != null)
        {
            try { script = ReplayScript.Load(options.ScriptPath); }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"{options.ScriptPath}: {e.Message}");
                return 2;
            }
        }
        if (options.ScreenshotPath != null && options.Frames == null && script == null)
            log.Warning("--screenshot saves the last frame of a run that ends by --frames or a script's quit.");

        try
        {
            using var game = new GemfallGame(options, log, script);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e)
        {
            return Crashed(options, log, e);
        }
    }

    private static int Crashed(LaunchOptions options, RecentLog log, Exception e)
    {
        log.Error("The game stopped: " + e);
        var report = CrashReport.Write(options.DataDirectory, e, log.Lines, DateTime.Now);
        var message = CrashReport.PlayerMessage(report);
        if (report == null) Console.Error.WriteLine(CrashReport.Compose(e, log.Lines, DateTime.Now));
        Console.Error.WriteLine(message);
        // A player who started the game from a desktop sees no standard error; a counted or scripted run has
        // nobody to press OK, so it only writes.
        if (options.Frames == null && options.ScriptPath == null) SdlShell.ShowError("Gemfall", message);
        return 1;
    }
}
