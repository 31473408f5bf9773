/*
 * Checks that a label holds one text however it was set: as an int through SetDigits, as a span of
 * characters or as a string. Each test builds a bare Label without a world, sets the text by one
 * route and reads it back by another, through text, TextSpan, TextLength or Runs. Version counts
 * changes of the text, so one test also pins which assignments may move it.
 */
using System.Globalization;

namespace Gemfall.Engine.Tests.Ui;

/// <summary>A label's text set as characters (a counter's digits) reads as the same text set as a string.</summary>
public class LabelTextTests
{
    /// <summary>
    /// int.MinValue has no positive int counterpart, so writing its digits by negating it first
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(99999)]
    [InlineData(-42)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Digits_read_as_the_number_written_in_invariant_digits(int value)
    {
        var label = new Label();
        label.SetDigits(value);

        string expected = value.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, label.text);
        Assert.Equal(expected, label.TextSpan.ToString());
        Assert.Equal(expected.Length, label.TextLength);
        Assert.Equal(expected, Assert.Single(label.Runs).Text);
    }

    [Fact]
    public void The_version_moves_only_when_the_text_changes_whichever_way_it_was_set()
    {
        var label = new Label { text = "1500" };
        int v = label.Version;

        label.SetDigits(1500);
        Assert.Equal(v, label.Version);
        label.SetDigits(2000);
        // Incrementing v here keeps it at the last expected version, so the check demands a step
        // of exactly one.
        Assert.Equal(++v, label.Version);
        label.text = "2000";
        Assert.Equal(v, label.Version);
        label.SetText("2000".AsSpan());
        Assert.Equal(v, label.Version);
        label.text = "2500";
        Assert.Equal(++v, label.Version);
        label.SetDigits(2500);
        Assert.Equal(v, label.Version);
        label.SetText("");
        Assert.Equal(++v, label.Version);
        Assert.Equal("", label.text);
        // Null counts as the empty text the label already holds, so the version stays put.
        label.text = null!;
        Assert.Equal(v, label.Version);
    }

    [Fact]
    public void A_string_asked_for_after_digits_is_the_digits_and_the_next_string_replaces_them()
    {
        var label = new Label();
        label.SetDigits(123456);
        Assert.Equal("123456", label.text);
        label.text = "Best";
        Assert.Equal("Best", label.TextSpan.ToString());
        label.SetDigits(7);
        Assert.Equal("7", label.text);
    }

    [Fact]
    public void Room_made_ahead_keeps_the_text_and_takes_a_longer_one_later()
    {
        var label = new Label();
        label.SetText("12".AsSpan());
        label.ReserveText(Label.DigitsLength);
        Assert.Equal("12", label.text);

        // This writes 11 characters, the most an int can need, over the two held before. The 100
        // characters set below exceed the 40 reserved, so the label must still grow by itself.
        label.SetDigits(int.MinValue);
        label.ReserveText(40);
        Assert.Equal("-2147483648", label.TextSpan.ToString());
        label.SetText(new string('8', 100).AsSpan());
        Assert.Equal(new string('8', 100), label.text);
    }

    [Fact]
    public void Markup_set_as_characters_is_parsed_as_markup_set_as_a_string()
    {
        var label = new Label();
        label.SetText("x <b>9</b>".AsSpan());
        Assert.Equal(new[] { ("x ", false), ("9", true) }, label.Runs.Select(r => (r.Text, r.Bold)));
    }
}
