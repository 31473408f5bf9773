/*
 * Turns replay text into a list of commands, stopping at the first bad line with a ScriptException
 * that carries its line number. Load reads the file and hands the text to Parse, which gives each
 * meaningful line to ParseLine; that splits off the verb, checks the arguments and converts them
 * through the small helpers. Nothing is executed here, so a typo on the last line surfaces before
 * the caller has any command to run. The alias table is the only shared state and is only read.
 */
using System.Globalization;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Desktop.Scripting;

/// <summary>
/// Reads a replay script: one command a line, blank lines and lines starting with '#' ignored.
/// <code>
/// wait SECONDS | click X Y | tap NAME-OR-PATH | drag X1 Y1 X2 Y2 SECONDS | key NAME-OR-CHORD | text STRING | shot PATH |
/// drop PATH | nodes PATH | resize WIDTH HEIGHT | code TO | until NAME-OR-PATH SECONDS | quit
/// </code>
/// </summary>
public static class ReplayScript
{
    public static IReadOnlyList<ScriptCommand> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(0, $"cannot read '{path}': {e.Message}");
        }
        return Parse(text);
    }

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trimming first means an indented '#' still starts a comment; a '#' later in a line
            // belongs to the argument.
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Skipped lines count too, so the number matches what a text editor shows.
            list.Add(ParseLine(i + 1, line));
        }
        return list;
    }

    private static ScriptCommand ParseLine(int n, string line)
    {
        // Only the first blank ends the verb. Commands that take a name, path or free text use
        // rest, which keeps inner spacing; the others use args, where runs of blanks count as one
        // separator.
        int sp = line.IndexOfAny(new[] { ' ', '\t' });
        string verb = sp < 0 ? line : line[..sp];
        string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);

        switch (verb.ToLowerInvariant())
        {
            case "wait":
                Count(n, verb, args, 1, "wait SECONDS");
                return new ScriptCommand(n, ScriptCommandKind.Wait) { Seconds = Seconds(n, args[0]) };
            case "click":
                Count(n, verb, args, 2, "click X Y");
                return new ScriptCommand(n, ScriptCommandKind.Click) { From = Point(n, args[0], args[1]) };
            case "tap":
                if (rest.Length == 0) throw new ScriptException(n, "tap needs the name or path of a node: tap NAME");
                return new ScriptCommand(n, ScriptCommandKind.Tap) { Text = rest };
            case "drag":
                Count(n, verb, args, 5, "drag X1 Y1 X2 Y2 SECONDS");
                return new ScriptCommand(n, ScriptCommandKind.Drag)
                {
                    From = Point(n, args[0], args[1]), To = Point(n, args[2], args[3]), Seconds = Seconds(n, args[4]),
                };
            case "key":
                Count(n, verb, args, 1, "key NAME");
                return KeyCommand(n, args[0]);
            case "text":
                if (rest.Length == 0) throw new ScriptException(n, "text needs something to type: text STRING");
                // The line was trimmed, so blanks at either end of the string are not typed, while
                // those inside it are kept.
                return new ScriptCommand(n, ScriptCommandKind.Text) { Text = rest };
            case "shot":
                if (rest.Length == 0) throw new ScriptException(n, "shot needs a file: shot PATH");
                return new ScriptCommand(n, ScriptCommandKind.Shot) { Text = rest };
            case "drop":
                if (rest.Length == 0) throw new ScriptException(n, "drop needs a file: drop PATH");
                return new ScriptCommand(n, ScriptCommandKind.Drop) { Text = rest };
            case "nodes":
                if (rest.Length == 0) throw new ScriptException(n, "nodes needs a file: nodes PATH");
                return new ScriptCommand(n, ScriptCommandKind.Nodes) { Text = rest };
            case "resize":
                Count(n, verb, args, 2, "resize WIDTH HEIGHT");
                // From carries the size here: X is the width, Y the height.
                return new ScriptCommand(n, ScriptCommandKind.Resize) { From = WindowSize(n, args[0], args[1]) };
            case "code":
                Count(n, verb, args, 1, "code PHONE-OR-EMAIL");
                return new ScriptCommand(n, ScriptCommandKind.Code) { Text = args[0] };
            case "until":
            {
                // The path may hold spaces ("Text Area"); the limit is the last word.
                int last = rest.LastIndexOfAny(new[] { ' ', '\t' });
                // Because rest is trimmed, a blank found here has a word on both sides. "until
                // Text Area 5" has its last blank at index 9, giving the node "Text Area" and 5
                // seconds; "until Text Area" fails later, as "Area" is not a number.
                if (last < 0) throw new ScriptException(n, "until takes a node and a limit: until NAME-OR-PATH SECONDS");
                return new ScriptCommand(n, ScriptCommandKind.Until) { Text = rest[..last].TrimEnd(), Seconds = Seconds(n, rest[(last + 1)..]) };
            }
            case "quit":
                Count(n, verb, args, 0, "quit");
                return new ScriptCommand(n, ScriptCommandKind.Quit);
            default:
                throw new ScriptException(n, $"unknown command '{verb}' (known: wait, click, tap, drag, key, text, shot, drop, nodes, resize, code, until, quit)");
        }
    }

    /// <summary>
    /// Must run before args is indexed, so that a short line gives a script error and not an index
    /// exception.
    /// </summary>
    private static void Count(int n, string verb, string[] args, int expected, string form)
    {
        if (args.Length != expected)
            throw new ScriptException(n, $"{verb} takes {expected} argument{(expected == 1 ? "" : "s")}, got {args.Length}: {form}");
    }

    private static float Number(int n, string s, string what)
    {
        // The invariant culture makes "0.5" read the same on every machine. IsFinite turns away
        // NaN, Infinity and values too large for a float, such as 1e99.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new ScriptException(n, $"{what} must be a number, not '{s}'");
    }

    private static float Seconds(int n, string s)
    {
        float v = Number(n, s, "seconds");
        if (v < 0) throw new ScriptException(n, $"seconds cannot be negative: '{s}'");
        return v;
    }

    private static Vector2 WindowSize(int n, string w, string h)
    {
        int Side(string s, string what)
        {
            // NumberStyles.None takes digits only, so "+800" and "800.0" are refused; 64 and 8192
            // themselves are accepted.
            if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v is >= 64 and <= 8192) return v;
            throw new ScriptException(n, $"{what} must be a whole number of pixels from 64 to 8192, not '{s}'");
        }
        return new Vector2(Side(w, "width"), Side(h, "height"));
    }

    /// <summary>
    /// Negative and fractional coordinates are accepted, with no check against the window size.
    /// </summary>
    private static Vector2 Point(int n, string x, string y) => new(Number(n, x, "x"), Number(n, y, "y"));

    private static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = KeyCode.Escape, ["Back"] = KeyCode.Escape, ["Enter"] = KeyCode.Return,
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
        ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl, ["Control"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt,
    };

    /// <summary>A key, or a chord such as Ctrl+A or Ctrl+Shift+End: the last name is the key, the others are held.</summary>
    private static ScriptCommand KeyCommand(int n, string chord)
    {
        // A lone "+" stays whole instead of splitting into two empty names. "Ctrl+Shift+End"
        // becomes the key End with LeftControl and LeftShift held, in that order.
        var names = chord.Length > 1 ? chord.Split('+') : [chord];
        // KeyOf reads name[0], so empty names, as in "Ctrl+", have to be stopped here.
        if (names.Any(x => x.Length == 0)) throw new ScriptException(n, $"unknown key '{chord}' (a chord is like Ctrl+A)");
        return new ScriptCommand(n, ScriptCommandKind.Key)
        {
            Key = KeyOf(n, names[^1]),
            Modifiers = names[..^1].Select(x => KeyOf(n, x)).ToArray(),
        };
    }

    private static KeyCode KeyOf(int n, string name)
    {
        if (Aliases.TryGetValue(name, out var k)) return k;
        // "7" becomes Alpha0 + 7, which relies on the digit keys being consecutive in KeyCode.
        // This has to come before the enum lookup, which refuses names starting with a digit.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        // Enum.TryParse also takes numbers; only names count here.
        if (!char.IsAsciiDigit(name[0]) && name[0] != '-' && Enum.TryParse<KeyCode>(name, ignoreCase: true, out k) && k != KeyCode.None && Enum.IsDefined(k))
            return k;
        throw new ScriptException(n, $"unknown key '{name}' (e.g. Escape, Return, Space, A, Alpha1, F1)");
    }
}
