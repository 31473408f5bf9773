/*
 * Checks how stars are stored and what they open. The tests go through the static LevelsMap calls,
 * which read and write an IMapProgressManager. PrefsMapProgressManager keeps one number per level
 * in the fixture's memory store, so the keys can be inspected there directly. A level's lock is
 * worked out from the stars of the level before it, so storing or clearing a count is what opens
 * or closes a marker. Stars meant to be there from the start are stored before Build.
 */
using Gemfall.Engine;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.Tests.Meta.Map;

[Collection(MapCollection.Name)]
public sealed class MapProgressTests
{
    /// <summary>
    /// Levels 0 and 1 are open with nothing stored. The level 8 rows work although the fixture has
    /// three level files and no map is built: the lock is answered from the stored stars alone.
    /// </summary>
    public static TheoryData<int, int?, bool> Unlocking => new()
    {
        // level, stars stored for the level before it (null: no key), locked
        { 1, null, false },
        { 0, null, false },
        { 2, null, true },
        { 2, 0, true },
        { 2, 1, false },
        { 2, 2, false },
        { 2, 3, false },
        { 8, 2, false },
        { 8, 0, true },
    };

    [Theory]
    [MemberData(nameof(Unlocking))]
    public void A_level_opens_exactly_when_the_one_before_has_a_stored_star(int level, int? starsBefore, bool locked)
    {
        using var f = MapFixture.WithLevels(3);
        // Null leaves the key out altogether, which must lock a level just as a stored 0 does.
        if (starsBefore is int s) f.SetStars(level - 1, s);

        Assert.Equal(locked, LevelsMap.IsLevelLocked(level));
    }

    /// <summary>
    /// The number is padded to at least three digits: 7 becomes 007, while 1000 keeps its four.
    /// </summary>
    [Theory]
    [InlineData(7, "Level.007.StarsCount")]
    [InlineData(123, "Level.123.StarsCount")]
    [InlineData(1000, "Level.1000.StarsCount")]
    public void Stars_are_kept_under_the_key_the_level_win_writes(int level, string key)
    {
        using var f = MapFixture.WithLevels(1);
        new PrefsMapProgressManager().SaveLevelStarsCount(level, 2);

        Assert.Equal(key, PrefsMapProgressManager.GetLevelKey(level));
        Assert.Equal(2, f.Store.GetInt(key));
    }

    /// <summary>
    /// A lower valid count leaves the better one, so 2 after 3 stays 3. A count outside 1 to 3 is
    /// logged and changes nothing, so 4 after 2 stays 2 and level 6 remains open.
    /// </summary>
    public static TheoryData<int, int, int, string?> Completions => new()
    {
        // stored before, stars given, stored after, message
        { 3, 2, 3, null },
        { 1, 2, 2, null },
        { 0, 3, 3, null },
        { 2, 0, 2, "Can't complete level 5. Invalid stars count 0." },
        { 2, 4, 2, "Can't complete level 5. Invalid stars count 4." },
        { 0, -1, 0, "Can't complete level 5. Invalid stars count -1." },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void Completing_keeps_the_better_count_and_refuses_counts_outside_one_to_three(int before, int stars, int after, string? message)
    {
        using var f = MapFixture.WithLevels(6);
        for (int n = 1; n < 5; n++) f.SetStars(n, 1); // level 5 is open
        // A count of 0 is not written, so that the test can tell a missing key from a stored 0.
        if (before > 0) f.SetStars(5, before);
        f.Build();

        LevelsMap.CompleteLevel(5, stars);

        Assert.Equal(after, f.Store.GetInt(PrefsMapProgressManager.GetLevelKey(5)));
        // GetInt gives 0 for a missing key as well, so HasKey is needed to show that the refused
        // call wrote nothing.
        if (before == 0 && after == 0) Assert.False(f.Store.HasKey(PrefsMapProgressManager.GetLevelKey(5)));
        if (message != null) Assert.Contains(message, f.Messages);
        Assert.Equal(after > 0, !f.Map!.GetLevel(6)!.IsLocked);
    }

    [Fact]
    public void Completing_a_locked_level_is_refused_and_stores_nothing()
    {
        using var f = MapFixture.Built(4);

        LevelsMap.CompleteLevel(3, 2);
        // Without a star count the call stores one star. Level 1 is open, so this one goes through
        // right after the refusal of level 3.
        LevelsMap.CompleteLevel(1);

        Assert.Contains("Can't complete locked level 3.", f.Messages);
        Assert.False(f.Store.HasKey(PrefsMapProgressManager.GetLevelKey(3)));
        Assert.Equal(1, f.Store.GetInt(PrefsMapProgressManager.GetLevelKey(1)));
    }

    [Fact]
    public void The_store_can_be_replaced_and_the_map_reads_from_the_new_one()
    {
        using var f = MapFixture.WithLevels(3);
        var other = new CountingProgress();
        // Replaced before Build, so the map works with the new store from its first read.
        LevelsMap.OverrideMapProgressManager(other);
        f.Build();

        LevelsMap.CompleteLevel(1, 2);

        Assert.Equal(2, other.Stars[1]);
        Assert.False(f.Store.HasKey(PrefsMapProgressManager.GetLevelKey(1)));
        Assert.False(f.Map!.GetLevel(2)!.IsLocked);
    }

    [Fact]
    public void Clearing_all_progress_deletes_every_level_key_closes_the_levels_and_brings_the_character_back()
    {
        using var f = MapFixture.WithLevels(4);
        f.SetStars(1, 3);
        f.SetStars(2, 1);
        f.SetStars(3, 2);
        f.Build();
        // Level 4 has no stars of its own but is open through level 3, so it is the furthest level
        // reached and the character starts there.
        Assert.Equal(4, f.Map!.GetLastestReachedLevel());
        Assert.Equal(f.Map.GetLevel(4)!.PathPivot, f.CharacterPosition);

        LevelsMap.ClearAllProgress();

        // Level 4 is included although it never had a key: clearing a level with nothing stored
        // must do no harm.
        for (int n = 1; n <= 4; n++) Assert.False(f.Store.HasKey(PrefsMapProgressManager.GetLevelKey(n)));
        Assert.Equal(new[] { false, true, true, true }, f.Map.GetMapLevels().Select(l => l.IsLocked));
        Assert.All(f.Map.GetMapLevels(), l => Assert.Equal(0, l.StarsCount));
        // The loop is not run after the clearing, so the character has to be back on level 1 by
        // the time the call returns.
        Assert.Same(f.Map.GetLevel(1), f.Map.CharacterLevel);
        Assert.Equal(f.Map.GetLevel(1)!.PathPivot, f.CharacterPosition);
    }

    /// <summary>
    /// Keeps the counts in a dictionary, apart from the fixture's store. An unknown level reads as
    /// 0 stars, which is what keeps the level after it locked.
    /// </summary>
    private sealed class CountingProgress : IMapProgressManager
    {
        public readonly Dictionary<int, int> Stars = new();
        public int LoadLevelStarsCount(int level) => Stars.GetValueOrDefault(level);
        public void SaveLevelStarsCount(int level, int starsCount) => Stars[level] = starsCount;
        public void ClearLevelProgress(int level) => Stars.Remove(level);
    }
}
