namespace Gemfall.Engine;

/// <summary>Measures labels with the world's <see cref="ITextMeasure"/>, wrapping as the renderer does: at spaces, greedily.</summary>
public static class TextLayout
{
    /// <summary>Width of the text of one line, markup removed.</summary>
    public static float Width(Label label) => label.world.Services.TextMeasure.Width(Plain(label), label.fontSize, label.bold);

    /// <summary>Lines the label's text takes when wrapped at <paramref name="width"/> (unwrapped: its line breaks only).</summary>
    public static int LineCount(Label label, float width)
    {
        var m = label.world.Services.TextMeasure;
        var text = Plain(label).AsSpan();
        float space = m.Width(" ", label.fontSize, label.bold);
        int lines = 1;
        float x = 0f;
        bool lineHasWord = false;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n') { lines++; x = 0f; lineHasWord = false; i++; continue; }
            if (c == ' ' || c == '\t') { if (x > 0f || !lineHasWord) x += space; i++; continue; }
            int j = i;
            while (j < text.Length && text[j] != ' ' && text[j] != '\t' && text[j] != '\n') j++;
            float w = m.Width(text[i..j], label.fontSize, label.bold);
            if (label.wrap && lineHasWord && x + w > width)
            {
                lines++;
                x = 0f;
            }
            if (label.wrap && w > width && width > 0f)
            {
                // A word longer than the line is broken across lines.
                int extra = (int)MathF.Ceiling(w / width) - 1;
                lines += extra;
                x = w - extra * width;
            }
            else x += w;
            lineHasWord = true;
            i = j;
        }
        return lines;
    }

    /// <summary>Height of the label's text wrapped at <paramref name="width"/>.</summary>
    public static float Height(Label label, float width) =>
        LineCount(label, width) * label.world.Services.TextMeasure.LineHeight(label.fontSize) * label.lineSpacing;

    private static string Plain(Label label) => label.richText ? RichText.Strip(label.text) : label.text;
}

/// <summary>Keeps its node as tall as its label's wrapped text (plus padding), for labels that grow with what they say.</summary>
public sealed class FitHeightToText : Behaviour
{
    public float paddingTop, paddingBottom;
    public float minimumHeight;
    /// <summary>
    /// Measures the wrap as if the node were this much narrower: a font drawn at a small pixel size can wrap a word
    /// earlier than at the size it is measured, and a line too many must not run into the next node.
    /// </summary>
    public float wrapMargin;
    private int _version = -1;
    private float _width = -1f, _fontSize = -1f, _margin = -1f;

    protected internal override void LateUpdate()
    {
        var label = node.GetComponent<Label>();
        if (label == null) return;
        if (label.Version == _version && node.size.X == _width && label.fontSize == _fontSize && wrapMargin == _margin) return;
        _version = label.Version;
        _margin = wrapMargin;
        _width = node.size.X;
        _fontSize = label.fontSize;
        float h = TextLayout.Height(label, MathF.Max(1f, _width - wrapMargin)) + paddingTop + paddingBottom;
        node.size = new System.Numerics.Vector2(node.size.X, MathF.Max(minimumHeight, h));
    }
}
