using System.Globalization;
using Gemfall.Desktop.Rendering;
using Gemfall.Engine;
using Microsoft.Xna.Framework;

namespace Gemfall.Desktop.Tests.Rendering;

/// <summary>A number written into a label as digits is laid out, measured and shrunk to fit as its string is.</summary>
public class DigitsLayoutTests
{
    private static readonly TextRenderer Text = new(
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf")),
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf")));

    // The HUD's score (shrinks to fit, one line), the win screen's count, and a rect too narrow for the number,
    // where it breaks inside the word.
    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (int value in new[] { 0, 9, 1023, 1024, 99999, -42, int.MinValue })
            foreach (string look in new[] { "hud", "win", "narrow" })
                data.Add(value, look);
        return data;
    }

    private static (Label Label, Vector2 Rect) Look(string look) => look switch
    {
        "hud" => (new Label { fontSize = 50f, bold = true, bestFit = true, wrap = false, outlineColor = Gemfall.Engine.Color.black, outlineWidth = 3f }, new Vector2(168, 80)),
        "win" => (new Label { fontSize = 72f, outlineColor = Gemfall.Engine.Color.black, outlineWidth = 4f }, new Vector2(480, 90)),
        _ => (new Label { fontSize = 40f, alignment = TextAnchor.UpperLeft }, new Vector2(30, 400)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Digits_are_laid_out_as_the_string_of_the_number(int value, string look)
    {
        var (fromString, rect) = Look(look);
        fromString.text = value.ToString(CultureInfo.InvariantCulture);
        var (fromDigits, _) = Look(look);
        // Laid out first with another number, as a counter's label is before it counts on.
        fromDigits.SetDigits(value == 0 ? 1 : value / 10);
        _ = Text.Arrange(fromDigits, rect, 0.8f);
        fromDigits.SetDigits(value);

        foreach (float scale in new[] { 0.8f, 1.6f })
        {
            Assert.Equal(Text.Arrange(fromString, rect * scale, scale), Text.Arrange(fromDigits, rect * scale, scale));
            Assert.Equal(Text.PixelSizeOf(fromString, rect * scale, scale), Text.PixelSizeOf(fromDigits, rect * scale, scale));
        }

        Assert.Equal(Text.Measure.Width(fromString.text, 50f, bold: true), Text.Measure.Width(fromDigits.TextSpan, 50f, bold: true));
    }
}
