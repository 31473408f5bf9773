using Gemfall.Engine;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.Tests.Meta.Map;

/// <summary>
/// The map climbs through a new cavern every twenty levels: the sky and the walls behind a level's marker are
/// its cavern's, the shelf between two caverns is each one's own rock, and a locked marker still says which level it is.
/// </summary>
[Collection(MapCollection.Name)]
public sealed class MapCavernTests
{
    [Fact]
    public void Each_level_stands_in_the_cavern_of_its_band_of_twenty()
    {
        using var f = MapFixture.Built(60);
        var art = MapArt.Instance;
        (int Level, int Cavern)[] table = [(1, 0), (20, 0), (21, 1), (40, 1), (41, 2), (60, 2)];

        foreach (var (level, cavern) in table)
        {
            Assert.Equal(cavern, art.CavernOf(level));
            float y = MapScene.LevelPosition(level).Y;
            Assert.Same(art.Caverns[cavern].Sky, Behind(f, "Sky", y));
            Assert.Same(art.Caverns[cavern].Wall, Behind(f, "WallLeft", y));
        }

        // Each shelf between two caverns: the ceiling in the rock of the one below, the floor in that of the one above.
        var shelves = f.Map!.node.Find("Cavern")!;
        for (int next = 1; next <= 2; next++)
        {
            Assert.Same(art.Caverns[next - 1].Floor, shelves.Find("CavernCeiling" + next)!.GetComponent<SpriteRenderer>()!.sprite);
            Assert.Same(art.Caverns[next].Floor, shelves.Find("CavernFloor" + next)!.GetComponent<SpriteRenderer>()!.sprite);
        }

        Assert.NotSame(art.Caverns[0].Floor.texture, art.Caverns[1].Floor.texture);

        // Past the last cavern the map stays in it.
        Assert.Equal(2, art.CavernOf(61));
    }

    [Fact]
    public void A_locked_marker_shows_its_number_dimmed()
    {
        using var f = MapFixture.Built(12);

        var level = f.Map!.GetLevel(7)!;
        Assert.True(level.IsLocked);
        var label = level.node.Find("Number/Label")!.GetComponent<Label>()!;
        Assert.True(label.node.activeInHierarchy, "the number is hidden on a locked marker");
        Assert.Equal("7", label.text);
        Assert.Equal(MapLevel.LockedNumber, label.color);
    }

    /// <summary>The picture of the <paramref name="prefix"/> sprite of the cavern whose band holds height <paramref name="y"/>.</summary>
    private static Sprite Behind(MapFixture f, string prefix, float y)
    {
        var cavern = f.Map!.node.Find("Cavern")!;
        var hits = cavern.Children
            .Where(n => n.name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(n => n.GetComponent<SpriteRenderer>()!)
            .Where(s => MathF.Abs(s.node.position.Y - y) < s.drawSize.Y / 2f)
            .ToList();
        Assert.Single(hits);
        return hits[0].sprite!;
    }
}
