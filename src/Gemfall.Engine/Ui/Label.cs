namespace Gemfall.Engine;

/// <summary>
/// Text in a UI rect (or in the world, when not under a canvas: then sizes are in world units × 100).
/// Supports the small rich-text markup &lt;b&gt;, &lt;/b&gt;, &lt;color=NAME or #RRGGBB&gt; and &lt;/color&gt;.
/// </summary>
public sealed class Label : Graphic
{
    // The text as a string, or null while it is only in _chars (a number written with SetDigits): the string is
    // made when something asks for it, so a score counting up in play makes none for a host that draws the chars.
    private string? _text = "";
    private char[]? _chars;
    private int _charCount;
    private List<RichTextRun>? _runs;

    public string text
    {
        get => _text ??= new string(_chars!, 0, _charCount);
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value)) return;
            if (TextSpan.SequenceEqual(value))
            {
                _text ??= value;
                return;
            }

            _text = value;
            _charCount = 0;
            Changed();
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> TextSpan => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>The length of <see cref="text"/>.</summary>
    public int TextLength => _text?.Length ?? _charCount;

    /// <summary>Sets the text to these characters, keeping them in the label's own buffer rather than a new string.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (TextSpan.SequenceEqual(value)) return;
        if (_chars is null || _chars.Length < value.Length) _chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        Changed();
    }

    /// <summary>Makes room for a text of <paramref name="length"/> characters set later with <see cref="SetText"/> or <see cref="SetDigits"/>.</summary>
    public void ReserveText(int length)
    {
        if (_chars is not null && _chars.Length >= length) return;
        var chars = new char[length];
        if (_text is null) _chars.AsSpan(0, _charCount).CopyTo(chars);
        _chars = chars;
    }

    /// <summary>Room for any number <see cref="SetDigits"/> writes: a sign and ten digits.</summary>
    public const int DigitsLength = 11;

    /// <summary>Sets the text to the number in invariant digits, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public void SetDigits(int value)
    {
        Span<char> digits = stackalloc char[DigitsLength];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    private void Changed()
    {
        _runs = null;
        Version++;
    }

    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool bold;
    private bool _richText = true;

    /// <summary>When off, markup is shown as typed.</summary>
    public bool richText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _runs = null;
            Version++;
        }
    }
    /// <summary>Outline drawn around the glyphs when set.</summary>
    public Color? outlineColor;
    public float outlineWidth = 2f;
    /// <summary>Shrinks the font until the text fits its rect.</summary>
    public bool bestFit;
    public float lineSpacing = 1f;

    /// <summary>Changes whenever the text changes, so a host can cache its layout.</summary>
    public int Version { get; private set; }

    /// <summary>The host's cached layout of this label (as <see cref="Texture.HostHandle"/> holds a GPU copy); the engine never reads it.</summary>
    public object? HostLayout { get; set; }

    public Label() { raycastTarget = false; }

    /// <summary>The text split into runs of one style; cached until the text changes.</summary>
    public IReadOnlyList<RichTextRun> Runs => _runs ??= richText ? RichText.Parse(text) : new List<RichTextRun> { new(text, false, null) };
}
