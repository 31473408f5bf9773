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

    private static readonly Vector2 Centre = new(360, 640);

    [Fact]
    public void A_press_and_release_over_the_button_clicks_it_once_with_its_sound()
    {
        Press(Centre, Centre + new Vector2(100, 0));
        Assert.Equal(new[] { "play" }, _clicks);
        Assert.Equal(new[] { "click" }, ((SilentAudio)_w.World.Services.Audio).Played);
    }

    [Fact]
    public void Releasing_off_the_button_or_pressing_a_disabled_one_does_not_click()
    {
        Press(Centre, new Vector2(10, 10));
        _button.interactable = false;
        Press(Centre, Centre);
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
        _w.World.Input.FeedPointerUp(p.X, p.Y);
        _w.Tick();
        _w.Tick();
        Assert.Equal(new[] { "play" }, _clicks);
    }
}
