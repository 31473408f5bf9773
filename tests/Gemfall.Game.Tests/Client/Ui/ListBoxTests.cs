/*
 * Tests the carousel first as plain arithmetic and then as a running scroll view. PointsFor and
 * NearestPoint are checked with bare numbers. Carousel then builds a world with a list of
 * full-width cards and a listener, and the tests step or release the list, run the game loop and
 * look at the index, the reports and the final scroll position.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>The carousel's snap points, where a released drag snaps, and the glide there on the real scroll view.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class ListBoxTests
{
    /// <summary>
    /// The points are spaced 1 / (cards - 1) apart, so five cards give steps of 0.25. With one card
    /// that divisor would be 0, hence the checks for finite numbers; no cards give an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(3, new[] { 0f, 0.5f, 1f })]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    public void Snap_points_run_from_0_to_1_and_one_card_sits_at_0(int cards, float[] expected)
    {
        float[] points = ListBox.PointsFor(cards, out float step);
        Assert.Equal(expected, points);
        Assert.All(points, p => Assert.True(float.IsFinite(p)));
        Assert.True(float.IsFinite(step));
    }

    /// <summary>
    /// With points at 0, 0.5 and 1 the borders lie at 0.25 and 0.75: 0.74 goes to index 1, 0.76 to
    /// index 2, and exactly 0.25 is the tie. Releases outside 0 to 1 go to the end point on their
    /// side.
    /// </summary>
    [Theory]
    [InlineData(0.74f, 1)]
    [InlineData(0.76f, 2)]
    [InlineData(0.25f, 0)]
    [InlineData(-0.2f, 0)]
    [InlineData(1.3f, 2)]
    public void A_release_snaps_to_the_nearest_point_and_a_tie_to_the_lower_index(float released, int index) =>
        Assert.Equal(index, ListBox.NearestPoint([0f, 0.5f, 1f], released));

    private sealed class Listener : Behaviour, IListBoxListener
    {
        public List<int> Heard { get; } = new();
        public void ScrollViewDidFinishScrollingOnIndex(int index) => Heard.Add(index);
    }

    /// <summary>
    /// Each card is as large as the 600 by 400 view and there is no spacing, so one step moves by
    /// one whole card. The cards are added before the count is set, and one tick runs before use.
    /// The caller disposes the world.
    /// </summary>
    private static (World World, GameLoop Loop, ListBox List, Listener Heard) Carousel(int cards)
    {
        var world = new World();
        world.MakeCurrent();
        var loop = new GameLoop(world);
        var canvas = new Node(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var window = ClientLook.Fill(canvas, "Window");
        var heard = window.AddComponent<Listener>();
        var list = ClientLook.List(window, "listBox", 0, 0, 600, 400, horizontal: true, spacing: 0);
        for (int i = 0; i < cards; i++)
            list.AddItem(ClientLook.Centred(ClientLook.Box(list.node, "Card" + i, 0, 0, 600, 400)));
        list.SetUpForScreenCount(cards);
        loop.Tick(1f / 60f);
        return (world, loop, list, heard);
    }

    [Fact]
    public void One_tournament_has_nothing_to_step_to_and_its_glide_stays_a_number()
    {
        var (world, loop, list, heard) = Carousel(1);
        using (world)
        {
            list.next();
            list.back();
            list.DragEnd();
            loop.RunFor(0.5f);
            Assert.Equal(0, list.currentIndex);
            Assert.True(float.IsFinite(list.scroll!.horizontalNormalizedPosition));
            // Three calls were made, yet only one report of index 0 may be heard.
            Assert.Equal([0], heard.Heard);
        }
    }

    [Theory]
    [InlineData(0.74f, 1, 0.5f)]
    [InlineData(0.76f, 2, 1f)]
    [InlineData(0.25f, 0, 0f)]
    public void A_drag_released_between_cards_glides_to_the_nearest_and_tells_the_window(float released, int index, float point)
    {
        var (world, loop, list, heard) = Carousel(3);
        using (world)
        {
            // With inertia on, the scroll view would keep drifting after the release and work
            // against the glide.
            Assert.False(list.scroll!.inertia);
            list.scroll.horizontalNormalizedPosition = released;
            list.DragEnd();
            Assert.Equal(index, list.currentIndex);
            // The window is told at the release, before the glide has run.
            Assert.Equal([index], heard.Heard);
            loop.RunFor(2f);
            Assert.False(list.LerpH);
            // The glide may stop within Arrived of the point and need not land on it exactly.
            Assert.InRange(list.scroll.horizontalNormalizedPosition, point - ListBox.Arrived, point + ListBox.Arrived);
        }
    }

    [Fact]
    public void The_glide_runs_while_the_game_is_paused()
    {
        var (world, loop, list, _) = Carousel(3);
        using (world)
        {
            world.Clock.TimeScale = 0f;
            list.next();
            loop.RunFor(2f);
            // One step from the first of three cards leads to 0.5; a glide driven by the stopped
            // game clock would still be at 0.
            Assert.InRange(list.scroll!.horizontalNormalizedPosition, 0.49f, 0.51f);
        }
    }
}
