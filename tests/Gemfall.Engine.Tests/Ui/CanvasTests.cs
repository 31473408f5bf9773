/*
 * Pins down the geometry of the UI and the world. Three coordinate systems meet here: screen
 * pixels and reference units, both from the top left with y down, and canvas units, from the
 * centre with y up. The tests place nodes in canvas units, then check the conversions, the node
 * that hit testing picks, the rectangles that layout gives, and the camera and collider lookups.
 * Many expected values follow from the 720 by 1280 reference.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests.Ui;

public sealed class CanvasTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private Canvas NewCanvas(string name = "Canvas", int order = 0)
    {
        var c = _w.Node(name).AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>
    /// Positions are offsets from the parent's centre with y up, as long as the anchor and pivot
    /// are left alone.
    /// </summary>
    private Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = _w.Node(name, parent);
        n.localPosition = new Vector3(x, y, 0);
        n.size = new Vector2(w, h);
        return n;
    }

    /// <summary>
    /// The scale is the smaller of width / 720 and height / 1280, and the bars share what is left.
    /// For 1280 by 1024 that is min(1.78, 0.8) = 0.8, so the canvas is 576 wide and each bar is
    /// (1280 - 576) / 2 = 352.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // width, height, scale, left bar, top bar
        { 720, 1280, 1f, 0f, 0f },
        { 1440, 2560, 2f, 0f, 0f },
        { 1280, 1024, 0.8f, 352f, 0f },   // wide window: bars left and right
        { 720, 1600, 1f, 0f, 160f },      // tall window: bars above and below
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_reference_canvas_scales_uniformly_and_is_centred(int width, int height, float scale, float barX, float barY)
    {
        _w.World.ScreenWidth = width;
        _w.World.ScreenHeight = height;
        var c = NewCanvas();
        Assert.Equal(scale, c.Scale, 4);
        // The corners of the reference land on the inner edges of the letter-box bars.
        var topLeft = c.ReferenceToScreen(Vector2.Zero);
        Assert.Equal(barX, topLeft.X, 3);
        Assert.Equal(barY, topLeft.Y, 3);
        var bottomRight = c.ReferenceToScreen(new Vector2(720, 1280));
        Assert.Equal(width - barX, bottomRight.X, 3);
        Assert.Equal(height - barY, bottomRight.Y, 3);
        // The reference's top left corner is half its width left of the centre and half its height
        // above it.
        Assert.Equal(new Vector2(-360, 640), c.ScreenToCanvas(topLeft));
        var p = new Vector2(123, -456);
        // The two conversions must undo each other, to within rounding.
        var back = c.ScreenToCanvas(c.CanvasToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void Hit_testing_finds_the_topmost_node_that_catches_the_pointer()
    {
        var canvas = NewCanvas();
        var bg = _w.Node("Background", canvas.node);
        bg.stretch = true;
        bg.AddComponent<Image>();
        var play = Box(canvas.node, "Play", 0, 0, 300, 100);
        play.AddComponent<Image>();
        play.AddComponent<Button>();
        var caption = Box(play, "Caption", 0, 0, 300, 100);
        caption.AddComponent<Label>(); // labels let the pointer through
        var badge = Box(play, "Badge", 140, 40, 40, 40);
        badge.AddComponent<Image>();

        var events = _w.World.UiEvents;
        Node? At(float rx, float ry) => events.HitTestReference(new Vector2(rx, ry));
        // The caption covers this point too and is a child of the button, yet the hit goes to the
        // button behind it.
        Assert.Same(play, At(360, 640));
        // Canvas y points up, so the badge's offset of 40 is subtracted from the reference y. The
        // button is under this point as well, and the child wins over its parent.
        Assert.Same(badge, At(360 + 140, 640 - 40));
        Assert.Same(bg, At(10, 10));
        // An inactive node takes its children out of the test with it, so the background is hit
        // rather than the caption or badge.
        play.SetActive(false);
        Assert.Same(bg, At(360, 640));
        play.SetActive(true);

        // A later canvas of higher order is on top, wherever it sits in creation order.
        var popupCanvas = NewCanvas("Popup", order: 5);
        var panel = Box(popupCanvas.node, "Panel", 0, 0, 100, 100);
        panel.AddComponent<Image>();
        var lowCanvas = NewCanvas("Low", order: -1);
        Box(lowCanvas.node, "Under", 0, 0, 720, 1280).AddComponent<Image>();
        Assert.Same(panel, At(360, 640));
        // 120 right of the centre is past the panel's edge at 50 but inside the button's at 150.
        // The badge starts 20 higher, so it is missed.
        Assert.Same(play, At(360 + 120, 640));
        // The low canvas covers the whole reference, but its node is reached only once the
        // background above it is gone.
        bg.SetActive(false);
        Assert.Equal("Under", At(10, 10)!.name);
    }

    [Fact]
    public void Hit_testing_follows_the_letter_box()
    {
        _w.World.ScreenWidth = 1280;
        _w.World.ScreenHeight = 1024;
        var canvas = NewCanvas();
        // Its centre is at reference (360 - 310, 640 - 590) = (50, 50), which this window shows at
        // pixel (352 + 50 * 0.8, 50 * 0.8) = (392, 40).
        var b = Box(canvas.node, "B", -310, 590, 100, 100); // near the top-left corner of the reference
        b.AddComponent<Image>();
        Assert.Same(b, _w.World.UiEvents.HitTest(canvas.ReferenceToScreen(new Vector2(50, 50)), out var hitCanvas));
        Assert.Same(canvas, hitCanvas);
        Assert.Null(_w.World.UiEvents.HitTest(new Vector2(100, 40), out _)); // in the left bar
        Assert.Equal(canvas.ReferenceToScreen(new Vector2(50, 50)), UiRect.ScreenCentre(b));
    }

    [Fact]
    public void Rects_follow_anchor_pivot_scale_and_stretch()
    {
        var canvas = NewCanvas();
        var panel = Box(canvas.node, "Panel", 0, 0, 400, 200);
        panel.localScale = new Vector2(2, 2);
        var corner = Box(panel, "Corner", 0, 0, 50, 50);
        corner.anchor = new Vector2(0, 1);
        corner.pivot = new Vector2(0, 1);
        var (min, size) = UiRect.Rect(corner);
        // Scaled by 2, the panel spans -400 to 400 and -200 to 200. Anchor and pivot (0, 1) pin
        // the corner's top left to the panel's, at (-400, 200), and its height of 50 * 2 puts the
        // lower edge at 100.
        Assert.Equal(new Vector2(-400, 100), min);
        Assert.Equal(new Vector2(100, 100), size);
        var fill = _w.Node("Fill", panel);
        fill.stretch = true;
        fill.stretchInset = new Vector4(10, 10, 10, 10);
        (min, size) = UiRect.Rect(fill);
        // The inset is scaled with the parent: 10 becomes 20 on each side, so the minimum is (-400
        // + 20, -200 + 20) and the size (800 - 40, 400 - 40).
        Assert.Equal(new Vector2(-380, -180), min);
        Assert.Equal(new Vector2(760, 360), size);
    }

    [Fact]
    public void The_camera_maps_window_pixels_to_world_units_around_its_position()
    {
        var cam = _w.Node("Camera").AddComponent<Camera>();
        // Half the visible height in world units. 1280 pixels show 12.8 units, or 100 pixels to a
        // unit, so half the width of 720 is 3.6. The offsets 3.6 and 6.4 below come from this.
        cam.orthographicSize = 6.4f;
        cam.node.localPosition = new Vector3(2, 3, -10);
        Assert.Same(cam, Camera.main);
        // The middle of the window shows the camera's own position, and its z plays no part.
        Assert.Equal(new Vector2(2, 3), cam.ScreenToWorldPoint(new Vector2(360, 640)));
        var topLeft = cam.ScreenToWorldPoint(Vector2.Zero);
        Assert.Equal(2 - 3.6f, topLeft.X, 4);
        Assert.Equal(3 + 6.4f, topLeft.Y, 4);
        var back = cam.WorldToScreenPoint(new Vector2(4.5f, -1f));
        var again = cam.ScreenToWorldPoint(back);
        Assert.Equal(4.5f, again.X, 3);
        Assert.Equal(-1f, again.Y, 3);
        Assert.Equal(720f / 1280f, cam.aspect, 5);
    }

    [Fact]
    public void The_world_collider_on_top_is_found_under_a_point()
    {
        Collider2D Item(string name, float x, int order)
        {
            var n = _w.Node(name);
            n.localPosition = new Vector3(x, 0, 0);
            n.AddComponent<SpriteRenderer>().sortingOrder = order;
            return n.AddComponent<Collider2D>();
        }
        var low = Item("low", 0, 0);
        var high = Item("high", 0.5f, 3);
        // 0.25 lies within both colliders, and the sorting order of 3 beats 0. At -0.25 the point
        // is 0.75 from the centre of "high", so just "low" is there.
        Assert.Same(high, Physics2D.OverlapPoint(new Vector2(0.25f, 0)));
        Assert.Same(low, Physics2D.OverlapPoint(new Vector2(-0.25f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 5)));
        // With the upper node inactive, the same point falls through to the lower one.
        high.node.SetActive(false);
        Assert.Same(low, Physics2D.OverlapPoint(new Vector2(0.25f, 0)));
    }
}
