/*
 * Checks the smaller UI pieces: toggle, spinner, animated picture, picture scaling, labels that
 * fit their text, and dropped files. Tests that need nodes build them with UiFixture and advance
 * them by ticks, while the scaling tests work directly on textures. Animated pictures load on a
 * worker, so their tests wait in real time through WaitFor, which keeps ticking because the result
 * is handed over in the loop. Where the game is paused, Time.timeScale is set to 0 and the widget
 * must go on regardless.
 */
using System.Numerics;
using Gemfall.Engine.Imaging;
using Gemfall.Engine.Tests.Imaging;

namespace Gemfall.Engine.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    private readonly UiFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>Runs frames until a worker's result has reached the loop (real seconds, not frames).</summary>
    private bool WaitFor(Func<bool> done)
    {
        // The condition is tested before the clock, so one that already holds returns true without
        // a frame. After ten seconds the result is false, not an exception, and callers have to
        // assert it. The short sleep gives the worker time between frames.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
            _f.Tick();
        }
        return true;
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_and_reports_each_change()
    {
        var n = _f.Box(null, "Toggle", 0, 0, 80, 80);
        n.AddComponent<Image>();
        var check = _f.Box(n, "Check", 0, 0, 60, 60);
        var toggle = n.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        _f.Tick();
        Assert.False(check.activeSelf);

        _f.Click(Vector2.Zero);
        Assert.True(toggle.isOn);
        Assert.True(check.activeSelf);
        _f.Click(Vector2.Zero);
        toggle.isOn = false; // no change, no event
        toggle.SetIsOnWithoutNotify(true);
        // The two clicks gave true and false. The repeated false changed nothing, and the silent
        // set to true shows in the check mark only.
        Assert.Equal([true, false], seen);
        Assert.True(check.activeSelf);

        toggle.interactable = false;
        _f.Click(Vector2.Zero);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void Overlapping_spinner_shows_are_counted_and_it_turns_and_blocks_while_the_game_is_paused()
    {
        var root = _f.Box(null, "Spinner", 0, 0, 0, 0);
        var overlay = _f.Box(root, "Overlay", 0, 0, 0, 0);
        overlay.stretch = true;
        overlay.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        var wheel = _f.Box(overlay, "Wheel", 0, 0, 100, 100);
        for (int i = 0; i < 8; i++) _f.Box(wheel, $"Dot{i}", 0, 0, 10, 10).AddComponent<Image>();
        var spinner = root.AddComponent<Spinner>();
        spinner.overlay = overlay;
        spinner.wheel = wheel;
        var under = _f.Box(null, "Under", 0, 0, 200, 200);
        // Siblings later in the order lie on top, so this puts the button beneath the spinner's
        // overlay, where the overlay can catch its clicks.
        under.SetAsFirstSibling();
        int clicks = 0;
        under.AddComponent<Button>().onClick.AddListener(() => clicks++);
        _f.Tick();
        Assert.False(overlay.activeSelf);

        // With game time stopped, the wheel can only turn if the spinner counts real time.
        Time.timeScale = 0f;
        spinner.Show();
        spinner.Show();
        // Two shows and one hide leave a count of 1, so the overlay must stay up.
        spinner.Hide();
        Assert.True(spinner.IsShowing);
        Assert.True(overlay.activeSelf);
        float before = spinner.angle;
        _f.W.RunFor(0.1f);
        Assert.NotEqual(before, spinner.angle);
        _f.Click(Vector2.Zero);
        Assert.Equal(0, clicks);

        spinner.Hide();
        // This hide has no show left to match. The count must stop at 0, because at -1 the next
        // show would only bring it back to 0.
        spinner.Hide();
        Assert.Equal(0, spinner.ShowCount);
        Assert.False(overlay.activeSelf);
        _f.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_gif_plays_its_frames_on_real_time_while_the_game_is_paused_and_loops()
    {
        var n = _f.Box(null, "Gif", 0, 0, 100, 100);
        var raw = n.AddComponent<RawImage>();
        var gif = n.AddComponent<AnimatedPicture>();
        gif.Load(ImageCodecTests.Gif(3));
        Assert.True(WaitFor(() => gif.IsLoaded));
        Assert.Equal(3, gif.FrameCount);
        Time.timeScale = 0f;
        var first = raw.texture;
        Assert.NotNull(first);
        // The running time adds up to 0.05, 0.15 and 0.35 seconds. With frames of about 0.1
        // seconds that means frame 0, frame 1 and, after wrapping past the third, frame 0 again.
        _f.W.RunFor(0.05f);
        Assert.Equal(0, gif.FrameIndex);
        _f.W.RunFor(0.1f);
        Assert.Equal(1, gif.FrameIndex);
        Assert.NotSame(first, raw.texture);
        _f.W.RunFor(0.2f);
        Assert.Equal(0, gif.FrameIndex);
        // The same texture object returns, so looping reuses the frame textures instead of making
        // new ones.
        Assert.Same(first, raw.texture);
    }

    [Fact]
    public void A_picture_that_is_no_gif_is_logged_and_leaves_the_image_alone()
    {
        var n = _f.Box(null, "Gif", 0, 0, 100, 100);
        var raw = n.AddComponent<RawImage>();
        var gif = n.AddComponent<AnimatedPicture>();
        gif.Load([1, 2, 3, 4]);
        // IsLoaded stays false for a picture that fails, so the end of loading is the thing to
        // wait for.
        Assert.True(WaitFor(() => !gif.IsLoading));
        Assert.False(gif.IsLoaded);
        Assert.Null(raw.texture);
        Assert.Contains(_f.W.Log.Lines, l => l.Message.Contains("Could not play"));
    }

    /// <summary>
    /// Each row is a width and height, the largest width and height allowed, and the expected
    /// result. For 300 x 200 within 150 x 150 the tighter side gives a factor of 0.5, hence 150 x
    /// 100. The last row already fits and must not be enlarged.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Fits => new()
    {
        { 400, 100, 100, 100, 100, 25 },
        { 100, 400, 100, 100, 25, 100 },
        { 300, 200, 150, 150, 150, 100 },
        { 50, 40, 100, 100, 50, 40 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Downscaling_keeps_the_aspect_and_leaves_small_pictures_alone(int w, int h, int maxW, int maxH, int ew, int eh)
    {
        var src = new Texture("p", w, h);
        var t = PictureScaling.FitWithin(src, maxW, maxH);
        Assert.Equal((ew, eh), (t.width, t.height));
        if (w <= maxW && h <= maxH) Assert.Same(src, t);
    }

    [Fact]
    public void Downscaled_pixels_average_what_they_cover_without_darkening_at_transparent_ones()
    {
        var src = new Texture("p", 2, 2);
        src.SetPixel(0, 0, new Color(1, 0, 0, 1));
        src.SetPixel(1, 0, new Color(0, 0, 1, 1));
        src.SetPixel(0, 1, new Color(1, 0, 0, 1));
        src.SetPixel(1, 1, new Color(0, 0, 0, 0));
        // Colour is weighted by alpha: of three opaque pixels two are red and one is blue, so red
        // is 255 * 2/3 = 170 and blue 85. Averaging all four equally would give a red of about
        // 128, which is the darkening ruled out here. Alpha itself is averaged over all four: 255
        // * 3/4 = 191.
        var t = PictureScaling.FitWithin(src, 1, 1);
        var c = t.GetPixel(0, 0);
        Assert.InRange((int)MathF.Round(c.r * 255), 170 - 1, 170 + 1);
        Assert.InRange((int)MathF.Round(c.b * 255), 85 - 1, 85 + 1);
        Assert.InRange((int)MathF.Round(c.a * 255), 191 - 1, 191 + 1);
    }

    [Fact]
    public void A_label_that_fits_its_text_grows_when_the_text_wraps_onto_more_lines()
    {
        var n = _f.Box(null, "Label", 0, 0, 300, 10);
        var label = n.AddComponent<Label>();
        label.fontSize = 30;
        n.AddComponent<FitHeightToText>();
        label.text = "short";
        _f.Tick();
        float line = _f.World.Services.TextMeasure.LineHeight(30);
        Assert.Equal(line, n.size.Y, 0.01f);
        label.text = "a much longer text that cannot fit on one line of three hundred units";
        _f.Tick();
        int lines = TextLayout.LineCount(label, 300);
        Assert.True(lines >= 3, $"{lines} lines");
        Assert.Equal(lines * line, n.size.Y, 0.01f);
        // A line break in the text counts as a line of its own, and the node must also shrink
        // again from three or more lines to two.
        label.text = "two\nlines";
        _f.Tick();
        Assert.Equal(2 * line, n.size.Y, 0.01f);
        Assert.True(TextLayout.Width(label) > 0);
    }

    [Fact]
    public void A_wrap_margin_measures_the_wrap_narrower_so_a_line_on_the_edge_gets_its_room()
    {
        var n = _f.Box(null, "Label", 0, 0, 300, 10);
        var label = n.AddComponent<Label>();
        label.fontSize = 30;
        var fit = n.AddComponent<FitHeightToText>();
        label.text = "word word word word word word word word";
        _f.Tick();
        float line = _f.World.Services.TextMeasure.LineHeight(30);
        Assert.Equal(TextLayout.LineCount(label, 300) * line, n.size.Y, 0.01f);

        // The wrap is now measured at 300 - 60 = 240, while the node keeps its width of 300.
        fit.wrapMargin = 60;
        _f.Tick();
        // If both widths gave the same number of lines, the height check below could not tell
        // whether the margin was used.
        Assert.True(TextLayout.LineCount(label, 240) > TextLayout.LineCount(label, 300), "the text should wrap once more at 240");
        Assert.Equal(TextLayout.LineCount(label, 240) * line, n.size.Y, 0.01f);
        Assert.Equal(300, n.size.X);
    }

    [Fact]
    public void Dropped_files_are_seen_on_the_next_frame_only()
    {
        _f.In.FeedFileDrop("/tmp/a.png");
        _f.In.FeedFileDrop("/tmp/b.gif");
        // Fed files wait for the next tick before they can be read, and the tick after that clears
        // them.
        Assert.Empty(_f.In.DroppedFiles);
        _f.Tick();
        Assert.Equal(["/tmp/a.png", "/tmp/b.gif"], _f.In.DroppedFiles);
        _f.Tick();
        Assert.Empty(_f.In.DroppedFiles);
    }
}
