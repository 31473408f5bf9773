/*
 * Runs LaunchOptions.TryParse on argument arrays and checks the resulting options or the exact
 * error text. Values may follow a flag as the next argument or after an equals sign. Successful
 * parses pass the error as the assert's message, so a failure shows what the parser objected to.
 */
namespace Gemfall.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Reads_every_flag_in_both_spellings()
    {
        Assert.True(LaunchOptions.TryParse(new[]
        {
            "--frames", "90", "--screenshot=out/a.png", "--script", "s.txt", "--seed", "-5", "--data-dir", "data", "--level=12", "--measure", "--gallery",
        }, out var o, out var error), error);

        Assert.Equal(90, o.Frames);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal("s.txt", o.ScriptPath);
        // "-5" follows its flag as a separate argument, so a leading dash must not make it look
        // like another flag.
        Assert.Equal(-5, o.Seed);
        // A relative folder is made absolute against the current directory.
        Assert.Equal(Path.GetFullPath("data"), o.DataDirectory);
        Assert.Equal(12, o.Level);
        Assert.True(o.Measure);
        Assert.True(o.Gallery);
    }

    [Theory]
    [InlineData("on", Gemfall.Desktop.Platform.AdsMode.On)]
    [InlineData("nofill", Gemfall.Desktop.Platform.AdsMode.NoFill)]
    [InlineData("off", Gemfall.Desktop.Platform.AdsMode.Off)]
    public void The_test_ad_network_is_chosen_with_ads(string value, Gemfall.Desktop.Platform.AdsMode mode)
    {
        Assert.True(LaunchOptions.TryParse(["--ads", value], out var o, out var error), error);
        Assert.Equal(mode, o.Ads);
    }

    [Fact]
    public void Without_flags_the_data_lives_in_the_users_data_folder()
    {
        Assert.True(LaunchOptions.TryParse(Array.Empty<string>(), out var o, out _));
        // Only the last part is compared, because the parent folder differs between users and
        // systems.
        Assert.Equal("Gemfall", Path.GetFileName(o.DataDirectory));
        Assert.Null(o.Frames);
        Assert.Null(o.Level);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a number.")]
    [InlineData("--frames 0", "--frames needs a whole number above 0, not '0'.")]
    [InlineData("--level x", "--level needs a whole number above 0, not 'x'.")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'.")]
    [InlineData("--screenshot", "--screenshot needs a path.")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'.")]
    [InlineData("--ads maybe", "--ads is on, nofill or off, not 'maybe'.")]
    public void A_bad_flag_is_named(string args, string message)
    {
        // Splitting "--frames" gives one argument and the missing-value message; "--frames 0"
        // gives two and reaches the range check.
        Assert.False(LaunchOptions.TryParse(args.Split(' '), out _, out var error));
        Assert.Equal(message, error);
    }
}
