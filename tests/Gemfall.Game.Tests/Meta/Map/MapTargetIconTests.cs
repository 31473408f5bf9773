/*
 * Checks the small icon on a marker that tells what a level asks for. MapTargetIcon takes the
 * level number from its marker's name, reads the goal and limit from that level's file and picks
 * one of its targetSprite pictures. The tests write level files of their own through MapFixture,
 * or call LoadLevel and TryNumber directly.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.Tests.Meta.Map;

[Collection(MapCollection.Name)]
public sealed class MapTargetIconTests
{
    /// <summary>
    /// MODE gives the picture index unless LIMIT starts with 1, which means a timed level: "MODE 3"
    /// with "LIMIT 0/40" shows picture 3, with "LIMIT 1/60" the clock. One row uses Windows line
    /// ends.
    /// </summary>
    public static TheoryData<string, int> Levels => new()
    {
        // level file, picture shown (0-3 the goal, 4 the clock)
        { "MODE 0\nLIMIT 0/30\n", 0 },
        { "MODE 1\nLIMIT 0/25\nCOLLECT COUNT 10/0\nCOLLECT ITEMS 1/0\n", 1 },
        { "MODE 2\r\nLIMIT 0/25\r\n", 2 },
        { "MODE 3\nSIZE 9/9\nLIMIT 0/40\nCOLOR LIMIT 5\n", 3 },
        { "MODE 3\nLIMIT 1/60\n", 4 },
        { "MODE 1\nLIMIT 1/90\nCOLOR LIMIT 6\n", 4 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_icon_shows_the_goal_read_from_the_level_file_or_the_clock_for_a_timed_level(string file, int picture)
    {
        // Level 1 must exist too, since the map stops at the first missing number.
        using var f = new MapFixture(new Dictionary<int, string> { [1] = MapFixture.PlainLevel, [2] = file });
        f.Build();
        var icon = f.Map!.GetLevel(2)!.node.Find("TargetIcon")!;
        var target = icon.GetComponent<MapTargetIcon>()!;
        var renderer = icon.GetComponent<SpriteRenderer>()!;

        // The build's zero-length tick leaves the picture empty; it arrives while the loop runs.
        Assert.Null(renderer.sprite);
        f.Loop.RunFor(0.2f);

        Assert.Equal(2, target.num);
        Assert.Same(target.targetSprite[picture], renderer.sprite);
    }

    [Fact]
    public void A_missing_level_file_leaves_goal_and_limit_as_they_were()
    {
        using var f = MapFixture.WithLevels(1);
        var node = new Node(f.World, "Level40");
        var icon = new Node(f.World, "Icon", node).AddComponent<MapTargetIcon>();
        // Set by hand so that any overwriting by LoadLevel would show.
        icon.tar = Target.BLOCKS;
        icon.limitType = LIMIT.TIME;

        icon.LoadLevel(40);

        Assert.Equal(Target.BLOCKS, icon.tar);
        Assert.Equal(LIMIT.TIME, icon.limitType);
    }

    /// <summary>
    /// Repeated "Level" prefixes are skipped. Without a number the result is false and n is 0.
    /// </summary>
    [Theory]
    [InlineData("Level12", true, 12)]
    [InlineData("LevelLevel3", true, 3)]
    [InlineData("Marker", false, 0)]
    [InlineData("Level", false, 0)]
    public void The_level_number_comes_from_the_marker_name(string name, bool ok, int number)
    {
        Assert.Equal(ok, MapTargetIcon.TryNumber(name, out int n));
        Assert.Equal(number, n);
    }
}
