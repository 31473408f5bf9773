using Gemfall.Engine;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// A player's first minute in the real window: the start screen's Play, the map, the first level's marker, its
/// start menu's Play, a few swaps on the board, then the game closed. The life spent on the level and the level
/// picked are in the data folder afterwards.
/// </summary>
public sealed class WindowMapWalkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-walk-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void From_the_start_screen_through_the_map_into_level_one_spends_one_life()
    {
        // Seed 1 gives level 1 its tutorial board: the hand shows the swap on the bottom row (third and fourth
        // cells), and after it the second column's fifth item moved up lines up four. Points are on the
        // 720 × 1280 reference canvas.
        var script = Path.Combine(_dir, "walk.txt");
        File.WriteAllText(script, string.Join('\n',
        [
            "wait 0.3", "tap Play", "wait 1.5", "shot map.png",
            "tap Level1", "wait 0.8", "shot menu.png",
            "tap MenuPlay/Image/Play", "wait 4", "shot before.png",
            "drag 209 937 284 937 0.25", "wait 3",
            "drag 135 637 135 563 0.25", "wait 3",
            "key Down", "key Return", "key RightArrow", "wait 2",
            "shot after.png", "quit", "",
        ]));

        var data = Path.Combine(_dir, "data");
        var result = DesktopProgram.Run(_dir, "--seed", "1", "--data-dir", data, "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (var shot in new[] { "map.png", "menu.png", "before.png", "after.png" })
        {
            var picture = Png.Read(Path.Combine(_dir, shot));
            Assert.True(Png.DistinctColours(picture) > 500, $"{shot} has only {Png.DistinctColours(picture)} colours");
        }
        var before = Png.Read(Path.Combine(_dir, "before.png"));
        var after = Png.Read(Path.Combine(_dir, "after.png"));
        Assert.True(Png.ChangedShare(before, after) > 0.005, $"the swaps changed only {Png.ChangedShare(before, after):P2} of the board");

        var store = new JsonFileStore(data, new RecordingLog());
        Assert.Equal(4, store.GetInt("Lifes"));
        Assert.Equal(1, store.GetInt("OpenLevel"));
        Assert.Equal(1, store.GetInt("Lauched"));
        Assert.True(store.GetString("DateOfExit").Length > 0, "the exit time was not stored");
    }
}
