using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// A single-line text field. A click gives it the focus and places the caret; while it has the focus it has
/// the whole keyboard (see <see cref="InputState.KeyboardCaptured"/>): typing, Backspace and Delete (repeating
/// while held), Left/Right and Home/End (with Shift to select), Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V (line breaks
/// dropped; nothing is copied out of a password field), Tab and Shift+Tab to the next and previous field of
/// its window, Return to submit and Escape to let the focus go. Editing keys come only from key presses:
/// control characters in the typed text (the host's "\b" for Backspace) are ignored, so a key counts once.
/// On Awake it builds its parts under its node (text area with a clip mask, selection, placeholder, text,
/// caret), which a layout can restyle.
/// </summary>
public sealed class InputField : Behaviour, IPointerHandler
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.04f, BlinkPeriod = 1.06f;
    private static readonly KeyCode[] Repeating = [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow];

    private string _text = "";
    private bool _password;
    private int _caret, _anchor;
    private bool _dirty = true;
    private float _scroll;
    private float _blink;
    private KeyCode _repeatKey;
    private float _repeatTimer;
    private float _areaWidth = -1f;

    /// <summary>Most characters the field takes (0: no limit).</summary>
    public int characterLimit;
    public bool interactable = true;
    public char passwordChar = '•';
    private float _fontSize = 30f;

    public float fontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            if (textLabel != null) { textLabel.fontSize = value; placeholder.fontSize = value; _dirty = true; }
        }
    }
    public Color selectionColor = new(0.55f, 0.75f, 1f, 0.6f);

    /// <summary>Raised after every change of the text: each edit, a paste, a cut, or a new <see cref="text"/>.</summary>
    public UiEvent<string> onValueChanged { get; } = new();
    /// <summary>Raised when the field loses the focus.</summary>
    public UiEvent<string> onEndEdit { get; } = new();
    /// <summary>Raised by Return.</summary>
    public UiEvent<string> onSubmit { get; } = new();

    public Node textArea { get; private set; } = null!;
    public Label textLabel { get; private set; } = null!;
    public Label placeholder { get; private set; } = null!;
    public Image caret { get; private set; } = null!;
    public Image selection { get; private set; } = null!;

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Shows the text as <see cref="passwordChar"/>s; can be switched while the field is in use.</summary>
    public bool isPassword
    {
        get => _password;
        set { if (_password != value) { _password = value; _dirty = true; } }
    }

    public bool isFocused => Awoken && ReferenceEquals(world.UiEvents.Focused, this);
    public bool CanHaveFocus => interactable && isActiveAndEnabled;

    public int caretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); _dirty = true; }
    }

    public int selectionStart => Math.Min(_caret, _anchor);
    public int selectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text[selectionStart..selectionEnd];

    /// <summary>The text as the field shows it (masked for a password).</summary>
    public string DisplayText => _password ? new string(passwordChar, _text.Length) : _text;

    public void Select(int start, int end)
    {
        _anchor = Math.Clamp(start, 0, _text.Length);
        _caret = Math.Clamp(end, 0, _text.Length);
        _dirty = true;
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Gives this field the keyboard, as a click would.</summary>
    public void ActivateInputField()
    {
        if (CanHaveFocus) world.UiEvents.SetFocus(this);
    }

    public void DeactivateInputField()
    {
        if (isFocused) world.UiEvents.SetFocus(null);
    }

    protected internal override void Awake()
    {
        textArea = new Node(world, "Text Area", node) { stretch = true, stretchInset = new Vector4(14, 4, 14, 4) };
        textArea.AddComponent<ClipMask>();
        var sel = new Node(world, "Selection", textArea) { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f) };
        selection = sel.AddComponent<Image>();
        selection.color = selectionColor.WithAlpha(0f);
        selection.raycastTarget = false;
        placeholder = MakeLabel("Placeholder", new Color(0.55f, 0.55f, 0.6f, 1f));
        textLabel = MakeLabel("Text", new Color(0.1f, 0.1f, 0.12f, 1f));
        var c = new Node(world, "Caret", textArea) { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f) };
        caret = c.AddComponent<Image>();
        caret.color = new Color(0.1f, 0.1f, 0.12f, 0f);
        caret.raycastTarget = false;
    }

    private Label MakeLabel(string name, Color colour)
    {
        var n = new Node(world, name, textArea) { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f) };
        var l = n.AddComponent<Label>();
        l.richText = false;
        l.wrap = false;
        l.alignment = TextAnchor.MiddleLeft;
        l.fontSize = _fontSize;
        l.color = colour;
        return l;
    }

    protected internal override void OnDisable()
    {
        if (isFocused) world.UiEvents.SetFocus(null);
        _repeatKey = KeyCode.None;
    }

    // ---- focus ----

    internal void FocusGained()
    {
        _blink = 0f;
        _repeatKey = KeyCode.None;
        _dirty = true;
    }

    internal void FocusLost()
    {
        _anchor = _caret;
        _repeatKey = KeyCode.None;
        _dirty = true;
        onEndEdit.Invoke(_text);
    }

    // ---- pointer ----

    public void OnPointerDown(Vector2 p)
    {
        if (!CanHaveFocus) return;
        world.UiEvents.SetFocus(this);
        caretPosition = IndexAt(p);
        _blink = 0f;
    }

    public void OnDrag(Vector2 p, Vector2 delta)
    {
        if (!isFocused) return;
        _caret = IndexAt(p);
        _dirty = true;
    }

    private int IndexAt(Vector2 canvasPoint)
    {
        var (min, _) = UiRect.Rect(textArea);
        var scale = UiRect.ScaleOf(textArea);
        float x = (canvasPoint.X - min.X) / (scale.X == 0 ? 1 : scale.X) + _scroll;
        var shown = DisplayText;
        var m = world.Services.TextMeasure;
        float previous = 0f;
        for (int i = 1; i <= shown.Length; i++)
        {
            float w = m.Width(shown.AsSpan(0, i), textLabel.fontSize, textLabel.bold);
            if (x < (previous + w) / 2f) return i - 1;
            previous = w;
        }
        return shown.Length;
    }

    // ---- keyboard ----

    internal void HandleKeyboard(InputState input, float dt)
    {
        bool shift = input.RawKey(KeyCode.LeftShift) || input.RawKey(KeyCode.RightShift);
        bool ctrl = input.RawKey(KeyCode.LeftControl) || input.RawKey(KeyCode.RightControl);
        // What was typed before a Tab or Return of the same frame still goes in.
        var typed = input.RawTypedText;
        if (typed.Length > 0 && !ctrl) Insert(typed);
        if (input.RawKeyDown(KeyCode.Escape)) { world.UiEvents.SetFocus(null); return; }
        if (input.RawKeyDown(KeyCode.Tab)) { MoveFocus(shift ? -1 : 1); return; }
        if (input.RawKeyDown(KeyCode.Return) || input.RawKeyDown(KeyCode.KeypadEnter))
        {
            onSubmit.Invoke(_text);
            world.UiEvents.SetFocus(null);
            return;
        }


        if (ctrl)
        {
            if (input.RawKeyDown(KeyCode.A)) SelectAll();
            if (input.RawKeyDown(KeyCode.C)) Copy();
            if (input.RawKeyDown(KeyCode.X)) Cut();
            if (input.RawKeyDown(KeyCode.V)) Paste();
        }
        if (input.RawKeyDown(KeyCode.Home)) MoveCaret(0, shift);
        if (input.RawKeyDown(KeyCode.End)) MoveCaret(_text.Length, shift);

        // Backspace, Delete and the arrows act on the press, then repeat while held, on real time.
        foreach (var k in Repeating)
        {
            if (!input.RawKeyDown(k)) continue;
            _repeatKey = k;
            _repeatTimer = RepeatDelay;
            EditKey(k, shift);
        }
        if (_repeatKey != KeyCode.None && !input.RawKeyDown(_repeatKey))
        {
            if (!input.RawKey(_repeatKey)) _repeatKey = KeyCode.None;
            else
            {
                _repeatTimer -= dt;
                while (_repeatTimer <= 0f)
                {
                    EditKey(_repeatKey, shift);
                    _repeatTimer += RepeatInterval;
                }
            }
        }
    }

    private void EditKey(KeyCode k, bool shift)
    {
        switch (k)
        {
            case KeyCode.Backspace:
                if (HasSelection) DeleteSelection();
                else if (_caret > 0)
                {
                    int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                    Replace(_caret - n, _caret, "");
                }
                break;
            case KeyCode.Delete:
                if (HasSelection) DeleteSelection();
                else if (_caret < _text.Length)
                {
                    int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
                    Replace(_caret, _caret + n, "");
                }
                break;
            case KeyCode.LeftArrow:
                if (HasSelection && !shift) MoveCaret(selectionStart, false);
                else MoveCaret(_caret - Step(-1), shift);
                break;
            case KeyCode.RightArrow:
                if (HasSelection && !shift) MoveCaret(selectionEnd, false);
                else MoveCaret(_caret + Step(1), shift);
                break;
        }
    }

    private int Step(int dir)
    {
        if (dir < 0) return _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
        return _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
    }

    private bool HasSelection => _caret != _anchor;

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        _blink = 0f;
        _dirty = true;
    }

    private void MoveFocus(int direction)
    {
        // The fields of this field's window (or, outside any window, of its canvas), in tree order.
        Node? scope = null;
        for (var n = node.parent; n != null; n = n.parent)
        {
            if (n.GetComponent<UiWindow>() != null || n.GetComponent<Canvas>() != null) { scope = n; break; }
        }
        scope ??= node;
        var fields = new List<InputField>();
        scope.GetComponentsInChildren(fields);
        int me = fields.IndexOf(this);
        for (int step = 1; step <= fields.Count; step++)
        {
            var f = fields[((me + direction * step) % fields.Count + fields.Count) % fields.Count];
            if (ReferenceEquals(f, this) || !f.CanHaveFocus) continue;
            world.UiEvents.SetFocus(f);
            f.SelectAll();
            return;
        }
    }

    // ---- editing ----

    /// <summary>Types text at the caret as the keyboard would: over the selection, line breaks and control characters dropped, up to the limit.</summary>
    public void Insert(string s)
    {
        var clean = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
            if (!char.IsControl(c)) clean.Append(c);
        int start = selectionStart, end = selectionEnd;
        if (characterLimit > 0)
        {
            int room = characterLimit - (_text.Length - (end - start));
            if (room <= 0) clean.Clear();
            else if (clean.Length > room)
            {
                // A pair of surrogates is kept whole or left out whole.
                int keep = room;
                if (char.IsHighSurrogate(clean[keep - 1])) keep--;
                clean.Length = keep;
            }
        }
        if (clean.Length == 0 && start == end) return;
        Replace(start, end, clean.ToString());
    }

    public void Copy()
    {
        if (_password || !HasSelection) return;
        world.Services.Clipboard.SetText(SelectedText);
    }

    public void Cut()
    {
        if (_password || !HasSelection) return;
        world.Services.Clipboard.SetText(SelectedText);
        DeleteSelection();
    }

    public void Paste()
    {
        var clip = world.Services.Clipboard.GetText();
        if (string.IsNullOrEmpty(clip)) return;
        Insert(clip.Replace("\r", "").Replace("\n", ""));
    }

    private void DeleteSelection() => Replace(selectionStart, selectionEnd, "");

    private void Replace(int start, int end, string with)
    {
        var next = string.Concat(_text.AsSpan(0, start), with, _text.AsSpan(end));
        _caret = _anchor = start + with.Length;
        _blink = 0f;
        _dirty = true;
        if (next == _text) return;
        _text = next;
        onValueChanged.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        _dirty = true;
        if (notify) onValueChanged.Invoke(_text);
    }

    // ---- drawing ----

    protected internal override void LateUpdate()
    {
        bool focused = isFocused;
        if (focused)
        {
            _blink += world.Clock.UnscaledDeltaTime;
            if (_blink >= BlinkPeriod) _blink -= BlinkPeriod;
        }
        float caretAlpha = focused && _blink < BlinkPeriod / 2f ? 1f : 0f;
        if (caret.color.a != caretAlpha) caret.color = caret.color.WithAlpha(caretAlpha);
        float areaWidth = UiRect.Rect(textArea).Size.X / MathF.Max(1e-3f, UiRect.ScaleOf(textArea).X);
        if (!_dirty && areaWidth == _areaWidth) return;
        _dirty = false;
        _areaWidth = areaWidth;
        Layout(focused);
    }

    private void Layout(bool focused)
    {
        var shown = DisplayText;
        var m = world.Services.TextMeasure;
        float size = textLabel.fontSize, height = textArea.parent != null ? UiRect.Rect(textArea).Size.Y / MathF.Max(1e-3f, UiRect.ScaleOf(textArea).Y) : size;
        float full = m.Width(shown, size, textLabel.bold);
        float caretX = m.Width(shown.AsSpan(0, _caret), size, textLabel.bold);
        // Keep the caret in view: the text slides left under the clip when it is longer than the field.
        if (caretX - _scroll > _areaWidth - 2f) _scroll = caretX - _areaWidth + 2f;
        if (caretX - _scroll < 0f) _scroll = caretX;
        _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, full + 2f - _areaWidth));
        textLabel.text = shown;
        textLabel.node.size = new Vector2(MathF.Max(_areaWidth, full + 4f), height);
        textLabel.node.localPosition = new Vector3(-_scroll, 0f, 0f);
        placeholder.node.size = new Vector2(_areaWidth, height);
        placeholder.node.SetActive(_text.Length == 0);
        float lineHeight = m.LineHeight(size);
        caret.node.size = new Vector2(2f, lineHeight);
        caret.node.localPosition = new Vector3(caretX - _scroll, 0f, 0f);
        if (focused && HasSelection)
        {
            float a = m.Width(shown.AsSpan(0, selectionStart), size, textLabel.bold);
            float b = m.Width(shown.AsSpan(0, selectionEnd), size, textLabel.bold);
            selection.node.size = new Vector2(b - a, lineHeight);
            selection.node.localPosition = new Vector3(a - _scroll, 0f, 0f);
            selection.color = selectionColor;
        }
        else selection.color = selectionColor.WithAlpha(0f);
    }
}
