using System.CommandLine;
using System.CommandLine.Parsing;

namespace Gemfall.Engine.CommandLine;

/// <summary>
/// The one way the game, the tools and the benches read their command lines: <c>--name value</c> or
/// <c>--name=value</c>, the last of a repeated option wins, and a bad value is reported in the option's own words
/// (each program prints its own usage and exits with status 2).
/// </summary>
public static class Cli
{
    /// <summary>
    /// An option read by <paramref name="parse"/>, which gets the text after the name (null when there is none) and
    /// returns the value, or throws <see cref="FormatException"/> with the message to show.
    /// </summary>
    public static Option<T> Option<T>(string name, Func<string?, T> parse, params string[] aliases) =>
        new(name, aliases)
        {
            // Zero or more so that a missing value reaches the parse function and a repeated option is no error.
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                try
                {
                    return parse(result.Tokens.Count == 0 ? null : result.Tokens[^1].Value);
                }
                catch (FormatException bad)
                {
                    result.AddError(bad.Message);
                    return default!;
                }
            },
        };

    /// <summary>Like <see cref="Option{T}"/>, for an option whose every use counts: one value per use, in order.</summary>
    public static Option<List<T>> Repeatable<T>(string name, Func<string?, T> parse) =>
        new(name)
        {
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                try
                {
                    return result.Tokens.Count == 0 ? [parse(null)] : result.Tokens.Select(t => parse(t.Value)).ToList();
                }
                catch (FormatException bad)
                {
                    result.AddError(bad.Message);
                    return [];
                }
            },
        };

    /// <summary>An option without a value: present or not.</summary>
    public static Option<bool> Flag(string name, params string[] aliases) =>
        new(name, aliases) { Arity = ArgumentArity.Zero };

    /// <summary>
    /// A command taking exactly the given options (no built-in help or version: each program has its own text for
    /// those).
    /// </summary>
    public static RootCommand Command(params Symbol[] symbols)
    {
        var root = new RootCommand { TreatUnmatchedTokensAsErrors = false };
        root.Options.Clear();
        root.Directives.Clear();
        foreach (Symbol symbol in symbols)
        {
            if (symbol is Option option) root.Options.Add(option);
            else root.Arguments.Add((Argument)symbol);
        }

        return root;
    }

    /// <summary>The words after the options, in order; <c>--</c> ends the options.</summary>
    public static Argument<string[]> Words(string name) => new(name) { Arity = ArgumentArity.ZeroOrMore };

    /// <summary>
    /// Parses <paramref name="args"/>; on failure <paramref name="error"/> is the first problem, an argument nobody
    /// takes worded by <paramref name="unknown"/>.
    /// </summary>
    public static bool TryParse(Command command, IReadOnlyList<string> args, Func<string, string> unknown, out ParseResult result, out string? error)
    {
        // No response files: an argument starting with @ is a value like any other.
        result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        string? stray = result.UnmatchedTokens.Count > 0 ? result.UnmatchedTokens[0] : UnknownOption(result);
        error = result.Errors.Count > 0 ? result.Errors[0].Message
            : stray is not null ? unknown(stray)
            : null;
        return error is null;
    }

    // A word that looks like an option but is none lands among the positional words; before a "--" it is a mistake.
    private static string? UnknownOption(ParseResult result)
    {
        var words = result.CommandResult.Children.OfType<ArgumentResult>().SelectMany(a => a.Tokens).Select(t => t.Value).ToHashSet();
        foreach (Token token in result.Tokens)
        {
            if (token.Type == TokenType.DoubleDash) break;
            if (token.Type == TokenType.Argument && token.Value.Length > 2 && token.Value.StartsWith("--", StringComparison.Ordinal) && words.Contains(token.Value))
                return token.Value;
        }

        return null;
    }
}
