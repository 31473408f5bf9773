/*
 * Tests text fields by feeding keys, typed text, clipboard pastes and clicks through the UI
 * fixture, as a player would. The constructor puts two fields in one window, collects the first
 * one's change events in _edits, and adds a KeyProbe that records the keys and text reaching the
 * game behind the UI. A test gives a field the focus, feeds input and ticks, then checks the
 * field, the focused element and the probe. Input the UI has used must not show up in the probe.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests.Ui;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiFixture _f = new();
    private readonly UiWindow _window;
    private readonly InputField _field, _second;
    private readonly KeyProbe _probe;
    private readonly List<string> _edits = new();

    public InputFieldTests()
    {
        _window = _f.Box(null, "Window", 0, 0, 600, 600).AddComponent<UiWindow>();
        // The fields are 60 high and centred at y 100 and -100, so clicks at (0, 100) and (0,
        // -100) hit the first and the second.
        _field = NewField(_window.node, "Name", 100);
        _second = NewField(_window.node, "Password", -100);
        _field.onValueChanged.AddListener(_edits.Add);
        _probe = _f.W.Node("Game").AddComponent<KeyProbe>();
        _f.Tick();
    }

    private InputField NewField(Node parent, string name, float y)
    {
        var n = _f.Box(parent, name, 0, y, 400, 60);
        n.AddComponent<Image>();
        return n.AddComponent<InputField>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A limit of 0 means no limit. A selection may run either way, and an edit replaces it:
    /// "hello" from 1 to 4 with "a" typed gives "hao". The limit counts what remains after the
    /// replacement: "abcde" loses "bc", three characters stay, and just "XY" of "XYZW" fits in 5.
    /// Line breaks in a paste and control characters in typed text are dropped.
    /// </summary>
    public static TheoryData<string, int, int, int, string, string, int> Edits => new()
    {
        // text, caret, selection anchor, limit, action, expected text, expected caret
        { "abcd", 2, 2, 0, "type:X", "abXcd", 3 },
        { "abc", 0, 0, 0, "key:Backspace", "abc", 0 },
        { "abc", 3, 3, 0, "key:Delete", "abc", 3 },
        { "abc", 1, 1, 0, "key:Delete", "ac", 1 },
        { "hello", 1, 4, 0, "type:a", "hao", 2 },
        { "hello", 4, 1, 0, "key:Backspace", "ho", 1 },
        { "ab", 1, 1, 0, "paste:x\r\ny\nz", "axyzb", 4 },
        { "abc", 3, 3, 5, "type:defg", "abcde", 5 },
        { "abcde", 1, 3, 5, "paste:XYZW", "aXYde", 3 },
        { "abc", 3, 3, 0, "type:\t\u0001!", "abc!", 4 },
        { "abc", 3, 3, 0, "backspace-twice-fed", "ab", 2 },
        { "abc", 1, 1, 0, "key:End", "abc", 3 },
        { "abc", 2, 2, 0, "key:Home", "abc", 0 },
        { "abc", 0, 3, 0, "key:LeftArrow", "abc", 0 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_typing_and_paste_change_the_text_as_a_player_expects(string text, int caret, int anchor, int limit, string action, string expected, int expectedCaret)
    {
        _field.characterLimit = limit;
        _field.text = text;
        _field.ActivateInputField();
        // Set after the focus, so the row's caret and anchor hold when the input arrives, whatever
        // focusing does to the selection.
        _field.Select(anchor, caret);
        // Splits at the first colon. An action without one becomes the verb, with an empty
        // argument.
        var (verb, arg) = action.IndexOf(':') is int i and >= 0 ? (action[..i], action[(i + 1)..]) : (action, "");
        switch (verb)
        {
            case "type": _f.Type(arg); break;
            case "key": _f.Key(Enum.Parse<KeyCode>(arg)); break;
            case "paste":
                _f.World.Services.Clipboard.SetText(arg);
                // Goes through the clipboard service and the key shortcut, so the whole paste path
                // is tested.
                _f.Key(KeyCode.V, alsoCtrl: true);
                break;
            case "backspace-twice-fed":
                // The window sends Backspace as a key and as the typed character "\b": one character goes.
                _f.In.FeedKeyDown(KeyCode.Backspace);
                _f.In.FeedText("\b");
                _f.Tick();
                _f.In.FeedKeyUp(KeyCode.Backspace);
                _f.Tick();
                break;
        }
        Assert.Equal(expected, _field.text);
        Assert.Equal(expectedCaret, _field.caretPosition);
    }

    [Fact]
    public void Each_edit_raises_the_change_event_once_and_a_held_backspace_repeats()
    {
        _field.ActivateInputField();
        _f.Type("abcdefghijklmnopqrstuvwxyz");
        // Text that arrives together is one edit: 26 characters, one event with the final text.
        Assert.Equal(["abcdefghijklmnopqrstuvwxyz"], _edits);
        _f.In.FeedKeyDown(KeyCode.Backspace);
        _f.W.RunFor(0.4f);
        // Still within the first 0.45 s, so just the press itself has deleted a character.
        Assert.Equal(25, _field.text.Length);
        // Brings the hold to 0.85 s, which is 0.4 s of repeating, or about 10 repeats. The range
        // below allows 8 to 11, as the frames may fall slightly differently.
        _f.W.RunFor(0.45f);
        _f.In.FeedKeyUp(KeyCode.Backspace);
        _f.Tick();
        // One on the press, then one each 0.04 s after the first 0.45 s.
        Assert.InRange(_field.text.Length, 26 - 1 - 11, 26 - 1 - 8);
        // One event for the typing and one for each character removed: with 15 left, 11 were
        // removed and 12 events raised.
        Assert.Equal(26 - _field.text.Length + 1, _edits.Count);
    }

    [Fact]
    public void Nothing_is_copied_or_cut_out_of_a_password_field_until_it_shows_its_text()
    {
        var clip = _f.World.Services.Clipboard;
        // A marker: if either copy or cut reached the clipboard, this text would be replaced. The
        // cut must also leave the field's own text alone.
        clip.SetText("before");
        _second.isPassword = true;
        _second.text = "secret";
        _second.ActivateInputField();
        _second.SelectAll();
        _f.Key(KeyCode.C, alsoCtrl: true);
        _f.Key(KeyCode.X, alsoCtrl: true);
        Assert.Equal("before", clip.GetText());
        Assert.Equal("secret", _second.text);
        Assert.Equal("••••••", _second.DisplayText);
        _f.Tick();
        Assert.Equal("••••••", _second.textLabel.text);

        _second.isPassword = false;
        _second.SelectAll();
        _f.Key(KeyCode.C, alsoCtrl: true);
        Assert.Equal("secret", clip.GetText());
        _f.Tick();
        Assert.Equal("secret", _second.textLabel.text);
    }

    [Fact]
    public void While_a_field_has_the_focus_the_game_sees_no_keys_and_escape_first_drops_the_focus()
    {
        _field.ActivateInputField();
        foreach (var k in new[] { KeyCode.S, KeyCode.M, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow })
        {
            // Letters come both as a key and as typed text, arrows as a key alone. The text must
            // land in the field, and neither form may reach the probe.
            _f.In.FeedText(k == KeyCode.S ? "s" : k == KeyCode.M ? "m" : "");
            _f.Key(k);
        }
        Assert.Empty(_probe.Seen);
        Assert.Equal("", _probe.Typed);
        Assert.Equal("sm", _field.text);

        // The field uses up this Escape by giving up the focus, so the window stays open and the
        // game does not see the key.
        _f.Key(KeyCode.Escape);
        Assert.False(_field.isFocused);
        Assert.Empty(_probe.Seen);
        Assert.True(_window.node.activeSelf);

        // The window is still open here: it is the focus, not an open window, that keeps ordinary
        // keys from the game.
        _f.Key(KeyCode.S);
        Assert.Equal([KeyCode.S], _probe.Seen);
    }

    [Fact]
    public void A_click_gives_the_focus_another_click_takes_it_and_tab_walks_the_fields_of_the_window()
    {
        // Lies outside the window, so Tab must pass it by even though it is a field that could
        // take the focus.
        var other = _f.Box(null, "Elsewhere", 0, -500, 400, 60).AddComponent<InputField>();
        var ended = new List<string>();
        _field.onEndEdit.AddListener(ended.Add);
        _f.Tick();
        _f.Click(new Vector2(0, 100));
        Assert.True(_field.isFocused);
        _f.Key(KeyCode.Tab);
        Assert.True(_second.isFocused);
        // Moving the focus away ends the edit once, even though the text was not changed.
        Assert.Equal([""], ended);
        // Tab on the last field wraps to the first, and Shift+Tab on the first wraps back to the
        // last.
        _f.Key(KeyCode.Tab);
        Assert.True(_field.isFocused);
        _f.Key(KeyCode.Tab, alsoShift: true);
        Assert.True(_second.isFocused);
        Assert.False(other.isFocused);

        // The window reaches just 300 above the centre, so this click lands on no field and clears
        // the focus.
        _f.Click(new Vector2(0, 400));
        Assert.Null(_f.World.UiEvents.Focused);

        _second.interactable = false;
        _f.Click(new Vector2(0, -100));
        Assert.Null(_f.World.UiEvents.Focused);
    }

    [Fact]
    public void Text_typed_in_the_frame_of_a_tab_or_a_click_on_another_field_goes_to_the_field_it_was_typed_in()
    {
        _field.ActivateInputField();
        // Fed without a tick, so it shares a frame with the Tab. The text has to be applied before
        // the focus moves, or it would end up in the second field.
        _f.In.FeedText("ab");
        _f.Key(KeyCode.Tab);
        Assert.Equal("ab", _field.text);
        Assert.True(_second.isFocused);

        // The same rule for a click: "cd" belongs to the second field, though the click gives the
        // first one the focus.
        _f.In.FeedText("cd");
        _f.Click(new Vector2(0, 100));
        Assert.Equal("cd", _second.text);
        Assert.True(_field.isFocused);
        Assert.Equal("", _probe.Typed);
    }

    [Fact]
    public void A_click_places_the_caret_between_the_characters_under_it()
    {
        _field.text = "abcdefgh";
        _f.Tick();
        var area = UiRect.Rect(_field.textArea);
        float three = _f.World.Services.TextMeasure.Width("abc", _field.fontSize, false);
        // One unit past the measured width of "abc", so the nearest gap between characters is the
        // one after "c", which is caret position 3.
        _f.Click(new Vector2(area.Min.X + three + 1f, 100));
        Assert.Equal(3, _field.caretPosition);
    }

    [Fact]
    public void The_back_key_closes_the_topmost_window_first_and_reaches_the_game_when_none_is_open()
    {
        // Added after _window in the same place, so it counts as above it. The popup's canvas has
        // order 5 and puts it above both.
        var dialog = _f.Box(null, "Dialog", 0, 0, 300, 300).AddComponent<UiWindow>();
        int backs = 0;
        var top = _f.W.Node("Overlay").AddComponent<Canvas>();
        top.sortingOrder = 5;
        var popup = _f.Box(top.node, "Popup", 0, 0, 200, 200).AddComponent<UiWindow>();
        // The popup hides itself in its listener. The other two windows have none and are still
        // closed by Escape.
        popup.onBack.AddListener(() => { backs++; popup.node.SetActive(false); });
        _f.Tick();

        _f.Key(KeyCode.Escape);
        Assert.Equal(1, backs);
        Assert.True(dialog.node.activeSelf);
        _f.Key(KeyCode.Escape);
        Assert.False(dialog.node.activeSelf);
        Assert.True(_window.node.activeSelf);
        _f.Key(KeyCode.Escape);
        Assert.False(_window.node.activeSelf);
        // Each of the three presses closed one window and went no further. Just the fourth, with
        // none left open, gets to the game.
        Assert.Empty(_probe.Seen);
        _f.Key(KeyCode.Escape);
        Assert.Equal([KeyCode.Escape], _probe.Seen);
    }
}
