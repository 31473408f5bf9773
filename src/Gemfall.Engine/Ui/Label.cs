namespace Gemfall.Engine;

/// <summary>
/// Text in a UI rect (or in the world, when not under a canvas: then sizes are in world units × 100).
/// Supports the small rich-text markup &lt;b&gt;, &lt;/b&gt;, &lt;color=NAME or #RRGGBB&gt; and &lt;/color&gt;.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private List<RichTextRun>? _runs;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            _runs = null;
            Version++;
        }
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
    public IReadOnlyList<RichTextRun> Runs => _runs ??= richText ? RichText.Parse(_text) : new List<RichTextRun> { new(_text, false, null) };
}
