/*
 * Builds node trees for the booster shop and the booster information, and adds booster icons to a
 * start panel it is handed. Products is the shared source of texts, packs and prices: BuildShop
 * stores its list in a BoostShop component, while BuildInfo reads only the descriptions. The shop
 * is built with provisional contents, and BoostShop.SetBoost must run to fill in the chosen
 * booster. Node names given here are part of the contract, because BoostShop later finds the pack
 * buttons and their labels by name.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation;
using Gemfall.Game.Presentation.Hud;
using static Gemfall.Game.Meta.MenuScreens;
using Gemfall.Game.Presentation.Ui;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Meta;

/// <summary>
/// The boosters' menus: the booster shop ("BoostShop", three packs of the booster on offer for gems), the
/// booster information ("BoostInfo", what each booster does) and the three start-menu boosters of "MenuPlay".
/// They are built and pop open like every other menu, with the menus' own parts.
/// </summary>
internal static class BoostMenus
{
    /// <summary>The start menu's boosters, "Image/Boost1".."3" in this order.</summary>
    public static readonly BoostType[] PreLevel = [BoostType.Packages, BoostType.Colorful_bomb, BoostType.Stripes];

    /// <summary>A booster's name as the menus show it.</summary>
    public static string Title(BoostType type) => type switch
    {
        BoostType.ExtraMoves => "Extra moves",
        BoostType.Packages => "Packages",
        BoostType.Stripes => "Stripes",
        BoostType.ExtraTime => "Extra time",
        BoostType.Bomb => "Bomb",
        BoostType.Colorful_bomb => "Colour bomb",
        BoostType.Hand => "Free swap",
        BoostType.Random_color => "New colours",
        _ => "",
    };

    /// <summary>What the shop sells: one entry per booster, indexed by its value (the last, "none", sells nothing).</summary>
    public static List<BoostProduct> Products()
    {
        // Each call makes a new list with new entries, so the shop and the information menu hold
        // separate copies.
        var products = new List<BoostProduct>();
        // The position in the list must equal the enum value, because SetBoost and BuildInfo index
        // with (int)type. Sorting by value gives that as long as the values run from 0 without
        // gaps; a skipped number would shift every later booster onto the wrong entry.
        foreach (BoostType type in Enum.GetValues<BoostType>().OrderBy(t => (int)t))
        {
            (string text, int[] prices) = type switch
            {
                BoostType.ExtraMoves => ("Five more moves, or 30 more seconds in a timed level.", new[] { 6, 9, 16 }),
                BoostType.Packages => ("The level starts with five packages that blow up the gems around them.", new[] { 5, 8, 14 }),
                BoostType.Stripes => ("The level starts with five striped gems that clear a row or a column.", new[] { 5, 8, 14 }),
                BoostType.ExtraTime => ("Thirty more seconds, or five more moves in a move level.", new[] { 6, 9, 16 }),
                BoostType.Bomb => ("Tap any gem to blow it up. Striped gems and packages go off.", new[] { 4, 6, 11 }),
                BoostType.Colorful_bomb => ("The level starts with a colour bomb on the board.", new[] { 6, 9, 16 }),
                BoostType.Hand => ("Your next swap needs no match and costs no move.", new[] { 4, 6, 11 }),
                BoostType.Random_color => ("Tap a gem: it and the gems around it get new colours.", new[] { 3, 5, 9 }),
                _ => ("", new[] { 0, 0, 0 }),
            };
            // None still gets an entry, with no picture and zeros, so that the index rule holds
            // for its value too. Sizes and prices pair up by position and SetBoost reads three of
            // each: for Bomb the second button shows x5 at 6 gems, the price being for the whole
            // pack.
            products.Add(new BoostProduct
            {
                icon = type == BoostType.None ? null : BoostArt.Symbol(type),
                description = text,
                count = type == BoostType.None ? [0, 0, 0] : [3, 5, 10],
                GemPrices = prices,
            });
        }

        return products;
    }

    /// <summary>Builds the booster shop and the booster information on the menu layer.</summary>
    public static void Build(Node canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        BuildShop(canvas);
        BuildInfo(canvas);
    }

    /// <summary>Puts the three start-menu boosters and an info button on the start menu's panel.</summary>
    public static void AddPreLevelIcons(Node panel, float y)
    {
        ArgumentNullException.ThrowIfNull(panel);
        for (int k = 0; k < PreLevel.Length; k++)
        {
            // Centres the row on the middle icon: k = 0 gives Boost1 at x = -124, k = 1 gives
            // Boost2 at 0 and k = 2 gives Boost3 at 124.
            BoostBar.Icon(panel, "Boost" + (k + 1), PreLevel[k], 92f, new Vector2((k - 1) * 124f, y));
        }

        // The menu's AnimationManager is looked up on the panel's parent. Without one the icons
        // stay and only the info button is left out, as it would have nothing to call.
        AnimationManager? menu = panel.parent?.GetComponent<AnimationManager>();
        if (menu is not null)
        {
            InfoButton(panel, new Vector2(222f, y), menu);
        }
    }

    private static void BuildShop(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, BoostShop.MenuName, new Vector2(600f, 860f), panelY: 20f);
        // The component sits on the menu's root because BuyBoost looks for the AnimationManager on
        // its own node, and SetBoost searches for the packs by a path starting there.
        BoostShop shop = root.AddComponent<BoostShop>();
        shop.boostProducts = Products();
        shop.title = Heading(panel, "Title", "Boosters", 365f, size: 60f, margin: 160f);

        Node picture = UiBuild.Node(panel, "Icon", new Vector2(150f, 150f), new Vector2(0f, 235f));
        UiBuild.Image(picture, BoostArt.Face);
        Node symbol = UiBuild.Node(picture, "Symbol", new Vector2(112f, 112f), Vector2.Zero);
        // The bomb only fills the picture until SetBoost replaces the sprite. The shop is given
        // the symbol and not the face behind it, so the face stays the same for every booster.
        shop.icon = UiBuild.Image(symbol, BoostArt.Symbol(BoostType.Bomb));
        shop.icon.preserveAspect = true;
        shop.description = Text(UiBuild.Node(panel, "Description", new Vector2(500f, 120f), new Vector2(0f, 95f)), "", 32f, Soft);

        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        for (int k = 1; k <= 3; k++)
        {
            // Packs count from 1 to match the names SetBoost looks up, and stack downwards 118
            // apart: y is -108, -226 and -344.
            Pack(panel, "BuyBoost" + k, new Vector2(0f, 10f - k * 118f), shop);
        }

        // Half the panel's size less 30 keeps the button by the upper left corner if the panel is
        // resized; 600 by 860 gives (-270, 400).
        InfoButton(panel, new Vector2(-panel.size.X / 2f + 30f, panel.size.Y / 2f - 30f), menu);
        CloseButton(panel, menu);
    }

    // A pack: "x3" on the left, a gem and the price on the right, all on an orange button.
    private static void Pack(Node panel, string name, Vector2 position, BoostShop shop)
    {
        Sprite face = MenuPictures.Primary;
        Node n = UiBuild.Node(panel, name, new Vector2(face.width, face.height), position);
        UiBuild.Image(n, face, catchesPointer: true);
        // The Count label is also data: BoostShop.BuyBoost strips the "x" and parses the rest, so
        // "x3" buys three. Other wording here that does not parse as a number would stop the
        // purchase.
        Node count = UiBuild.Node(n, "Count", new Vector2(140f, 64f), new Vector2(-80f, 5f));
        Label size = UiBuild.Label(count, "x3", 48f, bold: true, outline: Palette.TitleOutline, outlineWidth: 4f);
        size.wrap = false;
        Node gem = UiBuild.Node(n, "Gem", new Vector2(44f, 44f), new Vector2(52f, 5f));
        UiBuild.Image(gem, HudArt.Board(GameArt.Gem(4)));
        Node price = UiBuild.Node(n, "Price", new Vector2(90f, 60f), new Vector2(122f, 5f));
        Label label = UiBuild.Label(price, "0", 42f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
        label.alignment = TextAnchor.MiddleLeft;
        label.wrap = false;
        // The click passes the button node rather than a size and price, so one listener serves
        // whichever booster SetBoost last wrote onto the labels.
        n.AddComponent<Button>().onClick.AddListener(() => shop.BuyBoost(n));
    }

    private static void BuildInfo(Node canvas)
    {
        // Reading order of the lines, independent of the enum's order; None is left out. A new
        // booster has to be added here to be listed.
        BoostType[] order =
        [
            BoostType.ExtraMoves, BoostType.ExtraTime, BoostType.Bomb, BoostType.Hand, BoostType.Random_color,
            BoostType.Packages, BoostType.Colorful_bomb, BoostType.Stripes,
        ];
        List<BoostProduct> products = Products();
        const float row = 104f;
        (Node root, Node panel) = Menu(canvas, MenuNames.BoostInfo, new Vector2(640f, 1060f), panelY: 20f);
        Heading(panel, "Title", "Boosters", 470f, size: 60f, margin: 160f);
        for (int i = 0; i < order.Length; i++)
        {
            BoostType type = order[i];
            // Eight lines run from y = 360 down to 360 - 7 * 104 = -368, each 96 high, which
            // leaves a gap of 8 between them.
            Node line = UiBuild.Node(panel, "Info" + type, new Vector2(580f, row - 8f), new Vector2(0f, 360f - i * row));
            Node picture = UiBuild.Node(line, "Icon", new Vector2(84f, 84f), new Vector2(-242f, 0f));
            UiBuild.Image(picture, BoostArt.Face);
            Node symbol = UiBuild.Node(picture, "Symbol", new Vector2(62f, 62f), Vector2.Zero);
            UiBuild.Image(symbol, BoostArt.Symbol(type)).preserveAspect = true;
            Label name = Text(UiBuild.Node(line, "Name", new Vector2(460f, 36f), new Vector2(48f, 26f)), Title(type), 30f, Gold);
            name.alignment = TextAnchor.MiddleLeft;
            name.wrap = false;
            // Indexed by the booster's value and not by i, since the lines stand in a different
            // order from the products.
            Label text = Text(UiBuild.Node(line, "Text", new Vector2(460f, 60f), new Vector2(48f, -16f)), products[(int)type].description, 22f, Soft);
            text.alignment = TextAnchor.MiddleLeft;
        }

        CloseButton(panel, root.GetComponent<AnimationManager>()!);
    }

    // A small blue "?" that opens the booster information.
    private static void InfoButton(Node panel, Vector2 position, AnimationManager menu)
    {
        Node n = UiBuild.Node(panel, "Info", new Vector2(64f, 64f), position);
        UiBuild.Image(n, BoostArt.Face, catchesPointer: true);
        Node mark = UiBuild.Stretched(n, "Text");
        Label label = UiBuild.Label(mark, "?", 40f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
        label.wrap = false;
        // The information opens through the menu that was passed in, so the same button works from
        // both the shop and the start menu.
        n.AddComponent<Button>().onClick.AddListener(() =>
        {
            menu.PlaySoundButton();
            menu.ShowInfo();
        });
    }
}
