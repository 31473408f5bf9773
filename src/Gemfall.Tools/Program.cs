/*
 * Picks the tool named by the first word and hands it the remaining arguments. Main parses only
 * the words up to and including that name, looks it up in Commands and returns the tool's exit
 * status as its own. Usage prints the help, to standard output when asked for and to standard
 * error after a mistake.
 */
using Gemfall.Engine.CommandLine;
using Gemfall.Tools.Art;
using Gemfall.Tools.Kolvane;
using Gemfall.Tools.Levels;
using Gemfall.Tools.Sim;

namespace Gemfall.Tools;

/// <summary>Command-line tools for level designers; the first word names the tool.</summary>
public static class Program
{
    /// <summary>
    /// Names are matched exactly, case included. A new tool needs an entry here and its Summary in
    /// Usage.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], TextWriter, TextWriter, int>> Commands = new()
    {
        ["level"] = LevelCommand.Run,
        ["kolvane"] = KolvaneCommand.Run,
        ["art"] = ArtCommand.Run,
        ["sim"] = SimCommand.Run,
    };

    public static int Main(string[] args)
    {
        // Only the words up to the command's name are ours: everything after it is the command's own, untouched.
        int name = Array.FindIndex(args, a => !a.StartsWith('-'));
        // For "sim --level 3" this keeps just "sim". With no name at all, as in "--help", the
        // whole line is parsed here.
        string[] ours = name < 0 ? args : args[..(name + 1)];
        var help = Cli.Flag("--help", "-h");
        var command = Cli.Words("COMMAND");
        if (!Cli.TryParse(Cli.Command(help, command), ours, token => $"unknown option {token}", out var parsed, out string? problem))
        {
            Console.Error.WriteLine(problem);
            return Usage(Console.Error);
        }

        string[] words = parsed.GetValue(command) ?? [];
        // This sees --help only before the tool's name; after it, the flag goes to the tool.
        if (parsed.GetValue(help) || words is ["help"])
        {
            return Usage(Console.Out, 0);
        }

        if (words.Length == 0)
        {
            return Usage(Console.Error);
        }

        if (!Commands.TryGetValue(words[0], out var run))
        {
            Console.Error.WriteLine($"unknown command {words[0]}");
            return Usage(Console.Error);
        }

        return run(args[(name + 1)..], Console.Out, Console.Error);
    }

    private static int Usage(TextWriter writer, int status = 2)
    {
        writer.WriteLine("usage: gemfall-tools [--help] <command> [arguments]");
        writer.WriteLine();
        writer.WriteLine("commands:");
        writer.WriteLine(LevelCommand.Summary);
        writer.WriteLine(KolvaneCommand.Summary);
        writer.WriteLine(ArtCommand.Summary);
        writer.WriteLine(SimCommand.Summary);
        return status;
    }
}
