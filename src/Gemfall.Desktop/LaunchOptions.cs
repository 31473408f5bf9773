using System.Globalization;

namespace Gemfall.Desktop;

/// <summary>The command line of the desktop game. Tests and people use the same flags to drive the real window.</summary>
public sealed record LaunchOptions
{
    public const string Usage =
        """
        Usage: Gemfall [options]
          --frames N          run N frames, then exit
          --screenshot PATH   save the last frame as a PNG (with --frames, or when a script quits)
          --script FILE       replay timed input from FILE (coordinates in the 720 x 1280 reference canvas)
          --seed N            seed of the game's random source
          --data-dir DIR      where the game keeps its data (default: the user's data folder, under "Gemfall")
          --level N           open level N straight away
          --server URL        the tournament server to use (HTTPS, or HTTP to this machine); without it the game
                              runs its own local server with its data in the data folder
          --measure           log the time to the first frame, and per frame after a warm-up the CPU time and bytes
                              of update and draw, and the frames per second
          --gallery           open the widget gallery instead of the game
          --version           print the game's version
          --ads on|nofill|off the simulated test ad network: ads on (default), nothing in stock, or off
          --help              show this text
        """;

    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ScriptPath { get; init; }
    public int? Seed { get; init; }
    public string DataDirectory { get; init; } = DefaultDataDirectory();
    public int? Level { get; init; }
    public string? ServerUrl { get; init; }
    public bool Measure { get; init; }
    public bool Help { get; init; }
    public bool Gallery { get; init; }
    public bool Version { get; init; }
    /// <summary>Hidden: the host throws a few frames in, to check the crash report end to end.</summary>
    public bool DebugCrash { get; init; }
    public Platform.AdsMode Ads { get; init; } = Platform.AdsMode.On;

    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Gemfall");

    /// <summary>Parses the arguments; a bad one gives a message naming it instead of options.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options = options with { Help = true };
                    break;
                case "--gallery":
                    options = options with { Gallery = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--debug-crash":
                    options = options with { DebugCrash = true };
                    break;
                case "--measure":
                    options = options with { Measure = true };
                    break;
                case "--frames":
                    if (!PositiveInt(arg, Value(), out var frames, out error)) return false;
                    options = options with { Frames = frames };
                    break;
                case "--level":
                    if (!PositiveInt(arg, Value(), out var level, out error)) return false;
                    options = options with { Level = level };
                    break;
                case "--seed":
                    var seedText = Value();
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = seedText == null ? "--seed needs a number." : $"--seed needs a whole number, not '{seedText}'.";
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    if (!NonEmpty(arg, Value(), out var shot, out error)) return false;
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--script":
                    if (!NonEmpty(arg, Value(), out var script, out error)) return false;
                    options = options with { ScriptPath = script };
                    break;
                case "--server":
                    var url = Value();
                    if (!Gemfall.Game.Client.Core.Kolvane.IsAllowedBaseUrl(url))
                    {
                        error = url == null
                            ? "--server needs an address."
                            : $"--server needs an HTTPS address (plain HTTP only to this machine), not '{url}'.";
                        return false;
                    }
                    options = options with { ServerUrl = url!.TrimEnd('/') };
                    break;
                case "--data-dir":
                    if (!NonEmpty(arg, Value(), out var dir, out error)) return false;
                    options = options with { DataDirectory = Path.GetFullPath(dir) };
                    break;
                case "--ads":
                    var ads = Value();
                    Platform.AdsMode? mode = ads switch { "on" => Platform.AdsMode.On, "nofill" => Platform.AdsMode.NoFill, "off" => Platform.AdsMode.Off, _ => null };
                    if (mode is null)
                    {
                        error = $"--ads is on, nofill or off, not '{ads}'.";
                        return false;
                    }
                    options = options with { Ads = mode.Value };
                    break;
                default:
                    error = $"Unknown option '{args[i]}'.";
                    return false;
            }
        }
        return true;
    }

    private static bool PositiveInt(string name, string? text, out int value, out string? error)
    {
        error = null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0) return true;
        error = text == null ? $"{name} needs a number." : $"{name} needs a whole number above 0, not '{text}'.";
        return false;
    }

    private static bool NonEmpty(string name, string? text, out string value, out string? error)
    {
        value = text ?? "";
        error = string.IsNullOrWhiteSpace(text) ? $"{name} needs a path." : null;
        return error == null;
    }
}
