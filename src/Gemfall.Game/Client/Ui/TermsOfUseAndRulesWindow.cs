using System.Net;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The terms of use, the privacy policy or one tournament's rules, one text line per element (a single element
/// cannot hold a whole document), scrolled from the top.
/// </summary>
public sealed partial class TermsOfUseAndRulesWindow : KolvaneWindowUI, ITermsWindow
{
    public Label? headerLabelTxt;
    public Scrollbar? scrollbarForText;
    public Node? contentHolderForText;
    public readonly List<Label> textBoxes = new();

    /// <summary>Height of an element holding one unwrapped line (and of an empty line).</summary>
    public const float LineHeight = 44;

    /// <summary>Width and text size of a line; a paragraph's height is measured as if it were narrower by the margin.</summary>
    public const float LineWidth = 560, LineFontSize = 32, LineWrapMargin = 48;
    public LevelsResponseData? levelInfo;

    /// <summary>Collapsible help on how tournaments work, above a tournament's rules (not above the terms).</summary>
    public Node? helpSections;

    public static readonly (string Title, string Text)[] TournamentHelp =
    [
        ("Entering", "Each entry costs the tournament's fee in tokens, or one of its free entries when you have one left, and plays its level once."),
        ("The same board for all", "Every player of a tournament gets the same board for the same moves: only your play makes the difference."),
        ("Your score", "Your score is sent when the level ends. The leaderboard ranks each player by their best score in the tournament."),
        ("Prizes", "When the tournament ends, its paid places win the prizes shown on its card."),
    ];

    public void Init(LevelsResponseData? level)
    {
        levelInfo = level;
        if (level != null && headerLabelTxt != null) headerLabelTxt.text = "Tournament Rules";
        helpSections?.SetActive(level != null);
    }

    public void Init(string informationType, bool isSignup)
    {
        levelInfo = null;
        helpSections?.SetActive(false);
        switch (informationType)
        {
            case RegistrationWindowUI.TermsOfUse:
                if (headerLabelTxt != null) headerLabelTxt.text = "Terms of Use";
                Web?.GetTermsOfUse(OnDocument, e => Log.Error("Terms not read: " + KolvaneWebService.StatusOf(e)));
                break;
            case RegistrationWindowUI.PrivacyPolicy:
                if (headerLabelTxt != null) headerLabelTxt.text = "Privacy Policy";
                Web?.GetPrivacyInfo(OnDocument, e => Log.Error("Privacy policy not read: " + KolvaneWebService.StatusOf(e)));
                break;
        }
    }

    protected override void OnShown()
    {
        if (levelInfo is { } level)
            Web?.GetTournamentRules(level.id, OnRules, e => Log.Error("Rules not read: " + KolvaneWebService.StatusOf(e)));
    }

    protected override void OnDisable()
    {
        foreach (var t in textBoxes) t.text = "";
    }

    private void OnDocument(TermsOrPrivacyPolicyResponse r)
    {
        if (r.IsSuccess && r.data?.description is { } html) SetTextObjects(HTMLDataToText(html));
    }

    private void OnRules(TournamentRulesResponse r)
    {
        if (!r.IsSuccess || r.data is not { Count: > 0 } rules) return;
        var sb = new StringBuilder("\n");
        foreach (var rule in rules) sb.Append(rule.description).Append('\n');
        SetTextObjects(sb.ToString());
    }

    public void CloseTermsAndConditions() => UI?.BackFromTermsOfUseOrRulesWindow();

    public override void Back() => CloseTermsAndConditions();

    /// <summary>One element per line, reusing the ones there; the scroll bar goes to the top once laid out.</summary>
    public void SetTextObjects(string text)
    {
        var pieces = text.Split('\n');
        for (int k = 0; k < pieces.Length; k++)
        {
            if (k < textBoxes.Count)
            {
                textBoxes[k].text = pieces[k];
                textBoxes[k].node.localScale = Vector2.One;
                continue;
            }
            if (contentHolderForText is null) break;
            var n = new Node(world, "Line" + k, contentHolderForText) { size = new Vector2(LineWidth, LineHeight) };
            var label = ClientLook.TextOn(n, pieces[k], LineFontSize, ClientLook.Ink, TextAnchor.UpperLeft, fit: false);
            label.fontSize = LineFontSize;
            // A paragraph is one line of the document but several on screen: the element grows to what it wraps to,
            // or the next element would be drawn over its last lines.
            var fit = n.AddComponent<FitHeightToText>();
            fit.minimumHeight = LineHeight;
            fit.wrapMargin = LineWrapMargin;
            n.localScale = Vector2.One;
            textBoxes.Add(label);
        }
        while (textBoxes.Count > pieces.Length)
        {
            var last = textBoxes[^1];
            textBoxes.RemoveAt(textBoxes.Count - 1);
            Node.Destroy(last.node);
        }
        contentHolderForText?.GetComponent<VerticalLayout>()?.Arrange();
        StartCoroutine(ScrollToTop());
    }

    private System.Collections.IEnumerator ScrollToTop()
    {
        yield return null;
        yield return null;
        if (scrollbarForText != null) scrollbarForText.value = 1f;
    }

    [GeneratedRegex(@"<\s*(/?)\s*([a-zA-Z][a-zA-Z0-9]*)[^>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();

    [GeneratedRegex(@"[ \t\r\n\f]+", RegexOptions.CultureInvariant)]
    private static partial Regex SpacePattern();

    private const char BoldOn = '\uE000', BoldOff = '\uE001';

    /// <summary>
    /// The HTML of the terms as the bold-only rich text of the text display: two empty lines first, block ends as
    /// line breaks, headings as bold lines, every other tag dropped, entities decoded, bold opened and closed on
    /// each line it covers. No tag of the source shows as text.
    /// </summary>
    public static string HTMLDataToText(string html)
    {
        // Source line breaks are blanks in HTML; only the tags decide where a line ends.
        string s = SpacePattern().Replace(html ?? "", " ");
        s = TagPattern().Replace(s, m =>
        {
            bool closing = m.Groups[1].Length > 0;
            string tag = m.Groups[2].Value.ToLowerInvariant();
            return tag switch
            {
                "b" or "strong" => closing ? BoldOff.ToString() : BoldOn.ToString(),
                "h1" or "h2" or "h3" or "h4" or "h5" or "h6" => closing ? BoldOff + "\n" : "\n" + BoldOn,
                "br" => "\n",
                "p" or "div" or "ul" or "ol" or "li" or "tr" or "table" or "blockquote" => closing ? "\n" : (tag == "li" ? "\n• " : "\n"),
                _ => "",
            };
        });
        s = s.Replace("&ldquo;", "\"", StringComparison.Ordinal).Replace("&rdquo;", "\"", StringComparison.Ordinal)
            .Replace("&ndash;", "–", StringComparison.Ordinal).Replace("&nbsp;", " ", StringComparison.Ordinal);
        s = WebUtility.HtmlDecode(s);
        // A decoded "<" is text, not markup: the display must not read it as a tag.
        s = s.Replace('<', '‹').Replace('>', '›');
        var lines = s.Split('\n');
        var sb = new StringBuilder("\n\n");
        bool bold = false;
        bool lastEmpty = true;
        int written = 0;
        foreach (var raw in lines)
        {
            var line = new StringBuilder();
            if (bold) line.Append("<b>");
            foreach (char c in raw.Trim())
            {
                if (c == BoldOn) { if (!bold) { line.Append("<b>"); bold = true; } }
                else if (c == BoldOff) { if (bold) { line.Append("</b>"); bold = false; } }
                else line.Append(c);
            }
            if (bold) line.Append("</b>");
            string text = line.ToString().Replace("<b></b>", "", StringComparison.Ordinal).Trim();
            if (text.Length == 0)
            {
                // Paragraph ends and heading starts meet: keep one empty line between blocks, none at the start.
                if (!lastEmpty && written > 0) { sb.Append('\n'); lastEmpty = true; }
                continue;
            }
            sb.Append(text).Append('\n');
            lastEmpty = false;
            written++;
        }
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>The help block: a header that opens and closes it, then one closed section per entry.</summary>
    private static Node BuildHelp(Node content, (string Title, string Text)[] entries)
    {
        var help = ClientLook.Centred(ClientLook.Box(content, "HelpSections", 0, 0, 560, 64));
        var layout = help.AddComponent<VerticalLayout>();
        layout.fitSize = true;
        layout.spacing = 4;
        var sections = ClientLook.Centred(ClientLook.Box(help, "Sections", 0, 0, 560, 60));
        var inner = sections.AddComponent<VerticalLayout>();
        inner.fitSize = true;
        inner.spacing = 4;
        ExpandableHeaderItem.Build(help, "HelpHeader", 560, sections, "How tournaments work");
        sections.SetAsLastSibling();
        for (int i = 0; i < entries.Length; i++)
            ExpandableTextItem.Build(sections, "Section" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 560, entries[i].Title, entries[i].Text);
        help.SetActive(false);
        return help;
    }

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(TermsOfUseAndRulesWindow), 80, 1120, sky: false);
        var ui = w.AddComponent<TermsOfUseAndRulesWindow>();
        ui.headerLabelTxt = ClientLook.Title(panel, "HeaderLabel", "Terms of Use", 100, 24, 440, 80, 44);
        look.Button(panel, "CloseBtn", "✕", 560, 18, 64, ClientLook.Pill.Blue, 64, 34).onClick.AddListener(ui.CloseTermsAndConditions);
        var view = ClientLook.Box(panel, "Viewport", 30, 120, 560, 970);
        view.AddComponent<ClipMask>();
        var content = new Node(parent.world, "ContentHolderForText", view) { size = new Vector2(560, 0), anchor = new Vector2(0.5f, 1f), pivot = new Vector2(0.5f, 1f) };
        var layout = content.AddComponent<VerticalLayout>();
        layout.fitSize = true;
        layout.spacing = 2;
        ui.contentHolderForText = content;
        ui.helpSections = BuildHelp(content, TournamentHelp);
        var scroll = view.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
        var bar = ClientLook.Box(panel, "ScrollbarForText", 596, 120, 20, 970);
        bar.AddComponent<Image>().color = new Color(1, 1, 1, 0.15f);
        var handle = new Node(parent.world, "Handle", bar) { size = new Vector2(20, 60) };
        handle.AddComponent<Image>().color = ClientLook.Accent;
        var sb = bar.AddComponent<Scrollbar>();
        sb.handle = handle;
        scroll.verticalScrollbar = sb;
        ui.scrollbarForText = sb;
        return w;
    }
}
