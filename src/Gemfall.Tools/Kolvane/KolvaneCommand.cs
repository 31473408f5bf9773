/*
 * Parses the command line for the tournament client and hands the work to SmokeRun or
 * OperationCall. Run checks the options, the command word and the server address before it builds
 * the ClientSession, so a usage error touches neither the data folder nor the network. The session
 * lives for one command, and the exit code of the chosen runner becomes the result.
 */
using System.Globalization;
using Gemfall.Engine.CommandLine;

namespace Gemfall.Tools.Kolvane;

/// <summary>
/// <c>kolvane --server URL [--data-dir DIR] smoke | call OPERATION [ARG…]</c>: the game's own tournament
/// client against a Kolvane server, for people who run or integrate one.
/// </summary>
public static class KolvaneCommand
{
    public const string Summary =
        "  kolvane --server URL [--data-dir DIR] smoke            register a guest, join a running tournament, submit a score, show the rank\n" +
        "  kolvane --server URL [--data-dir DIR] call OP [ARG...]  run one client operation by name; the reply as JSON";

    /// <returns>0 on success, 1 when a step or the operation failed, 2 for a usage error.</returns>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var serverOption = Cli.Option("--server", text => text ?? throw new FormatException("--server needs an address."));
        var dataDirOption = Cli.Option("--data-dir", text => text ?? throw new FormatException("--data-dir needs a folder."));
        // Invariant culture, so that 12.5 reads the same under every system locale. The
        // FormatException carries the text for the user.
        var scoreOption = Cli.Option("--score", text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)
            ? n
            : throw new FormatException($"--score needs a number, not '{text}'."));
        var words = Cli.Words("OPERATION");
        if (!Cli.TryParse(Cli.Command(serverOption, dataDirOption, scoreOption, words), args, token => $"unknown option {token}", out var parsed, out string? problem))
        {
            error.WriteLine(problem);
            return Usage(error);
        }

        string? server = parsed.GetValue(serverOption), dataDir = parsed.GetValue(dataDirOption);
        // Asks whether the option was given at all, so that an explicit --score 0 stays 0 and only
        // a missing one becomes 1250.
        float score = parsed.GetResult(scoreOption) is null ? 1250 : parsed.GetValue(scoreOption);
        string[] rest = parsed.GetValue(words) ?? [];
        // The first word picks the command, and call also needs an operation name after it.
        if (server == null || rest.Length == 0 || (rest[0] != "smoke" && rest[0] != "call") || (rest[0] == "call" && rest.Length < 2))
            return Usage(error);
        // Trimmed the same way as in ClientSession, so the address checked here is the one the
        // client will use.
        if (!Game.Client.Core.Kolvane.IsAllowedBaseUrl(server.TrimEnd('/')))
        {
            error.WriteLine("--server must be an https:// address, or http:// to this machine (127.0.0.1, localhost)");
            return 2;
        }

        // Disposal saves the store once more and shuts the world down, also when a runner throws.
        using var session = new ClientSession(server, dataDir, error);
        // For "call Op a b", rest[1] is Op and rest[2..] holds a and b; with no arguments it is an
        // empty array.
        return rest[0] == "smoke"
            ? SmokeRun.Run(session, score, output, error)
            : OperationCall.Run(session, rest[1], rest[2..], output, error);
    }

    /// <summary>
    /// Returns the exit code 2 so that callers can return the call itself. The operations are
    /// listed by reflection, so the help follows the methods of the web service.
    /// </summary>
    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: gemfall-tools kolvane --server URL [--data-dir DIR] [--score N] smoke");
        error.WriteLine("       gemfall-tools kolvane --server URL [--data-dir DIR] call OPERATION [ARG...]");
        error.WriteLine("arguments in the operation's order, callbacks left out: enumeration values by name,");
        error.WriteLine("booleans true or false, \"\" for an empty text. --data-dir keeps the login between runs.");
        error.WriteLine("operations:");
        foreach (var m in OperationCall.Operations) error.WriteLine("  " + OperationCall.Signature(m));
        return 2;
    }
}
