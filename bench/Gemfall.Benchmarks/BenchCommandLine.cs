/*
 * Turns the words after a check's name into typed values, and holds the help text and the list of
 * check names that the program's entry point uses. BreakdownLevel and Sim each declare their
 * options and hand them to Read, which parses the line and limits the number of loose words. The
 * Parsed it returns then picks each value from its option, its word or a default. Bad input ends
 * as a null result with a message in the out parameter, which the entry point prints with the
 * usage text before returning exit code 2.
 */
using System.CommandLine;
using System.Globalization;
using Gemfall.Engine.CommandLine;
using Gemfall.Tools.Sim;

namespace Gemfall.Benchmarks;

/// <summary>
/// The quick checks this program runs without BenchmarkDotNet, named by the first word; each takes its values as
/// options (<c>--games 20</c>, <c>--games=20</c>) or, as it always has, as words in a fixed order.
/// </summary>
public static class BenchCommandLine
{
    /// <summary>
    /// The defaults and the word order quoted here are typed by hand, so they must be kept in step
    /// with the positions and fallbacks passed in Sim and BreakdownLevel.
    /// </summary>
    public const string Usage =
        """
        usage: Gemfall.Benchmarks <check> [options]   or   Gemfall.Benchmarks [BenchmarkDotNet arguments]
          alloc                       bytes per frame of an idle start screen, 100 waiting routines and a level
          alloc-breakdown [--level N] who allocates on an idle level from the map (level 2 unless given)
          alloc-frames                the idle frames that allocate at all, with the game time
          sim [--level N] [--games K] [--seed S] [--bot greedy|random] [--runs R]
                                      simulator games on one thread: moves per second, bytes per move, checksum
                                      (defaults 1 20 1 greedy 3; also as words in that order: sim 1 20 1 greedy 3)
          sim-jobs [same as sim]      one thread, then 8 at once taking 8 times the games from one pool, run
                                      after run: moves per second of both and the ratio, and where the 8 lose
                                      (processor time a move, waits for a core, the finishing tail, the
                                      collections; SIM_JOBS_THREADS=1 adds each thread's figures; run with
                                      DOTNET_gcServer=1, as the simulator's own program runs)
          sim-alloc [same as sim]     where the simulator's bytes go: game set-up against play, and the types
                                      the runtime's allocation samples name, per move
          --help                      show this text
        anything else goes to BenchmarkDotNet, e.g. --filter '*FrameBenchmarks*' --job short
        """;

    /// <summary>
    /// Consulted only to recognise a check name followed by --help; the checks themselves are
    /// dispatched by separate comparisons in the entry point, so a new one has to be added in both
    /// places.
    /// </summary>
    public static readonly string[] Checks = ["alloc", "alloc-breakdown", "alloc-frames", "sim", "sim-alloc", "sim-jobs"];

    /// <summary>
    /// Games and Runs are at least 1 when built by Sim; the entry point relies on that when it
    /// takes the median at index Runs / 2 of a list holding one entry per run.
    /// </summary>
    public sealed record SimArgs(int Level, int Games, int Seed, SimBot Bot, int Runs);

    /// <summary>The level of <c>alloc-breakdown</c>; null with <paramref name="error"/> set on bad usage.</summary>
    public static int? BreakdownLevel(string[] args, out string? error)
    {
        var level = Cli.Option("--level", text => Positive("--level", text));
        var parsed = Read(args, [level], 1, out error);
        if (parsed is null) return null;
        // Words are converted only inside Value, so a bad word or a value given both ways throws
        // here, after Read has already succeeded.
        try
        {
            return parsed.Value(level, 0, text => Positive("level", text), 2);
        }
        catch (FormatException bad)
        {
            error = bad.Message;
            return null;
        }
    }

    /// <summary>The values of <c>sim</c>; null with <paramref name="error"/> set on bad usage.</summary>
    public static SimArgs? Sim(string[] args, out string? error)
    {
        var level = Cli.Option("--level", text => Positive("--level", text));
        var games = Cli.Option("--games", text => Positive("--games", text));
        var seed = Cli.Option("--seed", text => Number("--seed", text));
        var bot = Cli.Option("--bot", text => Bot("--bot", text));
        var runs = Cli.Option("--runs", text => Positive("--runs", text));
        // The 5 matches word positions 0 to 4 below; a sixth value needs a higher limit as well as
        // its own position.
        var parsed = Read(args, [level, games, seed, bot, runs], 5, out error);
        if (parsed is null) return null;
        try
        {
            return new SimArgs(
                parsed.Value(level, 0, text => Positive("level", text), 1),
                parsed.Value(games, 1, text => Positive("games", text), 20),
                parsed.Value(seed, 2, text => Number("seed", text), 1),
                parsed.Value(bot, 3, text => Bot("bot", text), SimBot.Greedy),
                parsed.Value(runs, 4, text => Positive("runs", text), 3));
        }
        catch (FormatException bad)
        {
            error = bad.Message;
            return null;
        }
    }

    private sealed class Parsed(ParseResult result, string[] words)
    {
        // An option wins over nothing; a value given both ways is a mistake rather than a silent choice.
        public T Value<T>(Option<T> option, int position, Func<string, T> parse, T fallback)
        {
            // Presence is tested instead of the value, because an absent int option would read as
            // 0 and hide the fallback.
            bool asOption = result.GetResult(option) is not null;
            bool asWord = position < words.Length;
            // Words fill positions from the left: "sim 1 20 --seed 5" has two words, so seed at
            // position 2 comes from the option, while "sim 3 --level 2" fails because word 1 is
            // already the level.
            if (asOption && asWord) throw new FormatException($"{option.Name} is given twice: as an option and as word {position + 1}.");
            return asOption ? result.GetValue(option)! : asWord ? parse(words[position]) : fallback;
        }
    }

    private static Parsed? Read(string[] args, Option[] options, int maxWords, out string? error)
    {
        var words = Cli.Words("VALUE");
        var command = Cli.Command([.. options, words]);
        if (!Cli.TryParse(command, args, token => $"unknown option {token}", out var result, out error)) return null;
        string[] given = result.GetValue(words) ?? [];
        // With a limit of 5, "1 20 1 greedy 3 9 9" is refused and the message names only the
        // surplus, "9 9".
        if (given.Length > maxWords)
        {
            error = $"too many words: {string.Join(' ', given[maxWords..])}";
            return null;
        }

        return new Parsed(result, given);
    }

    /// <summary>
    /// Zero, negatives, non-numbers and values beyond the int range such as 3000000000 all get the
    /// same message; null text gets the shorter one.
    /// </summary>
    private static int Positive(string name, string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new FormatException(text is null ? $"{name} needs a number." : $"{name} needs a whole number above 0, not '{text}'.");

    /// <summary>
    /// Unlike Positive, this lets zero and negative numbers through, as a seed may be any int.
    /// </summary>
    private static int Number(string name, string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException(text is null ? $"{name} needs a number." : $"{name} needs a whole number, not '{text}'.");

    /// <summary>
    /// The match is exact and case-sensitive, so "Greedy" is refused.
    /// </summary>
    private static SimBot Bot(string name, string? text) => text switch
    {
        "greedy" => SimBot.Greedy,
        "random" => SimBot.Random,
        null => throw new FormatException($"{name} needs greedy or random."),
        _ => throw new FormatException($"{name} is greedy or random, not '{text}'."),
    };
}
