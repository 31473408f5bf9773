/*
 * Checks the level map from its build to its use: which markers exist and are locked, where the
 * character stands, how taps, drags and hover act, and what hiding or showing the map changes. A
 * test takes a MapFixture, either built at once or with stars stored before Build, then acts
 * through the static LevelsMap calls, through pointer input or by switching the map node off and
 * on. Time passes only when the fixture's loop is run, so a walk is followed by running the loop
 * until WaypointsMover stops. LevelsMap's events and its ClickBlocked hook are static, which is
 * why the class belongs to the map collection.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.Tests.Meta.Map;

[Collection(MapCollection.Name)]
public sealed class LevelsMapTests
{
    /// <summary>
    /// Files 1, 2, 3 and 5 exist, so the count stops at the gap. Level 5 gets no marker although
    /// its file is there, and GetLevel answers null for it.
    /// </summary>
    [Fact]
    public void The_map_has_one_marker_per_level_up_to_the_first_missing_file()
    {
        using var f = new MapFixture(new Dictionary<int, string>
        {
            [1] = MapFixture.PlainLevel, [2] = MapFixture.PlainLevel, [3] = MapFixture.PlainLevel, [5] = MapFixture.PlainLevel,
        });
        f.Build();

        Assert.Equal(3, f.Map!.Count);
        Assert.Equal(new[] { 1, 2, 3 }, f.Map.GetMapLevels().Select(l => l.Number));
        Assert.Null(f.Map.GetLevel(5));
    }

    /// <summary>
    /// Nothing is stored, so no level from 2 on has a star before it. The arrays run in level
    /// order, entry 0 being level 1, and the Lock object's active flag has to agree with IsLocked.
    /// </summary>
    [Fact]
    public void A_fresh_map_opens_level_one_only_and_puts_the_character_on_it()
    {
        using var f = MapFixture.Built(5);

        Assert.Equal(new[] { false, true, true, true, true }, f.Map!.GetMapLevels().Select(l => l.IsLocked));
        Assert.Equal(new[] { false, true, true, true, true }, f.Map.GetMapLevels().Select(l => l.Lock!.activeSelf));
        Assert.Same(f.Map.GetLevel(1), f.Map.CharacterLevel);
        Assert.Equal(f.Map.GetLevel(1)!.PathPivot, f.CharacterPosition);
    }

    [Fact]
    public void Completing_the_level_under_the_character_walks_it_to_the_next_level_quietly()
    {
        using var f = MapFixture.Built(5);
        var reached = new List<int>();
        // Subscribed before the level is completed, so an event raised at any point of the walk
        // would land in the list and fail the empty check below.
        LevelsMap.LevelReached += (_, e) => reached.Add(e.Number);

        LevelsMap.CompleteLevel(1, 3);

        var mover = f.Map!.WaypointsMover!;
        Assert.True(mover.IsMoving);
        // The walk has to last longer than 0.2 seconds: the position read here must lie off both
        // pivots, which a jump straight to level 2 would not satisfy.
        f.Loop.RunFor(0.2f);
        var halfway = f.CharacterPosition;
        Assert.NotEqual(f.Map.GetLevel(1)!.PathPivot, halfway);
        Assert.NotEqual(f.Map.GetLevel(2)!.PathPivot, halfway);

        // RunUntil gives up after 10 seconds, and the assertion then fails. CharacterLevel and the
        // position are compared only once the mover has stopped.
        Assert.True(f.Loop.RunUntil(() => !mover.IsMoving, 10f));
        Assert.Equal(f.Map.GetLevel(2)!.PathPivot, f.CharacterPosition);
        Assert.Same(f.Map.GetLevel(2), f.Map.CharacterLevel);
        Assert.False(f.Map.GetLevel(2)!.IsLocked);
        Assert.Empty(reached);
        // The view went along.
        Assert.True(f.Loop.RunUntil(() => MathF.Abs(f.CameraPosition.Y - f.Map.MapCamera!.Clamp(new Vector2(0, f.CharacterPosition.Y)).Y) < 0.05f, 5f));
    }

    [Fact]
    public void The_walk_stands_still_while_game_time_is_stopped()
    {
        using var f = MapFixture.Built(3);
        LevelsMap.CompleteLevel(1, 1);
        // A tenth of a second puts the character on its way before the clock stops.
        f.Loop.RunFor(0.1f);
        var before = f.CharacterPosition;

        // With a time scale of 0 the loop still runs for a second, but the walk gets no time. The
        // position must be exactly equal, and IsMoving stays true because the walk is held, not
        // cancelled.
        f.World.Clock.TimeScale = 0f;
        f.Loop.RunFor(1f);

        Assert.Equal(before, f.CharacterPosition);
        Assert.True(f.Map!.WaypointsMover!.IsMoving);
    }

    [Fact]
    public void Showing_the_map_again_after_a_stored_win_puts_the_character_on_the_level_it_opened()
    {
        using var f = MapFixture.Built(9);
        f.Map!.node.SetActive(false);
        // The level win writes the key itself, while the map is hidden.
        f.SetStars(7, 2);
        // Levels 1 to 6 get one star each and level 7 already has two, so 8 is the furthest open
        // level and 9 stays locked for want of a star on 8.
        for (int n = 1; n < 7; n++) f.SetStars(n, 1);

        f.Map.node.SetActive(true);
        // Returns at once if the character was placed without a walk, and waits for the end of one
        // otherwise, so the checks below hold for both ways of getting there.
        f.Loop.RunUntil(() => !f.Map.WaypointsMover!.IsMoving, 10f);

        Assert.False(f.Map.GetLevel(8)!.IsLocked);
        Assert.True(f.Map.GetLevel(9)!.IsLocked);
        Assert.Same(f.Map.GetLevel(8), f.Map.CharacterLevel);
        Assert.Equal(f.Map.GetLevel(8)!.PathPivot, f.CharacterPosition);
    }

    [Fact]
    public void Showing_the_map_after_the_next_level_opened_walks_the_character_there_without_an_event()
    {
        using var f = MapFixture.Built(5);
        var reached = new List<int>();
        LevelsMap.LevelReached += (_, e) => reached.Add(e.Number);
        f.Map!.node.SetActive(false);
        // Goes straight into the store, past CompleteLevel, so the map can learn of the open level
        // 2 only by reading the store when it is shown again.
        f.SetStars(1, 2);

        f.Map.node.SetActive(true);

        // No tick lies between the activation and this check: showing the map starts the walk by
        // itself.
        Assert.True(f.Map.WaypointsMover!.IsMoving);
        Assert.True(f.Loop.RunUntil(() => !f.Map.WaypointsMover.IsMoving, 10f));
        Assert.Same(f.Map.GetLevel(2), f.Map.CharacterLevel);
        Assert.Equal(f.Map.GetLevel(2)!.PathPivot, f.CharacterPosition);
        Assert.Empty(reached);
    }

    /// <summary>
    /// Both rows take the same steps and differ only in the way of moving and the verb of the
    /// logged message, "go" for a walk and "jump" for a teleport.
    /// </summary>
    [Theory]
    [InlineData(TranslationType.Walk, "Can't go to locked level number 3.")]
    [InlineData(TranslationType.Teleportation, "Can't jump to locked level number 3.")]
    public void Tapping_with_confirmation_off_selects_and_moves_but_a_locked_level_only_logs(TranslationType how, string lockedMessage)
    {
        // The star must be stored before Build, so the fixture is not taken ready built. One
        // starred level opens level 2 and puts the character there, so the tap on level 1 is a
        // real move back, while level 3 stays locked.
        using var f = MapFixture.WithLevels(4);
        f.SetStars(1, 2);
        f.Build();
        f.Map!.IsConfirmationEnabled = false;
        f.Map.TranslationType = how;
        var selected = new List<int>();
        var reached = new List<int>();
        // The event's sender is checked too: it has to be the map itself.
        LevelsMap.LevelSelected += (s, e) => { Assert.Same(f.Map, s); selected.Add(e.Number); };
        LevelsMap.LevelReached += (_, e) => reached.Add(e.Number);

        f.Tap(1);
        // A teleport leaves the mover idle, so this returns at once in that row. In the walking
        // row it lets LevelReached come before the second tap.
        f.Loop.RunUntil(() => !f.Map.WaypointsMover!.IsMoving, 10f);
        f.Tap(3);

        Assert.Equal(new[] { 1 }, selected);
        Assert.Equal(new[] { 1 }, reached);
        Assert.Equal(f.Map.GetLevel(1)!.PathPivot, f.CharacterPosition);
        Assert.Contains(lockedMessage, f.Messages);
    }

    /// <summary>
    /// Leaves IsConfirmationEnabled as the build set it. The tap raises LevelSelected with number 1
    /// and leaves the mover idle, so moving is up to whoever handles the selection.
    /// </summary>
    [Fact]
    public void Tapping_with_confirmation_on_only_raises_the_selection()
    {
        using var f = MapFixture.Built(3);
        var selected = new List<int>();
        LevelsMap.LevelSelected += (_, e) => selected.Add(e.Number);

        f.Tap(1);

        Assert.Equal(new[] { 1 }, selected);
        Assert.False(f.Map!.WaypointsMover!.IsMoving);
    }

    [Fact]
    public void A_marker_grows_under_the_pointer_shrinks_while_pressed_and_goes_back_when_left()
    {
        using var f = MapFixture.Built(3);
        var level = f.Map!.GetLevel(1)!;
        // The marker's own scale is read before the pointer comes near. Hover and press each
        // multiply this value and not the current one, so a press gives own * ClickScale and not
        // own * OverScale * ClickScale.
        var own = level.node.localScale;
        var on = f.World.MainCamera!.WorldToScreenPoint(new Vector2(level.node.position.X, level.node.position.Y));

        f.World.Input.FeedPointerMove(on.X, on.Y);
        f.Loop.Tick(1f / 60f);
        Assert.Equal(own * level.OverScale, level.node.localScale);

        f.World.Input.FeedPointerDown(on.X, on.Y);
        f.Loop.Tick(1f / 60f);
        Assert.Equal(own * level.ClickScale, level.node.localScale);

        // The button is let go 400 pixels to the right of the marker and the pointer then moves
        // there, so neither press nor hover is left and the scale has to return to exactly its
        // first value.
        f.World.Input.FeedPointerUp(on.X + 400f, on.Y);
        f.Loop.Tick(1f / 60f);
        f.World.Input.FeedPointerMove(on.X + 400f, on.Y);
        f.Loop.Tick(1f / 60f);
        Assert.Equal(own, level.node.localScale);
    }

    /// <summary>
    /// Three taps on the same marker: one with clicks off, one with ClickBlocked answering true,
    /// one with both cleared. The single entry in the list must come from the third.
    /// </summary>
    [Fact]
    public void Taps_are_ignored_while_clicks_are_off_or_something_covers_the_map()
    {
        using var f = MapFixture.Built(3);
        var selected = new List<int>();
        LevelsMap.LevelSelected += (_, e) => selected.Add(e.Number);

        f.Map!.IsClickEnabled = false;
        f.Tap(1);
        f.Map.IsClickEnabled = true;
        LevelsMap.ClickBlocked = () => true;
        f.Tap(1);
        // Null means that nothing covers the map. The hook is static, so it is cleared here for
        // the last tap to get through.
        LevelsMap.ClickBlocked = null;
        f.Tap(1);

        Assert.Equal(new[] { 1 }, selected);
    }

    [Fact]
    public void Dragging_scrolls_the_map_within_its_bounds_and_is_no_tap()
    {
        // Thirty levels make the map taller than the view, which leaves room to scroll both ways.
        using var f = MapFixture.Built(30);
        var camera = f.Map!.MapCamera!;
        var selected = new List<int>();
        LevelsMap.LevelSelected += (_, e) => selected.Add(e.Number);
        float halfHeight = f.World.MainCamera!.orthographicSize;
        // The view starts at the bottom. The camera position is the centre of the view, so its
        // lowest value is half a view height above Bounds.MinY. The last argument compares to
        // three decimals.
        Assert.Equal(camera.Bounds.MinY + halfHeight, f.CameraPosition.Y, 3);

        // Starting on level 1's marker, drag far down: the map follows the finger, so the view goes up.
        var onLevel1 = f.World.MainCamera.WorldToScreenPoint(new Vector2(f.Map.GetLevel(1)!.PathPivot.X, f.Map.GetLevel(1)!.PathPivot.Y));
        f.Drag(onLevel1, new Vector2(0f, 400f));
        float after = f.CameraPosition.Y;
        Assert.True(after > camera.Bounds.MinY + halfHeight + 1f);
        // The drag began on level 1's marker, yet it must not count as a tap on it.
        Assert.Empty(selected);

        // Forty steps of 2,500 pixels each reach far past the top edge. The two seconds that
        // follow let the view come to rest before it is compared with the limit.
        f.Drag(new Vector2(360f, 200f), new Vector2(300f, 100_000f), steps: 40);
        f.Loop.RunFor(2f);

        Assert.Equal(camera.Bounds.MaxY - halfHeight, f.CameraPosition.Y, 3);
        // The half width follows from the half height and the aspect ratio. The sideways part of
        // the drag must leave the view inside the bounds, give or take a thousandth for rounding.
        float halfWidth = halfHeight * f.World.MainCamera.aspect;
        Assert.InRange(f.CameraPosition.X, camera.Bounds.MinX + halfWidth - 1e-3f, camera.Bounds.MaxX - halfWidth + 1e-3f);

        f.Drag(new Vector2(360f, 900f), new Vector2(0f, -100_000f), steps: 40);
        f.Loop.RunFor(2f);
        Assert.Equal(camera.Bounds.MinY + halfHeight, f.CameraPosition.Y, 3);
    }

    [Fact]
    public void Hiding_the_map_gives_the_camera_back_its_place_and_size()
    {
        // The camera must exist before Build so that the map takes it over with a place and size
        // to give back.
        using var f = MapFixture.WithLevels(20);
        var cameraNode = new Node(f.World, "Main Camera") { localPosition = new Vector3(0f, 0f, -10f) };
        var camera = cameraNode.AddComponent<Camera>();
        camera.orthographicSize = 9.5f;
        f.Build();
        f.Drag(new Vector2(360f, 300f), new Vector2(0f, 500f));
        // Shows that the map really moved this camera. Without it, the check after hiding would
        // also pass for a camera that was never touched.
        Assert.NotEqual(0f, cameraNode.localPosition.Y);

        f.Map!.node.SetActive(false);

        Assert.Equal(new Vector3(0f, 0f, -10f), cameraNode.localPosition);
        Assert.Equal(9.5f, camera.orthographicSize);
    }

    [Fact]
    public void Stars_show_one_by_one_when_separated_and_as_one_plaque_when_solid()
    {
        using var f = MapFixture.WithLevels(2);
        f.SetStars(1, 2);
        f.Build();
        var level = f.Map!.GetLevel(1)!;

        // Separate stars add up, so two stars light the first two. Of the solid plaques only the
        // one whose index equals the count is on, here SolidStars2. Both sets are filled whichever
        // is on view.
        Assert.Equal(new[] { true, true, false }, new[] { level.Star1!, level.Star2!, level.Star3! }.Select(s => s.activeSelf));
        Assert.Equal(new[] { false, false, true, false },
            new[] { level.SolidStars0!, level.SolidStars1!, level.SolidStars2!, level.SolidStars3! }.Select(s => s.activeSelf));
        Assert.True(level.StarsHoster!.activeSelf);
        Assert.False(level.SolidStarsHoster!.activeSelf);

        // Switching the type changes which of the two hosters is active, with no rebuild of the
        // map and no tick.
        f.Map.SetStarsType(StarsType.Solid);

        Assert.False(level.StarsHoster.activeSelf);
        Assert.True(level.SolidStarsHoster.activeSelf);
    }

    [Fact]
    public void The_number_label_shows_the_number_in_the_marker_name()
    {
        using var f = MapFixture.WithLevels(12);
        // Stars on levels 1 to 11 open level 12, so a two-digit number is read from an open
        // marker.
        for (int n = 1; n < 12; n++) f.SetStars(n, 1);
        f.Build();
        f.Loop.Tick(0f);

        var label = f.Map!.GetLevel(12)!.node.Find("Number/Label")!.GetComponent<Label>()!;
        Assert.Equal("12", label.text);
    }

    [Fact]
    public void A_level_number_with_two_markers_is_a_content_error_and_nothing_moves()
    {
        using var f = MapFixture.WithLevels(3);
        f.SetStars(1, 1);
        f.SetStars(2, 1);
        f.Build();
        // Renumbered after the build, so two markers now answer to 3. GetLevel then returns null,
        // as it does for a number with no marker, and GoToLevel has nowhere to go.
        f.Map!.GetLevel(2)!.Number = 3;
        // A teleport would take effect within the call, so comparing positions without running the
        // loop is enough to catch a move.
        f.Map.TranslationType = TranslationType.Teleportation;
        var reached = new List<int>();
        LevelsMap.LevelReached += (_, e) => reached.Add(e.Number);
        var before = f.CharacterPosition;

        LevelsMap.GoToLevel(3);

        Assert.Null(f.Map.GetLevel(3));
        Assert.Empty(reached);
        Assert.Equal(before, f.CharacterPosition);
    }
}
