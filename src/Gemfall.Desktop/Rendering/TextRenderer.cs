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
/// unchanged label allocates nothing; the layout of a destroyed label goes to the next new one (a score number
/// floating up), and each font size gets its digits rendered when it is first used.
/// </summary>
public sealed class TextRenderer
{
    private const float MinimumPixelSize = 6f;
    // Score numbers are lent again rather than made anew, each keeping its layout: as many as a big cascade puts up.
    private const int SpareLayouts = 256;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    // Layouts in use, each held by its label (Label.HostLayout), and those of destroyed labels, ready for new ones.
    private readonly List<LabelLayout> _live = new(512);
    private readonly Stack<LabelLayout> _spareLayouts = new(64);
    // A label without markup is one run: kept here rather than parsed into a list of its own at each change.
    private readonly RichTextRun[] _plainRun = new RichTextRun[1];
    // Font sizes whose digits are rendered, and the texts the game asked to have ready (text, font size, bold).
    private readonly HashSet<(bool Bold, float Px)> _warmSizes = new();
    private readonly HashSet<float> _spacedSizes = new();
    private readonly List<(string Text, float FontSize, bool Bold)> _wanted = new();
    private readonly HashSet<(string Text, float FontSize, bool Bold)> _wantedOnce = new();
    // Labels that shrink to fit their rect (window titles), with the rect in canvas units: each size the fit tries
    // is a font size of its own, so they are laid out ahead, where they will be drawn, rather than text by size.
    private readonly List<(Label Label, System.Numerics.Vector2 Size)> _wantedFits = new();
    private int _fitsDone;
    private float _wantedScale = float.NaN;
    // The batch of the frame being drawn, for rendering glyphs ahead.
    private SpriteBatch? _batch;
    private int _wantedDone;
    private readonly List<Token> _tokens = new(256);
    private readonly List<Line> _lines = new(32);
    // Lines of earlier layouts, and text being measured: a re-layout (a score ticking up) allocates nothing.
    private readonly List<Line> _spareLines = new();
    private readonly StringBuilder _measured = new();
    private IReadOnlyList<RichTextRun> _runs = [];
    // The label whose own characters are the one run, while a text without markup is laid out.
    private Label? _plain;

    private static readonly Vector2[] Ring8 = Ring(8);
    private static readonly Vector2[] Ring16 = Ring(16);

    public TextRenderer(byte[] regularTtf, byte[] boldTtf)
    {
        _regular = new FontSystem();
        _regular.AddFont(regularTtf);
        _bold = new FontSystem();
        _bold.AddFont(boldTtf);
        // Layouts for the numbers a cascade puts up at once (a colour bomb's sweep, a row of stripes), made before play.
        for (int i = 0; i < SpareLayouts; i++) _spareLayouts.Push(LabelLayout.Made());
    }

    public int Layouts { get; private set; }

    /// <summary>The engine's text measurement in the faces this renderer draws with.</summary>
    public ITextMeasure Measure => _measure ??= new FontMeasure(this);

    private FontMeasure? _measure;

    private sealed class FontMeasure(TextRenderer r) : ITextMeasure
    {
        private readonly StringBuilder _text = new();

        // Whole pixel sizes, as drawn; a size is measured at the font size itself (one pixel per unit).
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold)
        {
            if (text.IsEmpty) return 0f;
            float px = MathF.Max(MinimumPixelSize, MathF.Round(fontSize));
            var font = (bold ? r._bold : r._regular).GetFont(px);
            _text.Clear().Append(text);
            return font.MeasureString(_text).X * fontSize / px;
        }

        public void Prepare(string text, float fontSize, bool bold) => r.Want(text, fontSize, bold);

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
        if (label.TextLength == 0 || label.color.a <= 0.001f) return;
        // Glyphs rendered ahead while laying out go into this frame's batch; outside a draw none are.
        _batch = batch;
        var layout = LayoutOf(label, size, pixelsPerUnit);
        _batch = null;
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

    /// <summary>
    /// Once a frame: the layouts of labels destroyed since are kept for new labels, which then lay out into them
    /// (their lines, pieces and texts) instead of new ones.
    /// </summary>
    public void ReleaseDestroyed()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var layout = _live[i];
            if (layout.Owner is { IsDestroyed: false }) continue;
            if (layout.Owner is { } gone && ReferenceEquals(gone.HostLayout, layout)) gone.HostLayout = null;
            layout.Owner = null;
            layout.Valid = false;
            _live[i] = _live[^1];
            _live.RemoveAt(_live.Count - 1);
            _spareLayouts.Push(layout);
        }
    }

    /// <summary>Texts the game will draw soon (score numbers) at a font size in canvas units, rendered once the canvas scale is known.</summary>
    public void Want(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !_wantedOnce.Add((text, fontSize, bold))) return;
        _wanted.Add((text, fontSize, bold));
    }

    /// <summary>A label that shrinks to fit a rect of <paramref name="size"/> canvas units, laid out ahead as it will be drawn.</summary>
    public void WantFitted(Label label, System.Numerics.Vector2 size)
    {
        if (label.TextLength == 0 || label.IsDestroyed) return;
        _wantedFits.Add((label, size));
    }

    /// <summary>Whether <see cref="Prepare"/> has glyphs to render at this scale.</summary>
    public bool HasWanted(float canvasScale) => canvasScale != _wantedScale
        ? _wanted.Count > 0 || _wantedFits.Count > 0
        : _wantedDone < _wanted.Count || _fitsDone < _wantedFits.Count;

    /// <summary>
    /// Renders the glyphs of the wanted texts at <paramref name="canvasScale"/> pixels per canvas unit, where a
    /// label on such a canvas draws them: again for all when the scale changed, else only for texts new since.
    /// </summary>
    public void Prepare(SpriteBatch batch, float canvasScale)
    {
        if (canvasScale != _wantedScale)
        {
            _wantedScale = canvasScale;
            _wantedDone = 0;
            _fitsDone = 0;
        }
        _batch = batch;
        for (; _wantedDone < _wanted.Count; _wantedDone++)
        {
            var (text, fontSize, bold) = _wanted[_wantedDone];
            float px = MathF.Round(MathF.Max(MinimumPixelSize, fontSize * canvasScale));
            var font = (bold ? _bold : _regular).GetFont(px);
            Render(font, text);
            WarmDigits(bold, font);
            WarmSpaces(px);
        }
        for (; _fitsDone < _wantedFits.Count; _fitsDone++)
        {
            var (label, size) = _wantedFits[_fitsDone];
            if (label.IsDestroyed || label.TextLength == 0) continue;
            // The label's own layout, as its first draw would make it: that draw then finds it ready.
            var px = new Vector2(MathF.Abs(size.X) * canvasScale, MathF.Abs(size.Y) * canvasScale);
            var layout = LayoutOf(label, px, canvasScale);
            foreach (var piece in layout.Pieces) Render(piece.Bold ? layout.BoldFont! : layout.RegularFont!, piece.Text);
        }
        _wantedFits.RemoveAll(static f => f.Label.IsDestroyed);
        _fitsDone = Math.Min(_fitsDone, _wantedFits.Count);
        _batch = null;
    }

    // Glyphs go into the font's atlas when they are first drawn: drawn here, unseen, outside the window.
    private void Render(DynamicSpriteFont font, string text)
    {
        _measured.Clear().Append(text);
        Render(font, _measured);
    }

    private void Render(DynamicSpriteFont font, StringBuilder text) =>
        _batch?.DrawString(font, text, new Vector2(-8192f, -8192f), XnaColor.Transparent);

    // Numbers change while the game plays (scores, moves, timers): their glyphs, and every pair of digits the font
    // kerns, are made with the size, not on the frame a new digit or a new pair first shows.
    private void WarmDigits(bool bold, DynamicSpriteFont font)
    {
        if (_warmSizes.Add((bold, font.FontSize))) Render(font, Numerals);
    }

    // A layout measures the space in both faces at its size (a label in one face may hold runs of the other):
    // those fonts and glyphs are made with the wanted texts too.
    private void WarmSpaces(float px)
    {
        if (!_spacedSizes.Add(px)) return;
        SpaceWidth(_regular.GetFont(px));
        SpaceWidth(_bold.GetFont(px));
    }

    // Every ordered pair of digits once (a de Bruijn sequence of order 2 on the ten digits), then signs and separators.
    private static readonly string Numerals = DigitPairs() + "+-:.,%";

    private static string DigitPairs()
    {
        var sb = new StringBuilder("0");
        var seen = new bool[100];
        int last = 0;
        for (int n = 0; n < 100; n++)
        {
            // Greedy by the largest unseen next digit (the "prefer-one" construction), which visits all 100 pairs.
            for (int d = 9; d >= 0; d--)
            {
                if (seen[last * 10 + d]) continue;
                seen[last * 10 + d] = true;
                sb.Append((char)('0' + d));
                last = d;
                break;
            }
        }
        return sb.ToString();
    }

    private LabelLayout LayoutOf(Label label, Vector2 size, float ppu)
    {
        if (label.HostLayout is not LabelLayout layout || !ReferenceEquals(layout.Owner, label))
        {
            layout = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : LabelLayout.Made();
            layout.Owner = label;
            layout.Valid = false;
            label.HostLayout = layout;
            _live.Add(layout);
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
        bool marked = label.richText && label.TextSpan.Contains('<');
        if (!label.bold) WarmDigits(false, regular);
        if (label.bold || marked) WarmDigits(true, bold);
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
        _plain = null;
        return blockHeight;
    }

    private void SplitLongWord(Token t, ref Line line, float maxWidth)
    {
        var font = t.Bold ? _bold.GetFont(t.Px) : _regular.GetFont(t.Px);
        var s = RunText(t.Run);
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
        if (label.richText && label.TextSpan.Contains('<'))
        {
            _runs = label.Runs;
            _plain = null;
        }
        else
        {
            // What the markup parser makes of a text without a tag: the text itself in the label's own style, read
            // from the label's characters (a number set as digits has no string to put in a run).
            _plainRun[0] = new RichTextRun("", false, null);
            _runs = _plainRun;
            _plain = label;
        }
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            bool isBold = label.bold || run.Bold;
            var font = isBold ? bold : regular;
            float space = isBold ? spaceBold : spaceRegular;
            var s = RunText(r);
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
    private float Width(DynamicSpriteFont font, ReadOnlySpan<char> text, int start, int length)
    {
        _measured.Clear().Append(text.Slice(start, length));
        return font.MeasureString(_measured).X;
    }

    /// <summary>A token's characters; a run of spaces or tabs is drawn as that many spaces.</summary>
    private void AppendText(StringBuilder to, Token t)
    {
        if (t.Kind == TokenKind.Space) to.Append(' ', t.Length);
        else to.Append(RunText(t.Run).Slice(t.Start, t.Length));
    }

    /// <summary>The characters of one of the runs being laid out.</summary>
    private ReadOnlySpan<char> RunText(int run) => _plain is { } label ? label.TextSpan : _runs[run].Text.AsSpan();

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
        public Label? Owner;
        public bool Valid;
        public int Version;
        public float FontSize, Ppu, LineSpacing;
        public int Width, Height;
        public TextAnchor Alignment;
        public bool Wrap, Bold, Rich, BestFit;
        public DynamicSpriteFont? RegularFont, BoldFont;
        public readonly List<Piece> Pieces = new();
        private readonly List<StringBuilder> _spareTexts = new();

        /// <summary>A layout with room for a short text of one piece already made.</summary>
        public static LabelLayout Made()
        {
            var layout = new LabelLayout();
            layout.Pieces.Capacity = 4;
            layout._spareTexts.Capacity = 4;
            layout._spareTexts.Add(new StringBuilder(16));
            return layout;
        }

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
