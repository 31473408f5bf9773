/*
 * Checks wrapping, alignment, rich text runs, best-fit shrinking and the preparing of fitted
 * titles, using one static TextRenderer loaded with the regular and bold fonts. Arrange turns a
 * label, a pixel size and a scale into positioned pieces, and the tests read lines and overflow
 * from the pieces' offsets and widths. The renderer keeps queued titles and a layout counter
 * between tests, so the last test compares the counter before and after a call rather than with a
 * fixed number.
 */
using Gemfall.Desktop.Rendering;
using Gemfall.Engine;
using Microsoft.Xna.Framework;

namespace Gemfall.Desktop.Tests.Rendering;

/// <summary>How labels are laid out with the shipped fonts; measuring needs no window.</summary>
public class TextLayoutTests
{
    private static readonly TextRenderer Text = new(
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf")),
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf")));

    private static Label Label(string text, TextAnchor alignment = TextAnchor.MiddleCenter, float fontSize = 20)
    {
        return new Label { text = text, alignment = alignment, fontSize = fontSize };
    }

    [Fact]
    public void Wraps_at_spaces_so_no_line_runs_past_the_rect_and_no_word_is_lost()
    {
        var label = Label("The level map comes here, with every level of the mine", TextAnchor.UpperLeft);
        var pieces = Text.Arrange(label, new Vector2(200, 400), 1f);

        // Three distinct Y offsets prove that the text really wrapped; on a single line the checks
        // below would say little about wrapping.
        Assert.True(pieces.Select(p => p.Offset.Y).Distinct().Count() >= 3);
        Assert.All(pieces, p => Assert.True(p.Offset.X >= 0 && p.Offset.X + p.Width <= 200.5f, $"'{p.Text}' ends at {p.Offset.X + p.Width}"));
        // Wrapping happens at spaces, so trimming the pieces and joining them with one space must
        // give back the sentence, in order.
        Assert.Equal("The level map comes here, with every level of the mine", string.Join(" ", pieces.Select(p => p.Text.Trim())));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0.0f, 0.0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1.0f, 1.0f)]
    public void Places_a_line_by_its_alignment(TextAnchor alignment, float across, float down)
    {
        var size = new Vector2(400, 200);
        var piece = Text.Arrange(Label("Play ", alignment), size, 1f).Single();

        // The free room on each side is shared as the alignment says; a trailing space must not shift it.
        Assert.Equal(across * (size.X - piece.Width), piece.Offset.X, 1.5f);
        // The range allows a line height of 20 to 40 pixels for the 20-pixel font, with 2 pixels
        // of slack. For MiddleCenter that is 0.5 * 160 - 2 = 78 to 0.5 * 180 + 2 = 92.
        Assert.InRange(piece.Offset.Y, down * (size.Y - 40) - 2, down * (size.Y - 20) + 2);
    }

    [Fact]
    public void Rich_text_runs_keep_their_weight_and_colour_and_a_line_break_starts_a_line()
    {
        var pieces = Text.Arrange(Label("Win <b>3</b> <color=yellow>gems</color>\nnow", TextAnchor.UpperLeft), new Vector2(600, 200), 1f);

        // A run of nothing but a space has nothing to draw, but its room stays between its neighbours.
        Assert.Equal(new[] { "Win ", "3", "gems", "now" }, pieces.Select(p => p.Text));
        Assert.True(pieces[1].Bold);
        Assert.Equal(Gemfall.Engine.Color.yellow, pieces[2].Colour);
        // The dropped space run must still leave a gap of more than 2 pixels between "3" and
        // "gems".
        Assert.True(pieces[2].Offset.X > pieces[1].Offset.X + pieces[1].Width + 2);
        Assert.True(pieces[3].Offset.Y > pieces[0].Offset.Y);
        Assert.Equal(0f, pieces[3].Offset.X);
    }

    [Fact]
    public void Best_fit_shrinks_the_text_until_it_fits_and_the_window_scale_grows_it()
    {
        var fit = Label("Tournaments", fontSize: 60);
        fit.wrap = false;
        fit.bestFit = true;
        float shrunk = Text.PixelSizeOf(fit, new Vector2(200, 80), 1f);
        var pieces = Text.Arrange(fit, new Vector2(200, 80), 1f);

        Assert.True(shrunk < 60);
        Assert.True(pieces.Single().Width <= 200.5f);
        // Without best fit the size is the font size times the scale: 20 * 2 = 40.
        Assert.Equal(40f, Text.PixelSizeOf(Label("Play"), new Vector2(400, 200), 2f));
    }

    [Fact]
    public void A_title_that_shrinks_to_fit_is_laid_out_before_play_and_its_first_draw_finds_it_ready()
    {
        var title = Label("Level complete!", fontSize: 64);
        title.bold = true;
        title.wrap = false;
        title.bestFit = true;
        var rect = new System.Numerics.Vector2(480, 90);
        const float scale = 0.8f;

        // The rect is queued in unscaled units, while the calls below pass it multiplied by the
        // scale, 384 by 72 pixels. Both must lead to the same prepared layout.
        Text.WantFitted(title, rect);
        Assert.True(Text.HasWanted(scale));
        // The first argument is null, so preparing this title must work without it.
        Text.Prepare(null!, scale);
        Assert.False(Text.HasWanted(scale));

        int laidOut = Text.Layouts;
        float px = Text.PixelSizeOf(title, new Vector2(rect.X * scale, rect.Y * scale), scale);
        // An unchanged counter shows that the size came from the prepared result and not from a
        // new layout.
        Assert.Equal(laidOut, Text.Layouts);
        // Unshrunk, the size would be 64 * 0.8 = 51.2, rounded to 51.
        Assert.True(px < MathF.Round(64 * scale), "the title still shrinks to fit");
        Assert.True(Text.Arrange(title, new Vector2(rect.X * scale, rect.Y * scale), scale).Single().Width <= rect.X * scale + 0.5f);
    }
}
