/*
 * Checks that FileResources finds text by a name without an extension and gives null when the name
 * matches nothing or leads out of its folder, and that GameRandom repeats its sequence for a seed.
 * xUnit builds a new instance for each case, so the folder tree is made and deleted around every
 * one.
 */
namespace Gemfall.Engine.Tests.Store;

public sealed class FileResourcesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gemfall-res-" + Guid.NewGuid().ToString("N"));

    public FileResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Resources", "Levels"));
        File.WriteAllText(Path.Combine(_dir, "Resources", "Levels", "7.txt"), "MODE 0");
        File.WriteAllText(Path.Combine(_dir, "Resources", "Levels", "logo.png"), "png");
        // Sits beside Resources, so both "../outside" and "Levels/../../outside" would reach it if
        // the name were simply joined to the root.
        File.WriteAllText(Path.Combine(_dir, "outside.txt"), "private");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("Levels/7", "MODE 0")]
    [InlineData("Levels/logo", "png")]
    [InlineData("Levels/8", null)]
    [InlineData("../outside", null)]
    [InlineData("Levels/../../outside", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("", null)]
    public void Resources_are_found_by_name_without_extension_and_never_outside_their_folder(string name, string? expected)
    {
        var res = new FileResources(Path.Combine(_dir, "Resources"));
        Assert.Equal(expected, res.LoadText(name));
    }

    [Fact]
    public void One_seed_gives_one_sequence_and_integer_ranges_exclude_the_top()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(0, 6);
            Assert.Equal(x, b.Range(0, 6));
            seen.Add(x);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen.OrderBy(x => x));
        // An empty range gives its lower bound.
        Assert.Equal(3, a.Range(3, 3));
        // Many draws have been made by now, so only a true restart of the sequence can match a new
        // generator.
        a.Reseed(42);
        Assert.Equal(new GameRandom(42).Range(0, 1000), a.Range(0, 1000));
    }
}
