/*
 * Splits label markup into a flat list of styled runs in one left-to-right pass. Parse gathers
 * characters in a buffer and, at each tag it accepts, closes the buffer into a run before the
 * style changes. Strip joins the texts of those same runs, so TextLayout measures rich text
 * without its accepted tags.
 */
namespace Gemfall.Engine;

/// <summary>One stretch of text of one style. A null colour means the label's own colour.</summary>
public readonly record struct RichTextRun(string Text, bool Bold, Color? Color);

/// <summary>
/// Parser of the markup labels use: &lt;b&gt;…&lt;/b&gt; and &lt;color=…&gt;…&lt;/color&gt;, nestable.
/// A tag it does not know, or a closing tag with nothing open, is shown as text, so no input is lost.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["orange"] = new Color(1f, 0.647f, 0f), ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1),
        ["lime"] = new Color(0, 1, 0), ["purple"] = new Color(0.5f, 0, 0.5f), ["silver"] = new Color(0.75f, 0.75f, 0.75f),
    };

    public static List<RichTextRun> Parse(string text)
    {
        var runs = new List<RichTextRun>();
        var sb = new System.Text.StringBuilder();
        // A depth, not a flag, so nested bold survives an inner close: in <b>a<b>b</b>c</b> it
        // goes 1, 2, 1, 0 and c is still bold.
        int boldDepth = 0;
        var colours = new Stack<Color>();
        int i = 0;
        void Flush()
        {
            // Adjacent tags leave nothing between them, so no empty run is added.
            if (sb.Length == 0) return;
            runs.Add(new RichTextRun(sb.ToString(), boldDepth > 0, colours.Count > 0 ? colours.Peek() : null));
            sb.Clear();
        }
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
                    {
                        // Flush reads the current depth and colour stack, so it must run before
                        // either changes, or the text before the tag would take the new style.
                        Flush(); boldDepth++; i = close + 1; continue;
                    }
                    if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && boldDepth > 0)
                    {
                        Flush(); boldDepth--; i = close + 1; continue;
                    }
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColour(tag[6..].Trim().Trim('"').ToString(), out var col))
                    {
                        Flush(); colours.Push(col); i = close + 1; continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colours.Count > 0)
                    {
                        Flush(); colours.Pop(); i = close + 1; continue;
                    }
                }
            }
            // A refused '<' adds only itself and the scan goes on at the next character. In "a <
            // <b>x" the first '<' yields the tag " <b", which is refused, yet <b> is still found.
            sb.Append(ch);
            i++;
        }
        // Emits the text after the last tag; a style left open lasts to the end.
        Flush();
        return runs;
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool TryColour(string s, out Color c)
    {
        if (Named.TryGetValue(s, out c)) return true;
        // Takes '#' with 6 or 8 hex digits; "#fff" fails, so its tag stays as text.
        if (s.StartsWith('#') && (s.Length == 7 || s.Length == 9) && s.Skip(1).All(Uri.IsHexDigit))
        {
            c = Color.FromHex(s);
            return true;
        }
        c = default;
        return false;
    }
}
