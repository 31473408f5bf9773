/*
 * Builds a scene of UI widgets in code and ties their events to small visible reactions. Install
 * registers Build under the scene name and loads it; Build then creates the node tree in one pass,
 * using helpers that turn top-left rects into centre-based canvas positions. From there on,
 * listeners and per-frame updates do the work. List rows, pages, the dialog's back key and dropped
 * files write to one shared status label, so the latest writer wins. GalleryPageSnap steers the
 * ScrollView on its own node, which must be there before its Awake runs, while GalleryDrops polls
 * the input for dropped files.
 */
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.App;

/// <summary>
/// Every widget of the engine's UI kit on one screen (the desktop's --gallery), for people and replay scripts
/// to try: two text fields (one a password with a show/hide button), a toggle, a label that grows with the
/// name typed, a list of 40 rows of buttons with its scroll bar, a horizontal strip of pages that snaps, a busy
/// spinner, an animated GIF, a dialog closed by the back key, and a status line telling what happened last
/// (a click, a toggle, a dropped file).
/// </summary>
public static class WidgetGallery
{
    public const string SceneName = "gallery";
    public const int RowCount = 40, PageCount = 5;
    /// <summary>The list's viewport in the 720 × 1280 reference (origin top left), for scripts and tests.</summary>
    public static readonly (float X, float Y, float Width, float Height) ListViewport = (20, 500, 460, 420);
    /// <summary>
    /// Also sets the paging: the width of 600 is the distance from one page's centre to the next.
    /// </summary>
    public static readonly (float X, float Y, float Width, float Height) StripViewport = (60, 960, 600, 180);

    private static readonly Color Ink = new(0.12f, 0.12f, 0.16f, 1f);
    private static readonly Color Paper = new(0.95f, 0.95f, 0.97f, 1f);
    private static readonly Color Accent = new(0.25f, 0.45f, 0.9f, 1f);

    /// <summary>
    /// Makes the world current before building in it, and registers the name before loading the
    /// scene by that name.
    /// </summary>
    public static void Install(World world)
    {
        world.MakeCurrent();
        world.Scenes.Register(SceneName, Build);
        world.Scenes.LoadSceneImmediate(SceneName);
    }

    /// <summary>A reference rect (origin top left, y down) as a centre position in canvas units.</summary>
    private static Vector2 At(float x, float y, float w, float h) => new(x + w / 2f - 360f, 640f - (y + h / 2f));

    /// <summary>
    /// Places a rect measured from the canvas's top left. The position is relative to the canvas
    /// centre: the title's (20, 20, 680, 60) becomes (0, 590). Under a smaller parent that offset
    /// does not fit, so Check and Close get a new anchor and position afterwards. Without a colour
    /// the node gets no Image, which leaves the GIF's node free for its RawImage.
    /// </summary>
    private static Node Box(Node parent, string name, float x, float y, float w, float h, Color? colour = null)
    {
        var n = UiBuild.Node(parent, name, new Vector2(w, h), At(x, y, w, h));
        if (colour is { } c) n.AddComponent<Image>().color = c;
        return n;
    }

    /// <summary>
    /// The label sits on a child node stretched over the parent, so the parent can carry its own
    /// Image. The returned label's node is that child, not the box passed in.
    /// </summary>
    private static Label Text(Node parent, string name, string text, float size, Color colour, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var n = new Node(parent.world, name, parent) { stretch = true };
        var l = UiBuild.Label(n, text, size);
        l.color = colour;
        l.alignment = align;
        return l;
    }

    private static Button Button(Node parent, string name, string caption, float x, float y, float w, float h)
    {
        var n = Box(parent, name, x, y, w, h, Accent);
        Text(n, "Text", caption, 28, Color.white);
        return n.AddComponent<Button>();
    }

    /// <summary>
    /// The placeholder is used straight after AddComponent, so this relies on InputField having
    /// made it by then.
    /// </summary>
    private static InputField Field(Node parent, string name, string placeholder, float x, float y, float w)
    {
        var n = Box(parent, name, x, y, w, 70, Paper);
        var f = n.AddComponent<InputField>();
        f.placeholder.text = placeholder;
        return f;
    }

    private static void Build(World world)
    {
        var canvas = UiBuild.Canvas(world, "Gallery");
        var bg = UiBuild.Stretched(canvas, "Background");
        bg.AddComponent<Image>().color = new Color(0.16f, 0.2f, 0.3f, 1f);
        var window = bg.AddComponent<UiWindow>();
        // The gallery's own window leaves the back key alone; the dialog's window reacts to it
        // through onBack.
        window.handlesBackKey = false;
        Text(Box(canvas, "Title", 20, 20, 680, 60), "Text", "<b>Widget gallery</b>", 40, Color.white);
        var status = Text(Box(canvas, "Status", 20, 1180, 680, 60), "Text", "Drop a file on the window, or try a widget.", 24, Color.white);

        // Text fields.
        var name = Field(canvas, "NameField", "Your name", 20, 100, 680);
        // The limit also bounds how tall the greeting below can get: its box starts at 360 and the
        // list at 500, which leaves 140 units to grow into.
        name.characterLimit = 24;
        var password = Field(canvas, "PasswordField", "Password", 20, 190, 540);
        password.isPassword = true;
        var show = Button(canvas, "ShowPassword", "Show", 580, 190, 120, 70);
        // Finds the caption by the child name that Button gives it. Renaming that child would make
        // this lookup fail while the scene is being built.
        var showText = show.node.Find("Text")!.GetComponent<Label>()!;
        // Flips the state first, then picks the caption from the new state, so the caption names
        // what the next click will do.
        show.onClick.AddListener(() =>
        {
            password.isPassword = !password.isPassword;
            showText.text = password.isPassword ? "Show" : "Hide";
        });

        // Toggle and a label that grows with the name.
        var toggleNode = Box(canvas, "Toggle", 20, 280, 60, 60, Paper);
        var check = Box(toggleNode, "Check", 10, 10, 40, 40, Accent);
        // Replaces the canvas-based position from Box, (-330, 610) here, with an offset from the
        // toggle's bottom left corner. A 40 unit mark set in by 10 is centred in the 60 unit box.
        check.anchor = Vector2.Zero; check.pivot = Vector2.Zero; check.localPosition = new Vector3(10, 10, 0);
        var toggle = toggleNode.AddComponent<Toggle>();
        toggle.graphic = check;
        var toggleLabel = Text(Box(canvas, "ToggleLabel", 100, 280, 600, 60), "Text", "Toggle is off", 28, Color.white, TextAnchor.MiddleLeft);
        toggle.onValueChanged.AddListener(on => toggleLabel.text = on ? "Toggle is on" : "Toggle is off");

        var growBox = Box(canvas, "GrowLabel", 20, 360, 680, 40, new Color(1, 1, 1, 0.12f));
        // With the pivot on the top edge, extra height goes downwards and the top stays at
        // reference y 360, which is 640 - 360 = 280 in canvas units.
        growBox.pivot = new Vector2(0.5f, 1f);
        growBox.localPosition = new Vector3(0, 640 - 360, 0);
        var grow = UiBuild.Label(growBox, "", 26);
        grow.color = Color.white;
        growBox.AddComponent<FitHeightToText>().minimumHeight = 40;
        void Greet(string who) => grow.text = who.Length == 0
            ? "Type a name above: this line grows to fit it."
            : $"Hello, {who}! This label wraps onto more lines as the name gets longer, and its box grows with it.";
        // The listener runs on changes only, so the first prompt is set by hand. Clearing the
        // field brings the prompt back, through the zero length case.
        Greet("");
        name.onValueChanged.AddListener(Greet);

        // A vertical list of 40 rows with a scroll bar.
        var (lx, ly, lw, lh) = ListViewport;
        var list = Box(canvas, "List", lx, ly, lw, lh, new Color(0, 0, 0, 0.25f));
        list.AddComponent<ClipMask>();
        // Starts with no height and hangs from the top edge of the list; the layout's fitSize is
        // what gives it a height. The rows and gaps alone take 40 × 64 + 39 × 6 = 2794 units,
        // against a viewport of 420.
        var content = new Node(world, "Content", list) { size = new Vector2(lw, 0), anchor = new Vector2(0.5f, 1f), pivot = new Vector2(0.5f, 1f) };
        var layout = content.AddComponent<VerticalLayout>();
        layout.fitSize = true;
        layout.spacing = 6;
        layout.padding = new Vector4(0, 6, 0, 6);
        for (int i = 0; i < RowCount; i++)
        {
            var row = UiBuild.Node(content, $"Row{i + 1}", new Vector2(lw - 20, 64), Vector2.Zero);
            row.AddComponent<Image>().color = i % 2 == 0 ? Paper : new Color(0.85f, 0.88f, 0.95f, 1f);
            Text(row, "Text", $"Row {i + 1}", 28, Ink);
            // A copy for the closure: the loop variable is shared by all the iterations, so
            // capturing i would make each row report "Row 41 clicked".
            int n = i + 1;
            row.AddComponent<Button>().onClick.AddListener(() => status.text = $"Row {n} clicked");
        }
        var scroll = list.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
        // Stands 8 units right of the list, from x 488 to 512, clear of the buttons that start at
        // 540.
        var barNode = Box(canvas, "ListBar", lx + lw + 8, ly, 24, lh, new Color(1, 1, 1, 0.2f));
        var handle = new Node(world, "Handle", barNode) { size = new Vector2(24, 40) };
        handle.AddComponent<Image>().color = Accent;
        var bar = barNode.AddComponent<Scrollbar>();
        bar.handle = handle;
        scroll.verticalScrollbar = bar;

        // Busy spinner, dialog, animated GIF.
        var spinner = BuildSpinner(canvas);
        Button(canvas, "BusyButton", "Busy", 540, 500, 160, 70).onClick.AddListener(() =>
        {
            spinner.Show();
            spinner.StartCoroutine(HideAfter(spinner, 2f));
        });
        var dialog = BuildDialog(canvas, status);
        Button(canvas, "DialogButton", "Dialog", 540, 590, 160, 70).onClick.AddListener(() => dialog.SetActive(true));
        var gifNode = Box(canvas, "Gif", 560, 700, 120, 120);
        gifNode.AddComponent<RawImage>();
        gifNode.AddComponent<AnimatedPicture>().Load(WidgetGalleryArt.SparkGif(), "spark");

        // A horizontal strip of pages that snaps to a page when let go.
        var (sx, sy, sw, sh) = StripViewport;
        var strip = Box(canvas, "Strip", sx, sy, sw, sh, new Color(0, 0, 0, 0.25f));
        strip.AddComponent<ClipMask>();
        // Five pages of 600 make 3000 units, so the strip can travel 2400 and one page is a
        // quarter of the scroll range. GalleryPageSnap counts on this even spacing.
        var pages = new Node(world, "Pages", strip) { size = new Vector2(sw * PageCount, sh), anchor = new Vector2(0f, 0.5f), pivot = new Vector2(0f, 0.5f) };
        for (int i = 0; i < PageCount; i++)
        {
            var page = UiBuild.Node(pages, $"Page{i + 1}", new Vector2(sw - 40, sh - 30), Vector2.Zero);
            page.anchor = new Vector2(0f, 0.5f);
            // Measured from the left edge of the content: the centres lie at 300, 900, 1500 and so
            // on. The page is 40 narrower than its slot, which leaves a gap between neighbours.
            page.localPosition = new Vector3(sw * i + sw / 2f, 0, 0);
            // The float cast keeps the fractions 0, 0.25, 0.5, 0.75 and 1. PageCount must be at
            // least 2, or this divides zero by zero.
            page.AddComponent<Image>().color = Color.Lerp(new Color(0.95f, 0.55f, 0.3f, 1f), new Color(0.4f, 0.8f, 0.55f, 1f), i / (float)(PageCount - 1));
            Text(page, "Text", $"Page {i + 1} of {PageCount}", 34, Ink);
            page.AddComponent<Button>().onClick.AddListener(() => status.text = "Page tapped");
        }
        var stripScroll = strip.AddComponent<ScrollView>();
        stripScroll.content = pages;
        stripScroll.vertical = false;
        // Without inertia, a released strip does not coast against the glide of GalleryPageSnap.
        stripScroll.inertia = false;
        var snap = strip.AddComponent<GalleryPageSnap>();
        snap.pages = PageCount;
        // The callback gets a page index counted from 0.
        snap.onPage = p => status.text = $"Page {p + 1} in view";

        canvas.AddComponent<GalleryDrops>().status = status;
        // Over everything: the dialog, and over it the spinner that blocks the whole screen.
        dialog.SetAsLastSibling();
        spinner.node.SetAsLastSibling();
    }

    private static System.Collections.IEnumerator HideAfter(Spinner spinner, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        spinner.Hide();
    }

    /// <summary>
    /// The component goes on the root, which stays active, and only the overlay is switched off.
    /// The busy button can therefore start its coroutine on the spinner while nothing shows.
    /// </summary>
    private static Spinner BuildSpinner(Node canvas)
    {
        var root = new Node(canvas.world, "Spinner", canvas) { stretch = true };
        var overlay = new Node(canvas.world, "Overlay", root) { stretch = true };
        overlay.AddComponent<Image>().color = new Color(0, 0, 0, 0.55f);
        var wheel = new Node(canvas.world, "Wheel", overlay) { size = new Vector2(140, 140) };
        const int dots = 10;
        for (int i = 0; i < dots; i++)
        {
            float a = MathF.Tau * i / dots;
            var dot = new Node(canvas.world, $"Dot{i}", wheel) { size = new Vector2(18, 18) };
            // Sine for x and cosine for y put dot 0 at the top, (0, 56), and go clockwise in steps
            // of 36 degrees; dot 5 is at (0, -56).
            dot.localPosition = new Vector3(MathF.Sin(a) * 56, MathF.Cos(a) * 56, 0);
            dot.AddComponent<Image>().color = Color.white;
        }
        var spinner = root.AddComponent<Spinner>();
        spinner.overlay = overlay;
        spinner.wheel = wheel;
        overlay.SetActive(false);
        return spinner;
    }

    private static Node BuildDialog(Node canvas, Label status)
    {
        var shade = new Node(canvas.world, "Dialog", canvas) { stretch = true };
        shade.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        var w = shade.AddComponent<UiWindow>();
        var panel = Box(shade, "Panel", 110, 480, 500, 300, Paper);
        Text(Box(panel, "Message", 0, 0, 500, 200), "Text", "A dialog.  Escape (the back key) closes it before anything under it.", 28, Ink).node.stretchInset = new Vector4(24, 0, 24, 0);
        var close = Button(panel, "Close", "Close", 0, 0, 200, 70);
        // Re-anchors the button to the middle of the panel's bottom edge, in place of the
        // canvas-based position from Box.
        close.node.anchor = new Vector2(0.5f, 0f);
        close.node.localPosition = new Vector3(0, 60, 0);
        close.onClick.AddListener(() => shade.SetActive(false));
        // Both ways of closing hide the same node, which the dialog button shows again later; only
        // the back key reports on the status line.
        w.onBack.AddListener(() => { shade.SetActive(false); status.text = "The back key closed the dialog"; });
        shade.SetActive(false);
        return shade;
    }
}

/// <summary>The gallery's paged strip: a released drag glides to the nearest page, as the lobby's carousel will.</summary>
internal sealed class GalleryPageSnap : Behaviour
{
    public int pages = 1;
    public Action<int>? onPage;
    private ScrollView _scroll = null!;
    /// <summary>
    /// A normalized scroll position from 0 (first page) to 1 (last page), meaningful only while
    /// gliding.
    /// </summary>
    private float _target;
    private bool _gliding;

    protected override void Awake()
    {
        _scroll = node.GetComponent<ScrollView>()!;
        // A new drag cancels the glide; otherwise Update would go on pulling the strip away from
        // the pointer.
        _scroll.onBeginDrag.AddListener(_ => _gliding = false);
        _scroll.onEndDrag.AddListener(_ => Snap());
    }

    /// <summary>
    /// Picks the page whose normalized position is nearest to the strip's. With five pages and a
    /// position of 0.4, the distances are 0.4, 0.15, 0.1, 0.35 and 0.6, so index 2 wins and the
    /// target is 0.5. On a tie the lower page is kept. The page is reported at once, before the
    /// glide has finished.
    /// </summary>
    private void Snap()
    {
        // A single page has nowhere to snap to, and pages - 1 would be a zero divisor below.
        if (pages < 2) return;
        float pos = _scroll.horizontalNormalizedPosition;
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < pages; i++)
        {
            float d = MathF.Abs(i / (float)(pages - 1) - pos);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        _target = best / (float)(pages - 1);
        _gliding = true;
        onPage?.Invoke(best);
    }

    protected override void Update()
    {
        if (!_gliding) return;
        float pos = _scroll.horizontalNormalizedPosition;
        // The share of the remaining way covered in this frame: an elasticity of 0.1 and a frame
        // of 0.02 s give 0.1. The clamp stops a long frame from overshooting the target.
        float t = Math.Clamp(_scroll.elasticity * 50f * world.Clock.UnscaledDeltaTime, 0f, 1f);
        float next = pos + (_target - pos) * t;
        // Covering a share of the rest each frame slows down near the target, so the last
        // hundredth is jumped and the glide ends exactly on the page.
        if (MathF.Abs(next - _target) <= 0.01f) { next = _target; _gliding = false; }
        _scroll.horizontalNormalizedPosition = next;
    }
}

/// <summary>Tells on the status line which files were dropped on the window.</summary>
internal sealed class GalleryDrops : Behaviour
{
    public Label? status;

    protected override void Update()
    {
        var drops = world.Input.DroppedFiles;
        // With no drop, the status line keeps its last message.
        if (drops.Count == 0 || status == null) return;
        status.text = drops.Count == 1 ? $"Dropped: {Path.GetFileName(drops[0])}" : $"Dropped {drops.Count} files, first {Path.GetFileName(drops[0])}";
    }
}
