using System.Globalization;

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
        string? server = null, dataDir = null;
        float score = 1250;
        int i = 0;
        for (; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--server" && i + 1 < args.Length) server = args[++i];
            else if (a == "--data-dir" && i + 1 < args.Length) dataDir = args[++i];
            else if (a == "--score" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out score)) i++;
            else break;
        }
        var rest = args[i..];
        if (server == null || rest.Length == 0 || (rest[0] != "smoke" && rest[0] != "call") || (rest[0] == "call" && rest.Length < 2))
            return Usage(error);
        if (!Game.Client.Core.Kolvane.IsAllowedBaseUrl(server.TrimEnd('/')))
        {
            error.WriteLine("--server must be an https:// address, or http:// to this machine (127.0.0.1, localhost)");
            return 2;
        }

        using var session = new ClientSession(server, dataDir, error);
        return rest[0] == "smoke"
            ? SmokeRun.Run(session, score, output, error)
            : OperationCall.Run(session, rest[1], rest[2..], output, error);
    }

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
