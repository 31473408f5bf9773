/*
 * Converts the terms and privacy pages to text as the terms window does, then compares two line
 * counts for each non-empty paragraph. TextLayout.LineCount gives the room reserved at unscaled
 * size, with the renderer's Measure supplied as the world's TextMeasure service.
 * TextRenderer.Arrange gives the lines drawn at ten window scales, and these may be fewer than the
 * measured lines but not more.
 */
using Gemfall.Desktop.Rendering;
using Gemfall.Engine;
using Gemfall.Game.Client.Ui;
using Microsoft.Xna.Framework;

namespace Gemfall.Desktop.Tests.Rendering;

/// <summary>
/// The terms window gives each paragraph the height its wrap measures; drawn with the shipped fonts at the window's
/// scale, a paragraph must not wrap onto more lines than that, or its last line runs into the next paragraph.
/// </summary>
public class TermsWrapTests
{
    private static readonly TextRenderer Text = new(
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf")),
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf")));

    private static string ServerPage(string file)
    {
        // Climbs from the test output folder to the nearest ancestor holding
        // src/Gemfall.Server/Content, so the pages come from the source tree; outside such a tree
        // d ends as null and the read throws.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !Directory.Exists(Path.Combine(d.FullName, "src", "Gemfall.Server", "Content"))) d = d.Parent;
        return File.ReadAllText(Path.Combine(d!.FullName, "src", "Gemfall.Server", "Content", file));
    }

    [Theory]
    [InlineData("terms-of-use.html")]
    [InlineData("privacy-policy.html")]
    public void No_paragraph_of_the_servers_pages_draws_more_lines_than_its_height_holds(string page)
    {
        foreach (float scale in new[] { 0.5f, 0.5625f, 0.6f, 0.75f, 0.8f, 0.9f, 1f, 1.25f, 1.5f, 2f })
            AtScale(page, scale);
    }

    private static void AtScale(string page, float scale)
    {
        using var world = new World(new Services { TextMeasure = Text.Measure });
        var label = new Node(world, "Line").AddComponent<Label>();
        label.fontSize = TermsOfUseAndRulesWindow.LineFontSize;
        label.alignment = TextAnchor.UpperLeft;
        foreach (var line in TermsOfUseAndRulesWindow.HTMLDataToText(ServerPage(page)).Split('\n'))
        {
            if (line.Length == 0) continue;
            label.text = line;
            // Measured at the line width less a margin, while drawing below gets the full width
            // times the scale.
            int measured = TextLayout.LineCount(label, TermsOfUseAndRulesWindow.LineWidth - TermsOfUseAndRulesWindow.LineWrapMargin);
            var size = new Vector2(TermsOfUseAndRulesWindow.LineWidth * scale, 2000);
            // Pieces on one line share a Y offset, so distinct offsets count lines, not runs.
            int drawn = Text.Arrange(label, size, scale).Select(p => p.Offset.Y).Distinct().Count();
            Assert.True(drawn <= measured, $"at scale {scale} '{line}' draws {drawn} lines in the room of {measured}");
        }
    }
}
