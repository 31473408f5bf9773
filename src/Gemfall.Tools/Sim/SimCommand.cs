/*
 * Simulates levels with a bot and prints one row or JSON object per level. Run has Parse turn the
 * arguments into SimOptions, settles the list of levels, warms up the art, then calls
 * SimRunner.RunLevel for each level in turn and prints its LevelSummary. Results go to the output
 * writer and problems to the error writer, so JSON output can be piped without stray text in it.
 * The helpers at the end check single option values and report a bad one by throwing
 * FormatException.
 */
using System.Globalization;
using System.Text.Json;
using Gemfall.Engine;
using Gemfall.Engine.CommandLine;

namespace Gemfall.Tools.Sim;

/// <summary>
/// <c>sim --level N|all --games K --seed S --bot greedy|random [--jobs J] [--json]</c>: plays levels headless and
/// reports, per level, games, wins, win rate, mean and median score, mean stars, mean moves and simulated moves per
/// second.
/// </summary>
public static class SimCommand
{
    public const string Summary =
        "  sim --level N|all [--games K] [--seed S] [--bot greedy|random] [--jobs J] [--json] [--frame S] [--think S]\n" +
        "                          play levels headless and report win rate, score, stars, moves and moves per second";

    /// <summary>
    /// Returns 0 when every level ran, 1 when there were no levels or one of them failed, and 2 for
    /// bad arguments.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        SimOptions options;
        try
        {
            options = Parse(args);
        }
        catch (FormatException e)
        {
            error.WriteLine("sim: " + e.Message);
            error.WriteLine("usage:");
            error.WriteLine(Summary);
            return 2;
        }

        // "all" wins over any levels that were also listed by number.
        List<int> levels = options.AllLevels ? ShippedLevels() : options.Levels;
        if (levels.Count == 0)
        {
            error.WriteLine("sim: no levels found.");
            return 1;
        }

        if (!options.Json)
        {
            output.WriteLine(
                $"{"level",5} {"games",6} {"wins",5} {"win rate",9} {"mean score",11} {"median score",13} {"mean stars",11} {"mean moves",11} {"moves/s",9}");
        }

        // Has to come before the first RunLevel, or the painting would count towards that level's
        // time.
        ArtWarmUp.Run(options.Jobs);
        int status = 0;
        foreach (int level in levels)
        {
            LevelSummary summary;
            try
            {
                summary = SimRunner.RunLevel(level, options.Games, options.Seed, options.Bot, options.Jobs, options.FrameStep, options.ThinkSeconds);
            }
            catch (InvalidOperationException e)
            {
                // A level that cannot be run costs only its own row: the rest still run, and the
                // status remembers the failure.
                error.WriteLine("sim: " + e.Message);
                status = 1;
                continue;
            }

            output.WriteLine(options.Json ? ToJson(summary) : ToRow(summary));
            // Stuck games are reported here and in neither output format; they do not change the
            // exit status.
            if (summary.Stuck > 0)
            {
                error.WriteLine($"sim: level {level}: {summary.Stuck} of {summary.Games} games did not end by themselves (counted as lost).");
            }

            // Flushed per level so that finished rows show while a long run goes on.
            output.Flush();
        }

        if (Environment.GetEnvironmentVariable("GEMFALL_SIM_STATS") is "1")
        {
            (long frames, long jumps) = SimRunner.FrameCounts;
            error.WriteLine($"sim: {frames} frames, {jumps} of them jumps ahead in time.");
        }

        return status;
    }

    /// <summary>Every level shipped with the game, in level order.</summary>
    public static List<int> ShippedLevels()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        if (!Directory.Exists(folder))
        {
            return new List<int>();
        }

        // NumberStyles.None accepts digits only, so names such as "-7" or "intro" become -1 and
        // are dropped together with 0. Sorting the parsed numbers puts 2 before 10.
        return Directory.EnumerateFiles(folder, "*.txt")
            .Select(static f => int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1)
            .Where(static n => n > 0)
            .Order()
            .ToList();
    }

    /// <summary>
    /// Throws FormatException with a message for the user when the arguments do not parse or
    /// --level is missing.
    /// </summary>
    public static SimOptions Parse(string[] args)
    {
        var json = Cli.Flag("--json");
        // Each --level gives its own list, and the lists are joined below in the order given:
        // "--level 1-3 --level 7" runs 1, 2, 3, 7. A level named twice runs twice.
        var level = Cli.Repeatable("--level", text => Levels(Value(text, "--level")));
        var games = Cli.Option("--games", text => Positive(Value(text, "--games"), "--games"));
        var seed = Cli.Option("--seed", text => Number(Value(text, "--seed"), "--seed"));
        var jobs = Cli.Option("--jobs", text => Positive(Value(text, "--jobs"), "--jobs"));
        var frame = Cli.Option("--frame", text =>
        {
            string value = Value(text, "--frame");
            // Zero is refused and 1 allowed. NaN fails too, since its comparisons are false.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float step) && step > 0f && step <= 1f
                ? step
                : throw new FormatException($"--frame wants seconds between 0 and 1, not \"{value}\".");
        });
        var think = Cli.Option("--think", text =>
        {
            string value = Value(text, "--think");
            // Unlike --frame, zero is allowed here.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds >= 0f && seconds <= 60f
                ? seconds
                : throw new FormatException($"--think wants seconds between 0 and 60, not \"{value}\".");
        });
        var bot = Cli.Option("--bot", text => Value(text, "--bot") switch
        {
            "greedy" => SimBot.Greedy,
            "random" => SimBot.Random,
            var other => throw new FormatException($"unknown bot \"{other}\" (greedy or random)."),
        });

        var command = Cli.Command(json, level, games, seed, jobs, frame, think, bot);
        if (!Cli.TryParse(command, args, token => $"unknown argument \"{token}\".", out var result, out string? problem))
        {
            throw new FormatException(problem);
        }

        if (result.GetResult(level) is null)
        {
            throw new FormatException("--level is required.");
        }

        var options = new SimOptions { Json = result.GetValue(json) };
        foreach (List<int>? levels in result.GetValue(level)!)
        {
            if (levels is null) options.AllLevels = true;
            else options.Levels.AddRange(levels);
        }
        // Only options that were given are copied, so the others keep the values SimOptions starts
        // with.
        if (result.GetResult(games) is not null) options.Games = result.GetValue(games);
        if (result.GetResult(seed) is not null) options.Seed = result.GetValue(seed);
        if (result.GetResult(jobs) is not null) options.Jobs = result.GetValue(jobs);
        if (result.GetResult(frame) is not null) options.FrameStep = result.GetValue(frame);
        if (result.GetResult(think) is not null) options.ThinkSeconds = result.GetValue(think);
        if (result.GetResult(bot) is not null) options.Bot = result.GetValue(bot);
        return options;
    }

    /// <summary>The levels of <c>--level</c>: null for all of them.</summary>
    private static List<int>? Levels(string text) =>
        text == "all" ? null : text.Split(',', StringSplitOptions.RemoveEmptyEntries).SelectMany(Range).ToList();

    private static IEnumerable<int> Range(string part)
    {
        // The search starts at the second character so that a leading minus counts as a sign: "-3"
        // is then refused as below 1, not split as a range. The part is never empty, because
        // Levels drops empty entries, so index 1 is within bounds for the search.
        int dash = part.IndexOf('-', 1);
        if (dash < 0)
        {
            return [Positive(part, "--level")];
        }

        int from = Positive(part[..dash], "--level");
        int to = Positive(part[(dash + 1)..], "--level");
        if (to < from)
        {
            throw new FormatException($"--level range \"{part}\" runs backwards.");
        }

        // Both ends are included: "3-5" gives 5 - 3 + 1 = 3 levels, and "4-4" gives one.
        return Enumerable.Range(from, to - from + 1);
    }

    private static string Value(string? text, string name) => text ?? throw new FormatException($"{name} needs a value.");

    /// <summary>
    /// Spaces and thousands separators are refused, and a number too large for an int gets the same
    /// message as text that is no number.
    /// </summary>
    private static int Number(string text, string name) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"{name} wants a whole number, not \"{text}\".");

    private static int Positive(string text, string name)
    {
        int value = Number(text, name);
        return value > 0 ? value : throw new FormatException($"{name} must be at least 1, not {value}.");
    }

    /// <summary>
    /// The column widths repeat those of the heading in Run and must change with them; the win rate
    /// takes 8 places plus the percent sign to fill its 9.
    /// </summary>
    private static string ToRow(LevelSummary s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.Level,5} {s.Games,6} {s.Wins,5} {s.WinRate * 100,8:F1}% {s.MeanScore,11:F1} {s.MedianScore,13:F1} {s.MeanStars,11:F2} {s.MeanMoves,11:F2} {s.MovesPerSecond,9:F0}");

    /// <summary>One level as one JSON object on one line.</summary>
    public static string ToJson(LevelSummary s)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer is what
        // flushes the JSON into it.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", s.Level);
            json.WriteNumber("games", s.Games);
            json.WriteNumber("wins", s.Wins);
            // Written as a fraction, not a percentage: 3 wins in 7 games give 0.4286 here and
            // 42.9% in the table.
            json.WriteNumber("win_rate", Math.Round(s.WinRate, 4));
            json.WriteNumber("mean_score", Math.Round(s.MeanScore, 2));
            // Needs no rounding, as the median of whole scores is whole or ends in .5.
            json.WriteNumber("median_score", s.MedianScore);
            json.WriteNumber("mean_stars", Math.Round(s.MeanStars, 3));
            json.WriteNumber("mean_moves", Math.Round(s.MeanMoves, 3));
            json.WriteNumber("moves_per_second", Math.Round(s.MovesPerSecond, 1));
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
