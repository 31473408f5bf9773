/*
 * Runs the level checker's command in process against small files written to a temporary folder,
 * then checks the exit status and the JSON it prints. Each test builds level text, saves it
 * through Write and passes the paths to RunJson, which returns the status with one parsed object
 * per output line. Status 0 is expected when the files given are valid and 1 when one is not. The
 * last test sends the shipped levels down the same path.
 */
using System.Text.Json;
using Gemfall.Tools.Levels;

namespace Gemfall.Game.Tests.Tools;

/// <summary>The designers' checker, run as they run it: files on disk, JSON out, the exit status.</summary>
public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and names such
    /// as 1.txt cannot clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-levelcheck").FullName;

    /// <summary>
    /// Three rows of three cells, to match SIZE 3/3. It goes after the header lines, so its rows
    /// count in the line numbers of errors.
    /// </summary>
    private const string Grid3 = "11 11 11\n11 11 11\n11 11 11\n";

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Status, List<JsonElement> Objects) RunJson(params string[] files)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int status = LevelCommand.Run(["check", "--json", .. files], output, error);
        // One JSON object is expected per line of output. Clone detaches the element from its
        // JsonDocument, so it can outlive it.
        var objects = output.ToString()
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .ToList();
        return (status, objects);
    }

    [Fact]
    public void A_collect_level_with_two_equal_slots_reports_them_merged()
    {
        // Both slots ask for item 2, so their counts add up: 10 + 5 = 15 in the first slot and 0
        // left in the second.
        var path = Write("1.txt", "MODE 1\nSIZE 3/3\nLIMIT 0/20\nCOLOR LIMIT 4\nSTARS 100/200/300\nCOLLECT COUNT 10/5\nCOLLECT ITEMS 2/2\n" + Grid3);

        var (status, objects) = RunJson(path);

        Assert.Equal(0, status);
        var level = Assert.Single(objects);
        Assert.True(level.GetProperty("valid").GetBoolean());
        Assert.Equal("COLLECT", level.GetProperty("target").GetString());
        Assert.Equal(3, level.GetProperty("maxCols").GetInt32());
        Assert.Equal([100, 200, 300], level.GetProperty("stars").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal([15, 0], level.GetProperty("ingrCountTarget").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void A_bad_line_after_good_ones_is_named_with_its_number_and_the_run_fails()
    {
        var good = Write("1.txt", "MODE 0\nSIZE 3/3\nLIMIT 0/20\nCOLOR LIMIT 4\nSTARS 100/200/300\n" + Grid3);
        var bad = Write("2.txt", "MODE 0\nSIZE 3/3\nLIMIT 0/twenty\n" + Grid3);
        // This path is never written: a file that cannot be read must still give an object of its
        // own, hence three objects for three paths.
        var missing = Path.Combine(_dir, "3.txt");

        var (status, objects) = RunJson(good, bad, missing);

        Assert.Equal(1, status);
        Assert.Equal(3, objects.Count);
        Assert.True(objects[0].GetProperty("valid").GetBoolean());
        Assert.False(objects[1].GetProperty("valid").GetBoolean());
        Assert.Equal(3, objects[1].GetProperty("errorLine").GetInt32());
        Assert.Equal(3, objects[1].GetProperty("maxCols").GetInt32());
        Assert.False(objects[2].GetProperty("valid").GetBoolean());
    }

    [Theory]
    [InlineData("MODE 0\nSIZE 3/3\nLIMIT 0/20\nCOLOR LIMIT 2147483647\n" + Grid3, 4, "COLOR LIMIT 2147483647")]
    [InlineData("MODE 0\nSIZE 1000/1000\nLIMIT 0/20\n" + Grid3, 2, "SIZE 1000/1000")]
    [InlineData("MODE 9\nSIZE 3/3\n" + Grid3, 1, "MODE 9")]
    [InlineData("MODE 0\nSIZE 3/3\nLIMIT 1/-30\n" + Grid3, 3, "LIMIT 1/-30")]
    [InlineData("MODE 0\nSIZE 3/3\n11 11 11\n11 11\n11 11 11\n", 4, "11 11")]
    [InlineData("MODE 3\nSIZE 3/3\n11 11 11\n11 56 11\n11 11 11\n", 4, "11 56 11")]
    [InlineData("MODE 0\nSIZE 3/3\n11 11 11\n11 11 11\n", 5, "")]
    public void A_value_the_game_cannot_play_fails_the_check_at_its_line(string text, int line, string lineText)
    {
        var path = Write("1.txt", text);

        var (status, objects) = RunJson(path);
        var output = new StringWriter();
        LevelCommand.Run(["check", path], output, new StringWriter());

        Assert.Equal(1, status);
        var level = Assert.Single(objects);
        Assert.False(level.GetProperty("valid").GetBoolean());
        Assert.Equal(line, level.GetProperty("errorLine").GetInt32());
        Assert.Equal(lineText, level.GetProperty("errorText").GetString());
        Assert.Contains($"invalid at line {line}: \"{lineText}\"", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_passes()
    {
        var levels = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        var files = Directory.GetFiles(levels, "*.txt");
        // Assert.All passes on an empty list, so without this bound a folder with no levels copied
        // in would count as success.
        Assert.True(files.Length >= 60, $"only {files.Length} levels shipped");

        var (status, objects) = RunJson(files);

        Assert.Equal(0, status);
        Assert.All(objects, o => Assert.True(o.GetProperty("valid").GetBoolean(), o.GetProperty("file").GetString()));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
