using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The tournament windows' share of the game's look: the night sky and the menus' panels, pills in the client's
/// teal accent (and the menus' orange and blue), and text styles that stay readable in a 540 × 960 window.
/// Places nodes from their parent's top left, y down, in the 720 × 1280 reference units, so a window reads as a layout.
/// </summary>
public sealed class ClientLook
{
    public static readonly Color Accent = Color.FromHex("#19C2B0");
    public static readonly Color AccentDark = Color.FromHex("#0E8F82");
    public static readonly Color Ink = Color.white;
    public static readonly Color SoftInk = new(0.86f, 0.82f, 1f, 0.92f);
    public static readonly Color Gold = Color.FromHex("#F7D94C");
    public static readonly Color Shade = new(0.05f, 0.02f, 0.12f, 0.78f);
    public static readonly Color RowTint = new(1f, 1f, 1f, 0.07f);
    public static readonly Color OwnRowTint = Accent.WithAlpha(0.28f);
    public static readonly Color FieldFill = Color.FromHex("#1E1442");

    public const int ButtonHeight = 84;

    private readonly MenuArt _art;
    private readonly Lazy<Sprite> _teal, _orange, _blue, _smallPanel, _token;

    public ClientLook(MenuArt art)
    {
        _art = art;
        _teal = new(() => UiArt.Pill("pill-teal", 320, ButtonHeight, Color.FromHex("#3FE0CD"), AccentDark));
        _orange = new(() => UiArt.Pill("pill-orange-small", 320, ButtonHeight, Palette.PrimaryTop, Palette.PrimaryBottom));
        _blue = new(() => UiArt.Pill("pill-blue-small", 320, ButtonHeight, Palette.SecondaryTop, Palette.SecondaryBottom));
        _smallPanel = new(() => UiArt.Panel("panel-small", 16));
        _token = new(() => Sprite.Whole(TokenArt.Coin(48)));
    }

    public Sprite Sky => _art.SkyBackground;
    public Sprite Panel => _art.Panel;
    public Sprite SmallPanel => _smallPanel.Value;
    public Sprite TealPill => _teal.Value;
    public Sprite OrangePill => _orange.Value;
    public Sprite BluePill => _blue.Value;
    public Sprite Token => _token.Value;
    public Sprite Gem(int colour) => _art.Gem(colour);

    public enum Pill { Teal, Orange, Blue }

    private readonly Dictionary<(Pill, int), Sprite> _pills = new();

    /// <summary>
    /// A pill face painted for its height: a nine-sliced pill keeps its round ends only at the height it was painted
    /// for (its end caps are half its height each).
    /// </summary>
    public Sprite PillFace(Pill kind, int height)
    {
        if (height == ButtonHeight) return kind switch { Pill.Orange => OrangePill, Pill.Blue => BluePill, _ => TealPill };
        if (_pills.TryGetValue((kind, height), out var s)) return s;
        var (top, bottom) = kind switch
        {
            Pill.Orange => (Palette.PrimaryTop, Palette.PrimaryBottom),
            Pill.Blue => (Palette.SecondaryTop, Palette.SecondaryBottom),
            _ => (Color.FromHex("#3FE0CD"), AccentDark),
        };
        s = UiArt.Pill($"pill-{kind}-{height}", Math.Max(height, 160), height, top, bottom);
        _pills[(kind, height)] = s;
        return s;
    }

    /// <summary>
    /// The picture of a player without one: a head and shoulders in the panels' violet on a darker square, so an
    /// empty frame reads as a person rather than a grey block. Painted once per run.
    /// </summary>
    public static Texture AvatarPlaceholder() => _avatar.Value;

    private static readonly Lazy<Texture> _avatar = new(() =>
    {
        const int n = 128;
        var t = new Texture("avatar-placeholder", n, n);
        var back = Color.FromHex("#2A2F5A");
        var figure = Color.FromHex("#7B5CD6");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float head = 24f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64, 50));
                float dx = (x + 0.5f - 64) / 46f, dy = (y + 0.5f - 124) / 40f;
                float body = (1f - MathF.Sqrt(dx * dx + dy * dy)) * 40f;
                float k = Math.Clamp(MathF.Max(head, body) + 0.5f, 0f, 1f);
                t.SetPixel(x, y, Color.Lerp(back, figure, k));
            }
        t.MarkChanged();
        return t;
    });

    /// <summary>A node of the given size whose top left is (x, y) from its parent's top left.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(parent.world, name, parent)
        {
            size = new Vector2(w, h),
            anchor = new Vector2(0f, 1f),
            pivot = new Vector2(0f, 1f),
        };
        n.localPosition = new Vector3(x, -y, 0f);
        return n;
    }

    /// <summary>Centres a node on its own middle, as list and carousel layouts place their items.</summary>
    public static Node Centred(Node n)
    {
        n.anchor = new Vector2(0.5f, 0.5f);
        n.pivot = new Vector2(0.5f, 0.5f);
        n.localPosition = Vector3.Zero;
        return n;
    }

    /// <summary>
    /// A clipped scrolling list at (x, y) with its items laid out in a row (a carousel) or a column, driven by a
    /// <see cref="ListBox"/>.
    /// </summary>
    public static ListBox List(Node parent, string name, float x, float y, float w, float h, bool horizontal, float spacing = 8)
    {
        var view = Box(parent, name, x, y, w, h);
        var catcher = view.AddComponent<Image>();
        // Nearly clear, but it catches the drags that start between rows.
        catcher.color = new Color(1f, 1f, 1f, 0.01f);
        catcher.raycastTarget = true;
        view.AddComponent<ClipMask>();
        var content = new Node(view.world, "Content", view)
        {
            size = horizontal ? new Vector2(0f, h) : new Vector2(w, 0f),
            anchor = horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f),
            pivot = horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f),
        };
        LayoutGroup layout = horizontal ? content.AddComponent<HorizontalLayout>() : content.AddComponent<VerticalLayout>();
        layout.fitSize = true;
        layout.spacing = spacing;
        var scroll = view.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        var list = view.AddComponent<ListBox>();
        list.scroll = scroll;
        list.listItemsHolder = content;
        return list;
    }

    /// <summary>A node filling its parent, with an inset (left, top, right, bottom).</summary>
    public static Node Fill(Node parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var n = UiBuild.Stretched(parent, name);
        n.stretchInset = new Vector4(left, top, right, bottom);
        return n;
    }

    public static Label Text(Node parent, string name, string text, float x, float y, float w, float h, float size,
        Color? colour = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool fit = true)
    {
        var n = Box(parent, name, x, y, w, h);
        return TextOn(n, text, size, colour, align, bold, fit);
    }

    public static Label TextOn(Node n, string text, float size, Color? colour = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool fit = true)
    {
        var l = UiBuild.Label(n, text, size, bold);
        l.color = colour ?? Ink;
        l.alignment = align;
        l.bestFit = fit;
        return l;
    }

    /// <summary>A title in the menus' style: bold white with the counters' outline.</summary>
    public static Label Title(Node parent, string name, string text, float x, float y, float w, float h, float size = 50)
    {
        var l = Text(parent, name, text, x, y, w, h, size, bold: true);
        l.outlineColor = Palette.TitleOutline;
        l.outlineWidth = 4f;
        l.wrap = false;
        return l;
    }

    public Image PanelOn(Node n, bool small = false)
    {
        var img = UiBuild.Image(n, small ? SmallPanel : Panel, catchesPointer: true);
        return img;
    }

    /// <summary>
    /// A dialog's panel: the menus' panel over an opaque fill, so the window under the veil does not show through
    /// the text. Its first two children are the fill and the face.
    /// </summary>
    public void DialogPanelOn(Node n)
    {
        var catcher = n.AddComponent<Image>();
        catcher.color = Color.clear;
        catcher.raycastTarget = true;
        var face = Fill(n, "Face");
        UiBuild.Image(face, Panel);
        face.SetAsFirstSibling();
        var fill = Fill(n, "Fill", 6, 6, 6, 6);
        fill.AddComponent<Image>().color = Palette.Panel;
        fill.SetAsFirstSibling();
    }

    /// <summary>A pill button with its caption, named after what it does.</summary>
    public Button Button(Node parent, string name, string caption, float x, float y, float w, Pill kind = Pill.Teal, float h = ButtonHeight, float textSize = 36)
    {
        var n = Box(parent, name, x, y, w, h);
        var face = PillFace(kind, (int)h);
        // The face carries a shadow margin; grow the image by it so the face itself fills the box.
        var faceNode = Fill(n, "Face", -UiArt.PillShadow, -UiArt.PillShadow, -UiArt.PillShadow, -UiArt.PillShadow);
        UiBuild.Image(faceNode, face);
        n.AddComponent<Image>().color = Color.clear;
        n.GetComponent<Image>()!.raycastTarget = true;
        var button = n.AddComponent<Button>();
        var textNode = Fill(n, "Text", 14, 2, 14, 8);
        var label = TextOn(textNode, caption, textSize, bold: true);
        label.outlineColor = Palette.Darken(kind == Pill.Orange ? Palette.PrimaryBottom : kind == Pill.Blue ? Palette.SecondaryBottom : AccentDark, 0.6f);
        label.outlineWidth = 3f;
        label.wrap = false;
        button.onClick.AddListener(() => parent.world.Services.Audio.PlaySound(UiSounds.Click));
        return button;
    }

    /// <summary>A small round "‹" back button at the top left of a window.</summary>
    public Button BackButton(Node parent, float x = 24, float y = 24)
    {
        var b = Button(parent, "BackBtn", "‹", x, y, 84, Pill.Blue, 84, 44);
        return b;
    }

    /// <summary>A balance pill: the token coin and a number, as every window of the lobby shows it.</summary>
    public Label TokenBalance(Node parent, string name, float x, float y, float w = 200)
    {
        var n = Box(parent, name, x, y, w, 64);
        UiBuild.Image(n, SmallPanel);
        var icon = Box(n, "TokenIcon", 10, 8, 48, 48);
        UiBuild.Image(icon, Token);
        return Text(n, "Value", "0", 64, 4, w - 76, 56, 32, Gold, TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>A token icon as the first child of a value text's node, as the cards' prize and fee expect.</summary>
    public Node TokenIconFor(Label value, float size = 40)
    {
        var icon = new Node(value.world, "TokenIcon", value.node) { size = new Vector2(size, size), anchor = new Vector2(0f, 0.5f), pivot = new Vector2(1f, 0.5f) };
        icon.localPosition = new Vector3(-4f, 0f, 0f);
        UiBuild.Image(icon, Token);
        icon.SetAsFirstSibling();
        return icon;
    }

    /// <summary>The dark veil a dialog lays over what is under it; it catches every tap.</summary>
    public static Node Veil(Node parent, string name)
    {
        var n = UiBuild.Stretched(parent, name);
        var img = n.AddComponent<Image>();
        img.color = Shade;
        img.raycastTarget = true;
        return n;
    }

    /// <summary>A full-screen window with the sky behind its panel, the usual frame of a client window.</summary>
    public Node SkyBackdrop(Node window)
    {
        var bg = UiBuild.Stretched(window, "Sky");
        UiBuild.Image(bg, Sky, catchesPointer: true);
        return bg;
    }

    /// <summary>A text field on a dark rounded box; its text in white.</summary>
    public InputField Field(Node parent, string name, string placeholder, float x, float y, float w, float h = 76)
    {
        var n = Box(parent, name, x, y, w, h);
        var img = UiBuild.Image(n, SmallPanel, catchesPointer: true);
        img.color = new Color(0.75f, 0.75f, 0.95f, 1f);
        var f = n.AddComponent<InputField>();
        f.fontSize = 34;
        f.placeholder.text = placeholder;
        f.placeholder.color = new Color(1f, 1f, 1f, 0.45f);
        f.textLabel.color = Color.white;
        if (f.textArea is { } area) area.stretchInset = new Vector4(20, 8, 20, 8);
        return f;
    }
}
