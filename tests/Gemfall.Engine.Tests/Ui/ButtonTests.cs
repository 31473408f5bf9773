/*
 * Tests a button from the outside: pointer events are fed to the world's input, frames are ticked,
 * and the listener's entries in _clicks show what came of them. The constructor puts a 300 by 100
 * button in the middle of a canvas and runs one frame before any input. Points are written in
 * reference units and turned into screen pixels by the canvas, so the tests do not depend on the
 * window's size.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests.Ui;

public sealed class ButtonTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly Canvas _canvas;
    private readonly Button _button;
    private readonly List<string> _clicks = new();

    public ButtonTests()
    {
        _canvas = _w.Node("Canvas").AddComponent<Canvas>();
        var n = _w.Node("Play", _canvas.node);
        n.size = new Vector2(300, 100);
        n.AddComponent<Image>();
        _button = n.AddComponent<Button>();
        _button.clickSound = "click";
        _button.onClick.AddListener(() => _clicks.Add("play"));
        _w.Tick();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Takes two frames: the press is handled in the first, the move and release together in the
    /// second. The move is fed before the release so the pointer is already at its end point when
    /// it goes up.
    /// </summary>
    private void Press(Vector2 downRef, Vector2 upRef)
    {
        var d = _canvas.ReferenceToScreen(downRef);
        var u = _canvas.ReferenceToScreen(upRef);
        _w.World.Input.FeedPointerDown(d.X, d.Y);
        _w.Tick();
        _w.World.Input.FeedPointerMove(u.X, u.Y);
        _w.World.Input.FeedPointerUp(u.X, u.Y);
        _w.Tick();
    }

    /// <summary>
    /// The middle of the 720 by 1280 reference. The button around it covers x 210 to 510 and y 590
    /// to 690.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    /// <summary>
    /// Records each event before throwing on the press, so a test can tell that the event arrived
    /// and that later ones still come.
    /// </summary>
    private sealed class Fragile : Behaviour, IPointerHandler
    {
        public List<string> Seen = new();
        public void OnPointerDown(Vector2 p) { Seen.Add("down"); throw new InvalidOperationException("handler broke"); }
        public void OnPointerUp(Vector2 p) => Seen.Add("up");
        public void OnPointerClick(Vector2 p) => Seen.Add("click");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_a_destroyed_one_gets_no_more_events()
    {
        var n = _w.Node("Cell", _canvas.node);
        // Covers the whole reference and is added after the button, so it takes the presses at the
        // centre and _clicks stays empty.
        n.size = new Vector2(720, 1280);
        var h = n.AddComponent<Fragile>();
        _w.Tick();
        Press(Centre, Centre);
        Assert.Equal(new[] { "down", "up", "click" }, h.Seen);
        Assert.Contains(_w.Log.Errors, e => e.Contains("handler broke", StringComparison.Ordinal));

        h.Seen.Clear();
        var p = _canvas.ReferenceToScreen(Centre);
        _w.World.Input.FeedPointerDown(p.X, p.Y);
        _w.Tick();
        // Destroyed between press and release. The release must reach neither the dead handler nor
        // the button now uncovered below it, which never had the press.
        Node.Destroy(n);
        _w.Tick();
        _w.World.Input.FeedPointerUp(p.X, p.Y);
        _w.Tick();
        Assert.Equal(new[] { "down" }, h.Seen);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_press_and_release_over_the_button_clicks_it_once_with_its_sound()
    {
        // The release at x 460 is still inside the right edge at 510, so a pointer that moves
        // within the button clicks it.
        Press(Centre, Centre + new Vector2(100, 0));
        Assert.Equal(new[] { "play" }, _clicks);
        // The cast holds because TestWorld sets no audio service of its own. The single entry also
        // shows that the sound played once.
        Assert.Equal(new[] { "click" }, ((SilentAudio)_w.World.Services.Audio).Played);
    }

    [Fact]
    public void Releasing_off_the_button_or_pressing_a_disabled_one_does_not_click()
    {
        Press(Centre, new Vector2(10, 10));
        _button.interactable = false;
        Press(Centre, Centre);
        // Switched back on so that the last press is stopped by the inactive node alone.
        _button.interactable = true;
        _button.node.SetActive(false);
        Press(Centre, Centre);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Click_handlers_are_replaceable_even_from_inside_a_click()
    {
        _button.onClick.RemoveAllListeners();
        _button.onClick.AddListener(() =>
        {
            _clicks.Add("first");
            // Changes the listener list while it is being called. The new listener must wait for
            // the next click: the first press gives just "first", the second just "second".
            _button.onClick.RemoveAllListeners();
            _button.onClick.AddListener(() => _clicks.Add("second"));
        });
        Press(Centre, Centre);
        Press(Centre, Centre);
        Assert.Equal(new[] { "first", "second" }, _clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_still_clicks()
    {
        var p = _canvas.ReferenceToScreen(Centre);
        _w.World.Input.FeedPointerDown(p.X, p.Y);
        // Press and release arrive before any tick, so input must keep both events and not just
        // the pointer's latest state, which is up.
        _w.World.Input.FeedPointerUp(p.X, p.Y);
        _w.Tick();
        _w.Tick();
        Assert.Equal(new[] { "play" }, _clicks);
    }
}
