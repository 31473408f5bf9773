using Gemfall.Desktop.Scripting;
using Gemfall.Engine;

namespace Gemfall.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 crashed, 2 bad command line or script, 3 a script step failed, 4 a frame could not be saved.</summary>
    [STAThread]
    public static int Main(string[] args)
    {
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

        try { Directory.CreateDirectory(options.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{options.DataDirectory}': {e.Message}");
            return 2;
        }

        using var log = new ConsoleLog();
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
            log.Error("The game stopped: " + e);
            return 1;
        }
    }
}
