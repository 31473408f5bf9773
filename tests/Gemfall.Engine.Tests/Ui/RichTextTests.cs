/*
 * Pins how markup becomes styled runs, what Strip leaves of it, and when a label parses its text
 * again. Show flattens runs into one string, so a case is just an input and its expected output,
 * with "|" between runs. The last test reads the runs through a Label in a world instead.
 */
namespace Gemfall.Engine.Tests.Ui;

public sealed class RichTextTests
{
    /// <summary>
    /// The prefixes come in a fixed order, bold and then colour, so a bold yellow 3 reads "B:", the
    /// yellow prefix, "3". A run without a colour gets no colour prefix.
    /// </summary>
    private static string Show(IEnumerable<RichTextRun> runs) =>
        string.Join("|", runs.Select(r => (r.Bold ? "B:" : "") + (r.Color is { } c ? $"#{c.ToRgba32():X8}:" : "") + r.Text));

    private static readonly string Yellow = $"#{Color.yellow.ToRgba32():X8}:";
    private static readonly string Red = $"#{Color.red.ToRgba32():X8}:";

    public static TheoryData<string, string> Cases => new()
    {
        { "plain text", "plain text" },
        { "Get <b>10</b> gems", "Get |B:10| gems" },
        { "<color=yellow>5</color> moves", Yellow + "5| moves" },
        { "<b>You  won <color=yellow>3</color> stars</b>!", "B:You  won |B:" + Yellow + "3|B: stars|!" },
        { "<color=#FF0000>red</color>", Red + "red" },
        { "<COLOR=\"yellow\">q</COLOR>", Yellow + "q" },
        // Unknown or unbalanced markup is kept as text, never lost.
        { "<i>italic</i>", "<i>italic</i>" },
        { "stray </b> and </color>", "stray </b> and </color>" },
        { "<color=nocolour>x</color>", "<color=nocolour>x</color>" },
        { "3 < 4 and 5 > 2", "3 < 4 and 5 > 2" },
        { "a <", "a <" },
        { "<b>never closed", "B:never closed" },
        { "<b></b>", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_splits_text_into_styled_runs(string text, string expected)
    {
        Assert.Equal(expected, Show(RichText.Parse(text)));
    }

    [Fact]
    public void Strip_leaves_the_visible_text()
    {
        // The unknown tag stays, since Parse treats it as visible text too.
        Assert.Equal("Get 10 gems <i>", RichText.Strip("Get <b>10</b> <color=yellow>gems</color> <i>"));
    }

    [Fact]
    public void A_label_reparses_when_its_text_or_rich_text_switch_changes()
    {
        using var w = new TestWorld();
        var label = w.Node("l").AddComponent<Label>();
        label.text = "<b>x</b>";
        Assert.True(Assert.Single(label.Runs).Bold);
        // The text is not touched here, so the switch alone has to make the label drop its parsed
        // runs.
        label.richText = false;
        Assert.Equal("<b>x</b>", Assert.Single(label.Runs).Text);
        label.richText = true;
        label.text = "y";
        Assert.Equal("y", Assert.Single(label.Runs).Text);
    }
}
