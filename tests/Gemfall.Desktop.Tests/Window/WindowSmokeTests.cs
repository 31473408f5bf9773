namespace Gemfall.Desktop.Tests.Window;

/// <summary>The real program in a real (virtual) window: it draws the start screen, and a script's tap reaches "Play".</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private DesktopProgram.Result Run(params string[] args) =>
        DesktopProgram.Run(_dir, [.. args, "--data-dir", Path.Combine(_dir, "data"), "--seed", "1"]);

    [WindowFact]
    public void Ninety_frames_draw_the_start_screen_into_the_screenshot()
    {
        var shot = Path.Combine(_dir, "start.png");

        var result = Run("--frames", "90", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), result.ToString());
        var img = Png.Read(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));
        // A gradient, gems, a title and two buttons: thousands of colours; a blank or one-colour frame has one.
        Assert.True(Png.DistinctColours(img) > 500, $"only {Png.DistinctColours(img)} colours");
    }

    [WindowFact]
    public void A_script_that_taps_Play_shows_the_game_scene()
    {
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllText(script, "wait 0.2\nshot start.png\ntap Play\nwait 0.5\nshot game.png\nquit\n");

        var result = Run("--script", script, "--frames", "600");

        Assert.True(result.ExitCode == 0, result.ToString());
        var start = Png.Read(Path.Combine(_dir, "start.png"));
        var game = Png.Read(Path.Combine(_dir, "game.png"));
        Assert.Equal((start.Width, start.Height), (game.Width, game.Height));
        // The buttons, the title and the mine give way to the map's panel: a large part of the picture changes.
        Assert.True(Png.ChangedShare(start, game) > 0.10, $"only {Png.ChangedShare(start, game):P1} of the pixels changed");
    }

    [WindowFact]
    public void A_bad_script_line_stops_the_program_with_the_line_named()
    {
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "wait 0.1\ntap\n");

        var result = DesktopProgram.Run(_dir, "--script", script);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("script line 2: tap needs the name", result.Output);
    }
}
