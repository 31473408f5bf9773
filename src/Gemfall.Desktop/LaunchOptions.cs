/*
 * Turns the desktop game's command line into one immutable record that the rest of the program
 * reads. TryParse declares the options, each with a converter that checks its own text, hands them
 * to the shared Cli helper, and copies the parsed values into a new record. Converters reject a
 * value by throwing a FormatException whose message names the option. HostServices.Create then
 * takes the data folder, seed and ad mode from the result.
 */
using System.CommandLine;
using System.Globalization;
using Gemfall.Engine.CommandLine;

namespace Gemfall.Desktop;

/// <summary>The command line of the desktop game. Tests and people use the same flags to drive the real window.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Written by hand, not built from the options in TryParse, so a new or changed flag must be
    /// edited in both places. The two hidden flags, --debug-crash and --no-item-reuse, are left out
    /// of it.
    /// </summary>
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
          --house-ads MODE    what the run's own server answers for house ads: rotate (default), png, gif,
                              mediation or ironsource (with --server it changes nothing)
          --help              show this text
        """;

    /// <summary>
    /// Null means the flag was not given; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ScriptPath { get; init; }
    /// <summary>
    /// When null, HostServices.Create draws a random seed and logs it, so a run can be repeated by
    /// passing that number back.
    /// </summary>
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
    /// <summary>Hidden: the level's boards make every refilled item anew, to compare a run with the reusing one.</summary>
    public bool NoItemReuse { get; init; }
    public Platform.AdsMode Ads { get; init; } = Platform.AdsMode.On;
    public Gemfall.Server.HouseAdMode HouseAds { get; init; } = Gemfall.Server.HouseAdMode.Rotate;

    /// <summary>
    /// The Create option makes the user's base folder when it is missing; without it GetFolderPath
    /// would return an empty string and the result would be the relative path "Gemfall". The
    /// "Gemfall" folder itself is not made here.
    /// </summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Gemfall");

    /// <summary>Parses the arguments; a bad one gives a message naming it instead of options.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        // Set first for two reasons: a failed parse still has to return a record, and the defaults
        // in it are read again below for options that were not given.
        options = new LaunchOptions();
        var help = Cli.Flag("--help", "-h", "-?");
        var gallery = Cli.Flag("--gallery");
        var version = Cli.Flag("--version");
        var debugCrash = Cli.Flag("--debug-crash");
        var noItemReuse = Cli.Flag("--no-item-reuse");
        var measure = Cli.Flag("--measure");
        var frames = Cli.Option("--frames", text => PositiveInt("--frames", text));
        var level = Cli.Option("--level", text => PositiveInt("--level", text));
        // Unlike --frames and --level, zero and negative numbers pass. Text such as "1.5", or a
        // number too large for an int, is refused.
        var seed = Cli.Option("--seed", text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException(text == null ? "--seed needs a number." : $"--seed needs a whole number, not '{text}'."));
        var screenshot = Cli.Option("--screenshot", text => NonEmpty("--screenshot", text));
        var script = Cli.Option("--script", text => NonEmpty("--script", text));
        var server = Cli.Option("--server", url => Gemfall.Game.Client.Core.Kolvane.IsAllowedBaseUrl(url)
            ? url!.TrimEnd('/')
            : throw new FormatException(url == null
                ? "--server needs an address."
                : $"--server needs an HTTPS address (plain HTTP only to this machine), not '{url}'."));
        // A relative folder is resolved against the current directory at parse time, so a later
        // change of directory does not move the data. NonEmpty runs first so that blank text gives
        // its message, not GetFullPath's own exception.
        var dataDir = Cli.Option("--data-dir", text => Path.GetFullPath(NonEmpty("--data-dir", text)));
        // The match is exact and case-sensitive: "ON" is refused.
        var ads = Cli.Option("--ads", text => text switch
        {
            "on" => Platform.AdsMode.On,
            "nofill" => Platform.AdsMode.NoFill,
            "off" => Platform.AdsMode.Off,
            _ => throw new FormatException($"--ads is on, nofill or off, not '{text}'."),
        });
        var houseAds = Cli.Option("--house-ads", text => text switch
        {
            "rotate" => Gemfall.Server.HouseAdMode.Rotate,
            "png" => Gemfall.Server.HouseAdMode.HousePng,
            "gif" => Gemfall.Server.HouseAdMode.HouseGif,
            "mediation" => Gemfall.Server.HouseAdMode.Mediation,
            "ironsource" => Gemfall.Server.HouseAdMode.IronSource,
            _ => throw new FormatException($"--house-ads is rotate, png, gif, mediation or ironsource, not '{text}'."),
        });

        // An option has to be listed here to be recognised, besides being declared above and read
        // below.
        var command = Cli.Command(help, gallery, version, debugCrash, noItemReuse, measure, frames, level, seed, screenshot, script, server, dataDir, ads, houseAds);
        if (!Cli.TryParse(command, args, token => $"Unknown option '{token}'.", out var parsed, out error)) return false;

        // Tells an absent option from one with a value. GetValue alone would give 0 for an absent
        // --seed, which is also a valid seed.
        bool Given(Option option) => parsed.GetResult(option) is not null;
        // The initialiser runs before the assignment, so options.DataDirectory, options.Ads and
        // options.HouseAds on the right still read the defaults.
        options = new LaunchOptions
        {
            Help = parsed.GetValue(help),
            Gallery = parsed.GetValue(gallery),
            Version = parsed.GetValue(version),
            DebugCrash = parsed.GetValue(debugCrash),
            NoItemReuse = parsed.GetValue(noItemReuse),
            Measure = parsed.GetValue(measure),
            Frames = Given(frames) ? parsed.GetValue(frames) : null,
            Level = Given(level) ? parsed.GetValue(level) : null,
            Seed = Given(seed) ? parsed.GetValue(seed) : null,
            ScreenshotPath = Given(screenshot) ? parsed.GetValue(screenshot) : null,
            ScriptPath = Given(script) ? parsed.GetValue(script) : null,
            ServerUrl = Given(server) ? parsed.GetValue(server) : null,
            DataDirectory = Given(dataDir) ? parsed.GetValue(dataDir)! : options.DataDirectory,
            Ads = Given(ads) ? parsed.GetValue(ads) : options.Ads,
            HouseAds = Given(houseAds) ? parsed.GetValue(houseAds) : options.HouseAds,
        };
        return true;
    }

    /// <summary>
    /// Parses in the invariant culture, so the user's regional settings do not matter. "7" gives 7;
    /// "0", "-3" and "3000000000" (beyond int) throw, as does missing text, with its own message.
    /// </summary>
    private static int PositiveInt(string name, string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException(text == null ? $"{name} needs a number." : $"{name} needs a whole number above 0, not '{text}'.");

    /// <summary>
    /// Returns the text untrimmed and does not check that the path exists.
    /// </summary>
    private static string NonEmpty(string name, string? text) =>
        string.IsNullOrWhiteSpace(text) ? throw new FormatException($"{name} needs a path.") : text;
}
