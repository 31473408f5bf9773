using System.Runtime.CompilerServices;
using System.Text;
using FontStashSharp;
using Gemfall.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gemfall.Desktop.Rendering;

/// <summary>
/// Draws labels with FontStashSharp: rich-text runs in the regular or the bold face, wrapping at word
/// boundaries, the nine alignments, best fit, and an outline in any colour (the text drawn around itself).
/// A label's layout is kept until its text, style, size or the window's scale changes, so drawing an
/// unchanged label allocates nothing.
/// </summary>
public sealed class TextRenderer
{
    private const float MinimumPixelSize = 6f;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly ConditionalWeakTable<Label, LabelLayout> _layouts = new();
    private readonly List<Token> _tokens = new();
    private readonly List<Line> _lines = new();
    // Lines of earlier layouts, and text being measured: a re-layout (a score ticking up) allocates nothing.
    private readonly List<Line> _spareLines = new();
    private readonly StringBuilder _measured = new();
    private IReadOnlyList<RichTextRun> _runs = [];

    private static readonly Vector2[] Ring8 = Ring(8);
    private static readonly Vector2[] Ring16 = Ring(16);

    public TextRenderer(byte[] regularTtf, byte[] boldTtf)
    {
        _regular = new FontSystem();
        _regular.AddFont(regularTtf);
        _bold = new FontSystem();
        _bold.AddFont(boldTtf);
    }

    public int Layouts { get; private set; }

    /// <summary>The engine's text measurement in the faces this renderer draws with.</summary>
    public ITextMeasure Measure => new FontMeasure(this);

    private sealed class FontMeasure(TextRenderer r) : ITextMeasure
    {
        // Whole pixel sizes, as drawn; a size is measured at the font size itself (one pixel per unit).
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold)
        {
            if (text.IsEmpty) return 0f;
            float px = MathF.Max(MinimumPixelSize, MathF.Round(fontSize));
            var font = (bold ? r._bold : r._regular).GetFont(px);
            return font.MeasureString(text.ToString()).X * fontSize / px;
        }

        public float LineHeight(float fontSize)
        {
            float px = MathF.Max(MinimumPixelSize, MathF.Round(fontSize));
            return r._regular.GetFont(px).LineHeight * fontSize / px;
        }
    }

    /// <summary>
    /// Draws <paramref name="label"/> into the window rect at <paramref name="topLeft"/> of <paramref name="size"/> pixels
    /// (before <paramref name="transform"/>), with <paramref name="pixelsPerUnit"/> window pixels per label unit.
    /// </summary>
    public void Draw(SpriteBatch batch, Label label, Vector2 topLeft, Vector2 size, float pixelsPerUnit, ScreenTransform transform)
    {
        if (label.text.Length == 0 || label.color.a <= 0.001f) return;
        var layout = LayoutOf(label, size, pixelsPerUnit);
        if (layout.Pieces.Count == 0) return;

        float s = transform.Scale;
        var scale = new Vector2(s);
        float alpha = label.color.a;
        if (label.outlineColor is { } oc && oc.a > 0.001f)
        {
            float width = MathF.Max(1f, label.outlineWidth * pixelsPerUnit);
            var ring = width > 2.5f ? Ring16 : Ring8;
            var outline = Premultiplied(oc, oc.a * alpha);
            foreach (var piece in layout.Pieces)
            {
                var font = piece.Bold ? layout.BoldFont! : layout.RegularFont!;
                var at = transform.Apply(topLeft + piece.Offset);
                foreach (var d in ring)
                    batch.DrawString(font, piece.Text, at + d * (width * s), outline, 0f, Vector2.Zero, scale);
            }
        }
        foreach (var piece in layout.Pieces)
        {
            var font = piece.Bold ? layout.BoldFont! : layout.RegularFont!;
            var c = piece.Colour is { } rc ? Premultiplied(rc, rc.a * alpha) : Premultiplied(label.color, alpha);
            var at = transform.Apply(topLeft + piece.Offset);
            if (s == 1f) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            batch.DrawString(font, piece.Text, at, c, 0f, Vector2.Zero, scale);
        }
    }

    /// <summary>The pieces a label is drawn in, for a rect of <paramref name="size"/> pixels: text, style, place, width.</summary>
    internal IReadOnlyList<(string Text, bool Bold, Gemfall.Engine.Color? Colour, Vector2 Offset, float Width)> Arrange(Label label, Vector2 size, float pixelsPerUnit)
    {
        var layout = LayoutOf(label, size, pixelsPerUnit);
        return layout.Pieces.Select(p => (p.Text.ToString(), p.Bold, p.Colour, p.Offset,
            (p.Bold ? layout.BoldFont! : layout.RegularFont!).MeasureString(p.Text).X)).ToList();
    }

    /// <summary>The pixel size the label was laid out at (smaller than asked when best fit shrank it).</summary>
    internal float PixelSizeOf(Label label, Vector2 size, float pixelsPerUnit) => LayoutOf(label, size, pixelsPerUnit).RegularFont!.FontSize;

    public static XnaColor Premultiplied(Gemfall.Engine.Color c, float alpha)
    {
        float a = Math.Clamp(alpha, 0f, 1f);
        return new XnaColor(c.r * a, c.g * a, c.b * a, a);
    }

    private LabelLayout LayoutOf(Label label, Vector2 size, float ppu)
    {
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new LabelLayout();
            _layouts.Add(label, layout);
        }
        int w = (int)MathF.Round(size.X), h = (int)MathF.Round(size.Y);
        if (layout.Version == label.Version && layout.FontSize == label.fontSize && layout.Ppu == ppu && layout.Width == w && layout.Height == h
            && layout.Alignment == label.alignment && layout.Wrap == label.wrap && layout.Bold == label.bold && layout.Rich == label.richText
            && layout.BestFit == label.bestFit && layout.LineSpacing == label.lineSpacing && layout.Valid)
            return layout;

        layout.Version = label.Version; layout.FontSize = label.fontSize; layout.Ppu = ppu; layout.Width = w; layout.Height = h;
        layout.Alignment = label.alignment; layout.Wrap = label.wrap; layout.Bold = label.bold; layout.Rich = label.richText;
        layout.BestFit = label.bestFit; layout.LineSpacing = label.lineSpacing; layout.Valid = true;
        Build(label, layout, size, ppu);
        Layouts++;
        return layout;
    }

    private void Build(Label label, LabelLayout layout, Vector2 size, float ppu)
    {
        float px = MathF.Max(MinimumPixelSize, label.fontSize * ppu);
        while (true)
        {
            float height = Arrange(label, layout, size, MathF.Round(px), out float widest);
            bool fits = height <= size.Y + 0.5f && widest <= size.X + 0.5f;
            if (!label.bestFit || fits || px <= MinimumPixelSize) break;
            px = MathF.Max(MinimumPixelSize, px * 0.92f);
        }
    }

    /// <summary>Lays the text out at one pixel size; returns the block's height and its widest line.</summary>
    private float Arrange(Label label, LabelLayout layout, Vector2 size, float px, out float widest)
    {
        var regular = _regular.GetFont(px);
        var bold = _bold.GetFont(px);
        layout.RegularFont = regular;
        layout.BoldFont = bold;
        layout.ClearPieces();
        Tokenise(label, regular, bold);

        ReleaseLines();
        var line = NewLine(wrapped: false);
        float maxWidth = label.wrap ? MathF.Max(1f, size.X) : float.PositiveInfinity;
        foreach (var t in _tokens)
        {
            if (t.Kind == TokenKind.Newline)
            {
                _lines.Add(line.Trimmed());
                line = NewLine(wrapped: false);
                continue;
            }
            if (t.Kind == TokenKind.Space)
            {
                // Spaces at the start of a wrapped line are dropped; after a line break the writer meant them.
                if (line.Tokens.Count == 0 && line.Wrapped) continue;
                line.Add(t);
                continue;
            }
            if (line.ContentWidth > 0 && line.Width + t.Width > maxWidth)
            {
                _lines.Add(line.Trimmed());
                line = NewLine(wrapped: true);
            }
            if (t.Width > maxWidth) { SplitLongWord(t, ref line, maxWidth); continue; }
            line.Add(t);
        }
        _lines.Add(line.Trimmed());

        float lineHeight = MathF.Max(regular.LineHeight, bold.LineHeight) * label.lineSpacing;
        float blockHeight = _lines.Count * lineHeight;
        int row = (int)label.alignment / 3, col = (int)label.alignment % 3;
        float y = row switch { 0 => 0f, 1 => (size.Y - blockHeight) / 2f, _ => size.Y - blockHeight };
        widest = 0;
        foreach (var l in _lines)
        {
            widest = MathF.Max(widest, l.Width);
            float x = col switch { 0 => 0f, 1 => (size.X - l.Width) / 2f, _ => size.X - l.Width };
            // Neighbouring tokens of one style become one piece: fewer draws, and the font keeps its kerning.
            int i = 0;
            while (i < l.Tokens.Count)
            {
                var first = l.Tokens[i];
                float start = x;
                var text = layout.RentText();
                AppendText(text, first);
                x += first.Width;
                int j = i + 1;
                while (j < l.Tokens.Count && l.Tokens[j].Bold == first.Bold && l.Tokens[j].Colour == first.Colour)
                {
                    AppendText(text, l.Tokens[j]);
                    x += l.Tokens[j].Width;
                    j++;
                }
                if (!IsBlank(text))
                    layout.Pieces.Add(new Piece(text, first.Bold, first.Colour, new Vector2(start, y)));
                else
                    layout.ReturnText(text);
                i = j;
            }
            y += lineHeight;
        }
        return blockHeight;
    }

    private void SplitLongWord(Token t, ref Line line, float maxWidth)
    {
        var font = t.Bold ? _bold.GetFont(t.Px) : _regular.GetFont(t.Px);
        string s = _runs[t.Run].Text;
        int start = 0;
        while (start < t.Length)
        {
            int end = start + 1;
            while (end < t.Length && Width(font, s, t.Start + start, end + 1 - start) <= maxWidth - line.Width) end++;
            if (line.ContentWidth > 0 && Width(font, s, t.Start + start, end - start) > maxWidth - line.Width)
            {
                _lines.Add(line.Trimmed());
                line = NewLine(wrapped: true);
                continue;
            }
            line.Add(t with { Start = t.Start + start, Length = end - start, Width = Width(font, s, t.Start + start, end - start) });
            start = end;
            if (start < t.Length)
            {
                _lines.Add(line.Trimmed());
                line = NewLine(wrapped: true);
            }
        }
    }

    private void Tokenise(Label label, DynamicSpriteFont regular, DynamicSpriteFont bold)
    {
        _tokens.Clear();
        float px = regular.FontSize;
        float spaceRegular = SpaceWidth(regular), spaceBold = SpaceWidth(bold);
        _runs = label.Runs;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            bool isBold = label.bold || run.Bold;
            var font = isBold ? bold : regular;
            float space = isBold ? spaceBold : spaceRegular;
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                char ch = s[i];
                if (ch == '\n') { _tokens.Add(new Token(TokenKind.Newline, r, i, 0, 0, isBold, run.Color, px)); i++; continue; }
                if (ch == '\r') { i++; continue; }
                int j = i;
                if (ch == ' ' || ch == '\t')
                {
                    while (j < s.Length && (s[j] == ' ' || s[j] == '\t')) j++;
                    _tokens.Add(new Token(TokenKind.Space, r, i, j - i, space * (j - i), isBold, run.Color, px));
                }
                else
                {
                    while (j < s.Length && s[j] != ' ' && s[j] != '\t' && s[j] != '\n' && s[j] != '\r') j++;
                    _tokens.Add(new Token(TokenKind.Word, r, i, j - i, Width(font, s, i, j - i), isBold, run.Color, px));
                }
                i = j;
            }
        }
    }

    private static float SpaceWidth(DynamicSpriteFont font) => font.MeasureString("x x").X - font.MeasureString("xx").X;

    /// <summary>The width of part of a text, measured without cutting a string out of it.</summary>
    private float Width(DynamicSpriteFont font, string text, int start, int length)
    {
        _measured.Clear().Append(text, start, length);
        return font.MeasureString(_measured).X;
    }

    /// <summary>A token's characters; a run of spaces or tabs is drawn as that many spaces.</summary>
    private void AppendText(StringBuilder to, Token t)
    {
        if (t.Kind == TokenKind.Space) to.Append(' ', t.Length);
        else to.Append(_runs[t.Run].Text, t.Start, t.Length);
    }

    private static bool IsBlank(StringBuilder text)
    {
        for (int i = 0; i < text.Length; i++)
            if (!char.IsWhiteSpace(text[i])) return false;
        return true;
    }

    private Line NewLine(bool wrapped)
    {
        Line line;
        if (_spareLines.Count > 0)
        {
            line = _spareLines[^1];
            _spareLines.RemoveAt(_spareLines.Count - 1);
        }
        else line = new Line();
        line.Wrapped = wrapped;
        return line;
    }

    private void ReleaseLines()
    {
        foreach (var l in _lines)
        {
            l.Reset();
            _spareLines.Add(l);
        }
        _lines.Clear();
    }

    private static Vector2[] Ring(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return r;
    }

    private enum TokenKind { Word, Space, Newline }

    // A token names its characters in a run of the label's text rather than holding a copy of them.
    private readonly record struct Token(TokenKind Kind, int Run, int Start, int Length, float Width, bool Bold, Gemfall.Engine.Color? Colour, float Px);

    private sealed class Line
    {
        public readonly List<Token> Tokens = new();
        public float Width;
        public float ContentWidth;
        public bool Wrapped;

        public void Reset()
        {
            Tokens.Clear();
            Width = 0;
            ContentWidth = 0;
            Wrapped = false;
        }

        public void Add(Token t)
        {
            Tokens.Add(t);
            Width += t.Width;
            if (t.Kind == TokenKind.Word) ContentWidth = Width;
        }

        /// <summary>The line without its trailing spaces, which would push centred and right-aligned text off.</summary>
        public Line Trimmed()
        {
            while (Tokens.Count > 0 && Tokens[^1].Kind == TokenKind.Space)
            {
                Width -= Tokens[^1].Width;
                Tokens.RemoveAt(Tokens.Count - 1);
            }
            return this;
        }
    }

    // The text belongs to the layout and is filled anew, not replaced, when the label changes.
    private readonly record struct Piece(StringBuilder Text, bool Bold, Gemfall.Engine.Color? Colour, Vector2 Offset);

    private sealed class LabelLayout
    {
        public bool Valid;
        public int Version;
        public float FontSize, Ppu, LineSpacing;
        public int Width, Height;
        public TextAnchor Alignment;
        public bool Wrap, Bold, Rich, BestFit;
        public DynamicSpriteFont? RegularFont, BoldFont;
        public readonly List<Piece> Pieces = new();
        private readonly List<StringBuilder> _spareTexts = new();

        public StringBuilder RentText()
        {
            if (_spareTexts.Count == 0) return new StringBuilder();
            var t = _spareTexts[^1];
            _spareTexts.RemoveAt(_spareTexts.Count - 1);
            return t.Clear();
        }

        public void ReturnText(StringBuilder text) => _spareTexts.Add(text);

        public void ClearPieces()
        {
            foreach (var p in Pieces) _spareTexts.Add(p.Text);
            Pieces.Clear();
        }
    }
}
