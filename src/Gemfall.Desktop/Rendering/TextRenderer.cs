using System.Runtime.CompilerServices;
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
        return layout.Pieces.Select(p => (p.Text, p.Bold, p.Colour, p.Offset,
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
        layout.Pieces.Clear();
        Tokenise(label, regular, bold);

        _lines.Clear();
        var line = new Line();
        float maxWidth = label.wrap ? MathF.Max(1f, size.X) : float.PositiveInfinity;
        foreach (var t in _tokens)
        {
            if (t.Kind == TokenKind.Newline)
            {
                _lines.Add(line.Trimmed());
                line = new Line();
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
                line = new Line { Wrapped = true };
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
                var text = first.Text;
                x += first.Width;
                int j = i + 1;
                while (j < l.Tokens.Count && l.Tokens[j].Bold == first.Bold && l.Tokens[j].Colour == first.Colour)
                {
                    text += l.Tokens[j].Text;
                    x += l.Tokens[j].Width;
                    j++;
                }
                if (text.Trim().Length > 0)
                    layout.Pieces.Add(new Piece(text, first.Bold, first.Colour, new Vector2(start, y)));
                i = j;
            }
            y += lineHeight;
        }
        return blockHeight;
    }

    private void SplitLongWord(Token t, ref Line line, float maxWidth)
    {
        var font = t.Bold ? _bold.GetFont(t.Px) : _regular.GetFont(t.Px);
        int start = 0;
        while (start < t.Text.Length)
        {
            int end = start + 1;
            while (end < t.Text.Length && font.MeasureString(t.Text[start..(end + 1)]).X <= maxWidth - line.Width) end++;
            if (line.ContentWidth > 0 && font.MeasureString(t.Text[start..end]).X > maxWidth - line.Width)
            {
                _lines.Add(line.Trimmed());
                line = new Line { Wrapped = true };
                continue;
            }
            var part = t.Text[start..end];
            line.Add(t with { Text = part, Width = font.MeasureString(part).X });
            start = end;
            if (start < t.Text.Length)
            {
                _lines.Add(line.Trimmed());
                line = new Line { Wrapped = true };
            }
        }
    }

    private void Tokenise(Label label, DynamicSpriteFont regular, DynamicSpriteFont bold)
    {
        _tokens.Clear();
        float px = regular.FontSize;
        float spaceRegular = SpaceWidth(regular), spaceBold = SpaceWidth(bold);
        foreach (var run in label.Runs)
        {
            bool isBold = label.bold || run.Bold;
            var font = isBold ? bold : regular;
            float space = isBold ? spaceBold : spaceRegular;
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                char ch = s[i];
                if (ch == '\n') { _tokens.Add(new Token(TokenKind.Newline, "", 0, isBold, run.Color, px)); i++; continue; }
                if (ch == '\r') { i++; continue; }
                int j = i;
                if (ch == ' ' || ch == '\t')
                {
                    while (j < s.Length && (s[j] == ' ' || s[j] == '\t')) j++;
                    _tokens.Add(new Token(TokenKind.Space, new string(' ', j - i), space * (j - i), isBold, run.Color, px));
                }
                else
                {
                    while (j < s.Length && s[j] != ' ' && s[j] != '\t' && s[j] != '\n' && s[j] != '\r') j++;
                    var word = s[i..j];
                    _tokens.Add(new Token(TokenKind.Word, word, font.MeasureString(word).X, isBold, run.Color, px));
                }
                i = j;
            }
        }
    }

    private static float SpaceWidth(DynamicSpriteFont font) => font.MeasureString("x x").X - font.MeasureString("xx").X;

    private static Vector2[] Ring(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return r;
    }

    private enum TokenKind { Word, Space, Newline }

    private readonly record struct Token(TokenKind Kind, string Text, float Width, bool Bold, Gemfall.Engine.Color? Colour, float Px);

    private sealed class Line
    {
        public readonly List<Token> Tokens = new();
        public float Width;
        public float ContentWidth;
        public bool Wrapped;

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

    private readonly record struct Piece(string Text, bool Bold, Gemfall.Engine.Color? Colour, Vector2 Offset);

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
    }
}
