namespace Gemfall.Engine;

/// <summary>
/// Widths and line heights of text as the host draws it, in the units of the font size (canvas units on a
/// canvas), so a label can size itself to its wrapped text and a text field can place its caret.
/// </summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);
    float LineHeight(float fontSize);

    /// <summary>
    /// A text the game will show later at this font size on a canvas (a banner, a floating score): a host that
    /// renders glyphs on first use renders these before play instead of in the frame that first shows them.
    /// </summary>
    void Prepare(string text, float fontSize, bool bold) { }
}

/// <summary>
/// The headless stand-in: fixed advances per kind of character, close enough to the desktop font for tests and
/// the simulator to lay text out the way the window roughly will.
/// </summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float em = 0f;
        foreach (char c in text)
        {
            em += c switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                _ => 0.58f,
            };
        }
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}
