/*
 * Drives a ScrollView over a long list of buttons with simulated pointer and wheel input, and
 * checks where the content ends up. The constructor builds the masked view, the self-sizing
 * content and its rows, then ticks once so the layout has its size before a test begins. Tests act
 * in canvas units through UiFixture, whose pointer helpers run the frames that take in the input.
 * They then read ContentTop, the normalized position or the recorded clicks.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests.Ui;

public sealed class ScrollViewTests : IDisposable
{
    private const float ViewHeight = 600f, RowHeight = 100f;
    /// <summary>
    /// 40 rows of 100 make 4000 units of content; the view shows 600 of them, so 3400 are hidden at
    /// any scroll position within the ends.
    /// </summary>
    private const int Rows = 40;
    private readonly UiFixture _f = new();
    private readonly ScrollView _scroll;
    private readonly Node _view, _content;
    private readonly List<Button> _buttons = new();
    private readonly List<int> _clicks = new();

    public ScrollViewTests()
    {
        _view = _f.Box(null, "View", 0, 0, 400, ViewHeight);
        _view.AddComponent<Image>().color = Color.white;
        _view.AddComponent<ClipMask>();
        _content = _f.Box(_view, "Content", 0, 0, 400, 0);
        // With anchor and pivot both at the top, the content grows downwards when the layout
        // raises its height from 0 to 4000, and its top edge stays at the view's top.
        _content.anchor = new Vector2(0.5f, 1f);
        _content.pivot = new Vector2(0.5f, 1f);
        _content.AddComponent<VerticalLayout>().fitSize = true;
        for (int i = 0; i < Rows; i++)
        {
            var row = _f.Box(_content, $"Row{i}", 0, 0, 400, RowHeight);
            row.AddComponent<Image>();
            var b = row.AddComponent<Button>();
            // A for loop has one variable shared by its closures, so without this copy each button
            // would record 40.
            int index = i;
            b.onClick.AddListener(() => _clicks.Add(index));
            _buttons.Add(b);
        }
        _scroll = _view.AddComponent<ScrollView>();
        _scroll.content = _content;
        _scroll.horizontal = false;
        _f.Tick();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The view is centred on the canvas origin and spans -300 to 300, so this is 300 at the top of
    /// the list and rises as the list scrolls down.
    /// </summary>
    private float ContentTop => UiRect.Rect(_content).Min.Y + UiRect.Rect(_content).Size.Y;
    private static float ViewTop => ViewHeight / 2f;

    [Fact]
    public void The_list_starts_at_the_top_and_positions_map_to_content_offsets()
    {
        Assert.Equal(Rows * RowHeight, UiRect.Rect(_content).Size.Y, 0.01f);
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 1e-4f);
        Assert.Equal(ViewTop, ContentTop, 0.01f);

        _scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(-ViewHeight / 2f, UiRect.Rect(_content).Min.Y, 0.01f);
        // The expected top is 300 + 0.75 * 3400 = 2850.
        _scroll.verticalNormalizedPosition = 0.25f;
        // A quarter of the way up from the bottom: three quarters of the hidden part is above the view.
        Assert.Equal(ViewTop + 0.75f * (Rows * RowHeight - ViewHeight), ContentTop, 0.01f);
        Assert.Equal(0.25f, _scroll.verticalNormalizedPosition, 1e-4f);
    }

    [Fact]
    public void A_drag_that_begins_on_a_button_scrolls_the_list_and_does_not_click()
    {
        // Without inertia the content stays where the pointer left it, so the drag of 300 can be
        // compared directly.
        _scroll.inertia = false;
        _f.Drag(new Vector2(0, 200), new Vector2(0, 500), frames: 12);
        _f.Tick(30);
        Assert.Empty(_clicks);
        Assert.All(_buttons, b => Assert.False(b.IsPressed));
        Assert.Equal(ViewTop + 300f, ContentTop, 0.5f);

        // A press that stays put is a click on the row under it (row 3 is now at the view's top).
        _f.Click(new Vector2(0, 250));
        // Moved up by 300, row 3 covers 200 to 300, which holds the press at 250. The single entry
        // also shows that the drag added no click.
        Assert.Equal([3], _clicks);
    }

    [Fact]
    public void With_inertia_a_released_drag_coasts_and_slows_to_a_stop()
    {
        // Halfway there are 1700 units hidden on either side, so the coasting has room before it
        // meets an end.
        _scroll.verticalNormalizedPosition = 0.5f;
        _f.Tick();
        _f.Drag(new Vector2(0, -100), new Vector2(0, 100), frames: 5);
        float atRelease = ContentTop;
        _f.Tick(10);
        float soon = ContentTop;
        Assert.True(soon > atRelease + 20f, $"no coasting: {atRelease} → {soon}");
        _f.Tick(600);
        // The comparison is with exact zero: the speed must really end, not just shrink, and so
        // the resting position below is compared without a tolerance.
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        float rest = ContentTop;
        _f.Tick(10);
        Assert.Equal(rest, ContentTop);

        _scroll.inertia = false;
        _scroll.verticalNormalizedPosition = 0.5f;
        _f.Tick();
        _f.Drag(new Vector2(0, -100), new Vector2(0, 100), frames: 5);
        float stopped = ContentTop;
        _f.Tick(10);
        Assert.Equal(stopped, ContentTop, 0.01f);
    }

    [Fact]
    public void Pulled_past_the_top_the_list_stretches_less_than_the_pull_and_springs_back()
    {
        // The pointer is kept down so the stretch can be measured before the spring takes it back.
        _f.Drag(new Vector2(0, 0), new Vector2(0, -200), frames: 10, release: false);
        float over = ViewTop - ContentTop;
        Assert.InRange(over, 20f, 199f);
        Assert.True(_scroll.Overscroll.Y < 0f);
        // The position is not clamped while the list is stretched; it passes 1 and returns to it
        // after the release.
        Assert.True(_scroll.verticalNormalizedPosition > 1f);
        _f.Release(new Vector2(0, -200));
        _f.W.RunFor(1f);
        Assert.Equal(ViewTop, ContentTop, 0.1f);
        Assert.Equal(Vector2.Zero, _scroll.Overscroll);
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 1e-4f);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_stops_at_its_ends()
    {
        _f.MoveTo(new Vector2(0, 0));
        _f.In.FeedScroll(-2f);
        _f.Tick();
        Assert.Equal(ViewTop + 2 * _scroll.scrollSensitivity, ContentTop, 0.01f);
        // Five steps back are more than the two scrolled, so the list must stop at its top instead
        // of overshooting by three.
        _f.In.FeedScroll(5f);
        _f.Tick();
        Assert.Equal(ViewTop, ContentTop, 0.01f);

        // Away from the list the wheel does nothing to it.
        _f.MoveTo(new Vector2(0, 500));
        // 500 lies above the view's top edge at 300 but still inside the window, which reaches
        // 640.
        _f.In.FeedScroll(-2f);
        _f.Tick();
        Assert.Equal(ViewTop, ContentTop, 0.01f);
    }

    [Fact]
    public void A_button_scrolled_out_of_the_mask_takes_no_click_and_is_not_hit()
    {
        var row0 = _buttons[0].node;
        _scroll.verticalNormalizedPosition = 0.5f;
        _f.Tick();
        // At the halfway position the content's top is at 2000, so row 0 covers 1900 to 2000 and
        // its centre is at 1950.
        var where = UiRect.Rect(row0);
        var centre = where.Min + where.Size / 2f;
        Assert.True(centre.Y > ViewTop, "row 0 should be above the view");
        Assert.Null(_f.World.UiEvents.HitTest(UiFixture.Screen(centre), out _));
        _f.Click(centre);
        Assert.Empty(_clicks);

        // Masks inside masks: an inner mask does not reach past the outer one.
        var inner = _f.Box(_buttons[20].node, "Inner", 0, 0, 400, 2000);
        inner.AddComponent<ClipMask>();
        // Row 20 is centred at -50, which puts this node around 650: inside the inner mask's 2000
        // units, but beyond the outer view's edge at 300.
        var deep = _f.Box(inner, "Deep", 0, 700, 400, 100);
        deep.AddComponent<Button>();
        _f.Tick();
        var d = UiRect.Rect(deep);
        Assert.Null(_f.World.UiEvents.HitTest(UiFixture.Screen(d.Min + d.Size / 2f), out _));
    }

    [Fact]
    public void A_linked_scroll_bar_reads_one_at_the_top_and_moves_the_list_both_ways()
    {
        var barNode = _f.Box(null, "Bar", 250, 0, 20, ViewHeight);
        barNode.AddComponent<Image>();
        var handle = _f.Box(barNode, "Handle", 0, 0, 20, 10);
        handle.AddComponent<Image>();
        var bar = barNode.AddComponent<Scrollbar>();
        bar.handle = handle;
        _scroll.verticalScrollbar = bar;
        _f.Tick();
        Assert.Equal(1f, bar.value, 1e-4f);
        // The bar's size is the visible share of the content, 600 / 4000 = 0.15.
        Assert.Equal(ViewHeight / (Rows * RowHeight), bar.size, 1e-4f);
        var h = UiRect.Rect(handle);
        Assert.Equal(ViewTop, h.Min.Y + h.Size.Y, 0.01f);

        _scroll.verticalNormalizedPosition = 0f;
        _f.Tick();
        Assert.Equal(0f, bar.value, 1e-4f);

        bar.value = 0.5f;
        // No frame runs in between, so setting the bar must move the list at once.
        Assert.Equal(0.5f, _scroll.verticalNormalizedPosition, 1e-3f);

        // Dragging the handle up by its free travel brings the list to the top.
        h = UiRect.Rect(handle);
        var grab = h.Min + h.Size / 2f;
        float free = ViewHeight - h.Size.Y;
        // The value stands at 0.5 before this drag, so the full free travel is more than the way
        // left and the bar has to stop at 1.
        _f.Drag(grab, grab + new Vector2(0, free), frames: 6);
        Assert.Equal(1f, bar.value, 1e-3f);
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 1e-3f);
    }
}
