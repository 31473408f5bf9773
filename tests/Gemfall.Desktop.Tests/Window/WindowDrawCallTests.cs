using System.Globalization;
using System.Text.RegularExpressions;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// The level screen's pictures come from shared atlas pages, so a frame of a board with its HUD is a handful of
/// draw calls; one texture per picture made it about 190. The count comes from the graphics device, via --measure.
/// </summary>
public sealed partial class WindowDrawCallTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-drawcalls-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [GeneratedRegex(@"draw calls (?<mean>[0-9.]+) per frame \(most (?<most>\d+)\)")]
    private static partial Regex DrawCalls();

    [WindowFact]
    public void A_level_with_its_HUD_is_drawn_in_twenty_draw_calls_or_fewer()
    {
        var result = DesktopProgram.Run(_dir, "--level", "1", "--frames", "200", "--measure", "--data-dir", Path.Combine(_dir, "data"), "--seed", "1");

        Assert.True(result.ExitCode == 0, result.ToString());
        var match = DrawCalls().Match(result.Output);
        Assert.True(match.Success, result.ToString());
        int most = int.Parse(match.Groups["most"].Value, CultureInfo.InvariantCulture);
        Assert.InRange(most, 1, 20);
    }
}
