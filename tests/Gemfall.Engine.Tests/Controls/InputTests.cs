/*
 * Checks how fed pointer, key and text events turn into the per-frame state that game code polls.
 * Events go in through the world's InputState, a Tick makes them visible, and the static Input
 * class is then read. Down and up edges last for one frame, while the held state lasts until the
 * release is seen.
 */
namespace Gemfall.Engine.Tests.Controls;

public sealed class InputTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();
    private InputState In => _w.World.Input;

    [Fact]
    public void A_press_and_release_fed_between_two_frames_are_seen_on_two_frames()
    {
        In.FeedPointerDown(10, 20);
        In.FeedPointerUp(30, 40);
        _w.Tick();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(new System.Numerics.Vector2(10, 20), Input.mousePosition);
        // The release was fed before the first frame but shows only now, together with its own
        // position. Were both applied in one frame, a quick tap would never read as held.
        _w.Tick();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(new System.Numerics.Vector2(30, 40), Input.mousePosition);
        _w.Tick();
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_held_pointer_moves_and_reports_no_new_edges()
    {
        In.FeedPointerDown(0, 0);
        _w.Tick();
        In.FeedPointerMove(5, 5);
        // Two moves before one frame: only the last position, (7, 9), is seen.
        In.FeedPointerMove(7, 9);
        _w.Tick();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new System.Numerics.Vector2(7, 9), Input.mousePosition);
    }

    [Fact]
    public void Keys_report_down_held_and_up_edges_and_text_arrives_once()
    {
        In.FeedKeyDown(KeyCode.Escape);
        In.FeedText("ab");
        // Pieces of text fed before the same frame are joined in order, and the next frame starts
        // empty again.
        In.FeedText("c");
        _w.Tick();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.Equal("abc", Input.inputString);
        In.FeedKeyDown(KeyCode.Escape); // a repeat while held is not a new press
        _w.Tick();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.Equal("", Input.inputString);
        In.FeedKeyUp(KeyCode.Escape);
        _w.Tick();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
    }
}
