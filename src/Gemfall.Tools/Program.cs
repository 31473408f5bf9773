using Gemfall.Tools.Art;
using Gemfall.Tools.Kolvane;
using Gemfall.Tools.Levels;
using Gemfall.Tools.Sim;

namespace Gemfall.Tools;

/// <summary>Command-line tools for level designers; the first argument names the tool.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            return Usage(Console.Error);
        }

        string[] rest = args[1..];
        return args[0] switch
        {
            "level" => LevelCommand.Run(rest, Console.Out, Console.Error),
            "kolvane" => KolvaneCommand.Run(rest, Console.Out, Console.Error),
            "art" => ArtCommand.Run(rest, Console.Out, Console.Error),
            "sim" => SimCommand.Run(rest, Console.Out, Console.Error),
            "help" or "--help" or "-h" => Usage(Console.Out, 0),
            _ => Usage(Console.Error),
        };
    }

    private static int Usage(TextWriter writer, int status = 2)
    {
        writer.WriteLine("usage: gemfall-tools <command> [arguments]");
        writer.WriteLine();
        writer.WriteLine("commands:");
        writer.WriteLine(LevelCommand.Summary);
        writer.WriteLine(KolvaneCommand.Summary);
        writer.WriteLine(ArtCommand.Summary);
        writer.WriteLine(SimCommand.Summary);
        return status;
    }
}
