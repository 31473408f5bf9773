/*
 * Builds the node trees for the settings, gem shop, booster offer, tutorial, reward and rate
 * menus, plus small parts that several menus use. Build, in the other half of this partial class,
 * calls each builder once with the menu canvas. A builder gets a hidden root and a panel from
 * Menu, fills the panel, then binds its buttons to the AnimationManager that Menu put on the root.
 * Positions are offsets from the parent's centre with y pointing up. Node names matter as much as
 * layout, because other code finds nodes by name or path.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation;
using Gemfall.Game.Presentation.Hud;
using Gemfall.Game.Presentation.Ui;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Meta;

// The menus around the level: settings, the gem shop, the tournament's booster offer, how to play, the reward
// notice and the rate dialog, with the small parts several menus share (the lives badge, the best-score ribbon).
internal static partial class MenuScreens
{
    /// <summary>What the gem shop says while its packs are not tied to a store.</summary>
    public const string StoreNotConnected = "The store is not open yet: a pack is noted, but no gems are charged or added.";

    /// <summary>
    /// Sound and Music share their handlers with the pause menu. Switch passes each handler the
    /// node of its own "off" mark, so the same method can serve both menus.
    /// </summary>
    private static void BuildSettings(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, MenuNames.Settings, new Vector2(560f, 480f));
        Heading(panel, "Title", "Settings", 170f);
        // Menu has already put an AnimationManager on the root through Controller, so the lookup
        // cannot come back null here. It has to stay after the Menu call.
        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        Switch(panel, "Sound", new Vector2(-110f, 40f), menu.SoundOff);
        Switch(panel, "Music", new Vector2(110f, 40f), menu.MusicOff);
        Pill(panel, "Done", "Done", primary: true, new Vector2(0f, -130f), menu.CloseMenu);
        CloseButton(panel, menu);
    }

    /// <summary>
    /// Lays out four packs whose count and price labels are left empty here. A press hands the
    /// whole pack node to menu.Buy, so the handler can tell from the node which pack was chosen.
    /// </summary>
    private static void BuildGemsShop(Node canvas)
    {
        // Tall enough for the video button under the note, shown while a video is in stock.
        (Node root, Node panel) = Menu(canvas, MenuNames.GemsShop, new Vector2(620f, 970f));
        Heading(panel, "Title", "Gem shop", 380f);
        AnimationManager menu = root.GetComponent<AnimationManager>()!;

        // The gems the player owns, on a tab under the title.
        Node owned = UiBuild.Node(panel, "Owned", new Vector2(230f, 64f), new Vector2(0f, 300f));
        UiBuild.Image(owned, HudArt.Well);
        Node gem = UiBuild.Node(owned, "Icon", new Vector2(48f, 48f), new Vector2(-70f, 0f));
        // Gem(4) is the picture for the currency throughout these menus: here, in the reward
        // notice, and beside the prices of the life refill and the continue offer.
        UiBuild.Image(gem, HudArt.Board(GameArt.Gem(4))).preserveAspect = true;
        CounterLabel(UiBuild.Node(owned, "Gems", new Vector2(120f, 56f), new Vector2(30f, 0f)), 40f);

        string[] names = ["A handful", "A pouch", "A chest", "A hoard"];
        // Counts from 1 because the nodes are named Pack1 to Pack4, while names is read at i - 1
        // and so needs four entries. The rows land at y = 195, 35, -125 and -285: each is 140 high
        // with a gap of 20.
        for (int i = 1; i <= 4; i++)
        {
            Node pack = UiBuild.Node(panel, "Pack" + i, new Vector2(540f, 140f), new Vector2(0f, 195f - (i - 1) * 160f));
            UiBuild.Image(pack, HudArt.Well);
            // More gems, a bigger heap.
            for (int g = 0; g < i; g++)
            {
                // Two gems to a row, with the second row 30 lower. Pack 4 gets (-205, 12), (-171,
                // 12), (-205, -18) and (-171, -18). A lone gem is moved down by 12, which puts it
                // at y = 0, level with the pack's centre.
                Node piece = UiBuild.Node(pack, "Gem" + g, new Vector2(64f, 64f), new Vector2(-205f + (g % 2) * 34f, 12f - (g / 2) * 30f + (i == 1 ? -12f : 0f)));
                // The remainder keeps the gem index within 0 to 5 and starts each heap on a
                // different gem: pack 1 shows 1, and pack 4 shows 4, 5, 0, 1.
                UiBuild.Image(piece, HudArt.Board(GameArt.Gem((g + i) % 6))).preserveAspect = true;
            }

            Label title = Text(UiBuild.Node(pack, "Name", new Vector2(220f, 44f), new Vector2(-20f, 28f)), names[i - 1], 30f, Soft);
            title.alignment = TextAnchor.MiddleLeft;
            Label count = UiBuild.Label(UiBuild.Node(pack, "Count", new Vector2(220f, 64f), new Vector2(-20f, -20f)), "", 50f, bold: true, outline: Palette.TitleOutline, outlineWidth: 4f);
            count.alignment = TextAnchor.MiddleLeft;
            count.wrap = false;

            // The button is made with an action that does nothing; the purchase is bound further
            // down, once the price is in place.
            Button buy = Pill(pack, "Buy", "", primary: true, new Vector2(170f, 0f), () => { });
            // The scale squashes the price inside the button too, so its size of 72 shows about 36
            // wide and 43 high in proportion.
            buy.node.localScale = new Vector2(0.5f, 0.6f);
            // The pill's own caption is switched off, since the separate Price label takes its
            // place on the face.
            buy.node.Find("Text")!.GetComponent<Label>()!.enabled = false;
            Node price = UiBuild.Stretched(buy.node, "Price");
            // The same inset as Pill gives its caption, so the price is centred on the visible
            // face and not on face plus shadow.
            price.stretchInset = new Vector4(UiArt.PillShadow, UiArt.PillShadow + 6, UiArt.PillShadow, UiArt.PillShadow);
            Label priceLabel = UiBuild.Label(price, "", 72f, bold: true, outline: Palette.TitleOutline, outlineWidth: 5f);
            priceLabel.wrap = false;
            // This local belongs to one pass of the loop, so each button keeps its own pack in its
            // listener.
            Node packNode = pack;
            buy.onClick.AddListener(() => menu.Buy(packNode));
        }

        // The note is a full sentence in a box 540 wide, so wrapping is turned on for it.
        Label note = Text(UiBuild.Node(panel, "Note", new Vector2(540f, 60f), new Vector2(0f, -385f)), StoreNotConnected, 24f, Soft);
        note.wrap = true;
        VideoButton(panel, menu, new Vector2(0f, -442f));
        CloseButton(panel, menu);
    }

    /// <summary>
    /// This menu gets no close button: of the controls built here, Play is the one bound to the
    /// menu's controller.
    /// </summary>
    private static void BuildOfferBooster(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, MenuNames.MenuOfferBooster, new Vector2(600f, 560f));
        Heading(panel, "Title", "Ready?", 220f);
        Text(UiBuild.Node(panel, "Text", new Vector2(500f, 150f), new Vector2(0f, 70f)), "Boosters picked before the match start on the board. No life is spent in a tournament.", 34f, Soft);
        // The three pre-level booster slots, filled by the booster icons when they are put here.
        for (int i = 1; i <= 3; i++)
        {
            // The factor (i - 2) spreads the three slots evenly around the centre, at x = -160, 0
            // and 160. The video buttons below use the same formula to stay under their slots.
            var at = new Vector2((i - 2) * 160f, -50f);
            UiBuild.Image(UiBuild.Node(panel, "BoostWell" + i, new Vector2(130f, 130f), at), HudArt.Well);
            UiBuild.Node(panel, "Boost" + i, new Vector2(130f, 130f), at);
        }

        // Under each slot, that slot's booster for a video: "Taken" (first child) once granted, the offer (second) until then.
        for (int i = 1; i <= 3; i++)
        {
            // The listener must capture this copy and not i. A for loop has one i for all its
            // passes, so i - 1 read at press time would be 3 for each button instead of 0, 1 or 2.
            int id = i - 1;
            Node video = UiBuild.Node(panel, "Video" + i, new Vector2(150f, 56f), new Vector2((i - 2) * 160f, -140f));
            UiBuild.Image(video, MenuPictures.Secondary, catchesPointer: true);
            Node taken = UiBuild.Stretched(video, "Taken");
            UiBuild.Label(taken, "Yours!", 28f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f).wrap = false;
            // Hidden at the start so that only the offer shows. Both labels stretch over the same
            // button and would overlap if they were active together.
            taken.SetActive(false);
            Label offer = UiBuild.Label(UiBuild.Stretched(video, "Offer"), "▶ Free", 28f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
            offer.wrap = false;
            // ShowVideoForBooster is a static delegate, read at press time. While nothing is
            // assigned to it, a press does nothing.
            video.AddComponent<Button>().onClick.AddListener(() => AnimationManager.ShowVideoForBooster?.Invoke(id));
        }

        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        Pill(panel, "Play", "Play", primary: true, new Vector2(0f, -230f), menu.Play);
    }

    /// <summary>
    /// Three lesson cards, 220 high, sit at y = 290, 40 and -210, which leaves 30 between them.
    /// Picture positions are relative to the card, so a card can be moved without touching its
    /// pictures.
    /// </summary>
    private static void BuildTutorial(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, MenuNames.Tutorial, new Vector2(640f, 1000f));
        Heading(panel, "Title", "How to play", 430f);
        AnimationManager menu = root.GetComponent<AnimationManager>()!;

        Node swap = Lesson(panel, "Swap", 290f, "Swap two gems side by side to line up three or more of one colour.");
        // The four pictures form a real move: a row of 1, 1, 3 with another 1 under the 3.
        // Swapping the right-hand pair completes three of gem 1, so changing one index breaks the
        // example.
        Picture(swap, GameArt.Gem(1), new Vector2(-240f, 25f), 58f);
        Picture(swap, GameArt.Gem(1), new Vector2(-182f, 25f), 58f);
        Picture(swap, GameArt.Gem(3), new Vector2(-124f, 25f), 58f);
        Picture(swap, GameArt.Gem(1), new Vector2(-124f, -35f), 58f);
        // The arrow's y of -5 is halfway between the two gems to be swapped, at 25 and -35, and it
        // stands just to their right.
        Arrow(swap, new Vector2(-78f, -5f));

        Node specials = Lesson(panel, "Specials", 40f, "Four in a line make a striped gem, an L or T a package, five in a line a colour bomb.");
        Picture(specials, GameArt.Striped(0, horizontal: true), new Vector2(-240f, 0f), 60f);
        Picture(specials, GameArt.Package(2), new Vector2(-172f, 0f), 60f);
        Picture(specials, GameArt.Bomb, new Vector2(-104f, 0f), 60f);

        Node goals = Lesson(panel, "Goals", -210f, "Reach the level's goal before the moves or the time run out. More points, more stars.");
        Picture(goals, GameArt.Ice, new Vector2(-240f, 0f), 58f);
        Picture(goals, GameArt.Ingredient(1), new Vector2(-174f, 0f), 58f);
        Node star = UiBuild.Node(goals, "Star", new Vector2(60f, 60f), new Vector2(-108f, 0f));
        UiBuild.Image(star, HudArt.StarLit).preserveAspect = true;

        // Opened from a paused level, its button plays on; anywhere else it only closes.
        Pill(panel, "Play", "Got it", primary: true, new Vector2(0f, -400f), () =>
        {
            // The menu closes first, so the check below sees the game status as CloseMenu leaves
            // it. With no board, the pattern fails and the press only closes.
            menu.CloseMenu();
            if (Board.LevelManager.THIS is { gameStatus: Board.GameState.WaitAfterClose or Board.GameState.Pause })
            {
                menu.PlayTutorial();
            }
        });
    }

    private static void BuildReward(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, MenuNames.Reward, new Vector2(540f, 520f));
        Heading(panel, "Title", "Reward!", 190f);
        // Lifes and Gems are centred on the same point and both leave here active, so they overlap
        // unless one is hidden. Each caption is a child of its picture and disappears along with
        // it.
        Node lifes = UiBuild.Node(panel, "Lifes", new Vector2(200f, 200f), new Vector2(0f, 40f));
        UiBuild.Image(lifes, MenuPictures.Heart).preserveAspect = true;
        Text(UiBuild.Node(lifes, "Text", new Vector2(440f, 50f), new Vector2(0f, -125f)), "Your lives are full again", 34f, Soft);
        Node gems = UiBuild.Node(panel, "Gems", new Vector2(180f, 180f), new Vector2(0f, 40f));
        UiBuild.Image(gems, HudArt.Board(GameArt.Gem(4))).preserveAspect = true;
        Text(UiBuild.Node(gems, "Text", new Vector2(440f, 50f), new Vector2(0f, -125f)), "Gems added to your purse", 34f, Soft);
        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        Pill(panel, "Ok", "Great", primary: true, new Vector2(0f, -180f), menu.CloseMenu);
        CloseButton(panel, menu);
    }

    private static void BuildRate(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, "Rate", new Vector2(560f, 560f));
        Heading(panel, "Title", "Enjoying Gemfall?", 220f);
        for (int i = 1; i <= 5; i++)
        {
            // The five stars run from x = -172 to 172 in steps of 86. They are plain pictures
            // without listeners; rating goes through the button below.
            Node star = UiBuild.Node(panel, "Star" + i, new Vector2(76f, 76f), new Vector2((i - 3) * 86f, 120f));
            UiBuild.Image(star, HudArt.StarLit).preserveAspect = true;
        }

        Text(UiBuild.Node(panel, "Text", new Vector2(480f, 90f), new Vector2(0f, 30f)), "A few stars from you help other players find us.", 32f, Soft);
        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        // Rate does two things, so it needs its own lambda: it starts the rating and then closes
        // the menu. Later only closes.
        Pill(panel, "Rate", "Rate", primary: true, new Vector2(0f, -80f), () =>
        {
            menu.GoRate();
            menu.CloseMenu();
        });
        Pill(panel, "Later", "Later", primary: false, new Vector2(0f, -200f), menu.CloseMenu);
    }

    // The player's lives: a heart with the count in it, on a tab at the menu's edge.
    private static void LivesBadge(Node panel, Vector2 position)
    {
        Node badge = UiBuild.Node(panel, "LifesBadge", new Vector2(170f, 64f), position);
        UiBuild.Image(badge, HudArt.Tab);
        Node heart = UiBuild.Node(badge, "Heart", new Vector2(70f, 70f), new Vector2(-60f, 2f));
        UiBuild.Image(heart, MenuPictures.Heart).preserveAspect = true;
        // The count is a child of the heart and not of the badge, so it stays centred when the
        // heart is moved.
        CounterLabel(UiBuild.Node(heart, "Lifes", new Vector2(70f, 60f), new Vector2(0f, 2f)), 34f);
        Label caption = UiBuild.Label(UiBuild.Node(badge, "Caption", new Vector2(90f, 50f), new Vector2(30f, 1f)), "LIVES", 26f, bold: true, outline: HudArt.Outline, outlineWidth: 2f);
        caption.wrap = false;
    }

    // The stored best score of the level, on a ribbon under the start menu.
    private static void BestScoreRibbon(Node panel, Vector2 position)
    {
        Node board = UiBuild.Node(panel, "Leadboard", new Vector2(380f, 64f), position);
        UiBuild.Image(board, HudArt.Well);
        board.AddComponent<Offlineleadboard>();
        Label caption = UiBuild.Label(UiBuild.Node(board, "Caption", new Vector2(190f, 50f), new Vector2(-80f, 0f)), "BEST SCORE", 26f, bold: true);
        caption.color = Gold;
        caption.alignment = TextAnchor.MiddleRight;
        caption.wrap = false;
        Node slot = UiBuild.Node(board, "Slot", new Vector2(150f, 56f), new Vector2(100f, 0f));
        // The score starts empty and without wrapping, left-aligned in its slot so that it grows
        // away from the caption, which is right-aligned.
        Label score = UiBuild.Label(UiBuild.Node(slot, "Score", new Vector2(150f, 56f), Vector2.Zero), "", 38f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
        score.alignment = TextAnchor.MiddleLeft;
        score.wrap = false;
    }

    // The round "?" button that opens how to play.
    private static void InfoButton(Node panel, AnimationManager menu)
    {
        // The centre lies 30 in from the panel's top left corner, at (-250, 290) on the 560 by 640
        // pause panel. With a half size of 36 the button sticks out 6 past both edges.
        Node n = UiBuild.Node(panel, "Info", new Vector2(72f, 72f), new Vector2(-panel.size.X / 2f + 30f, panel.size.Y / 2f - 30f));
        UiBuild.Image(n, MenuPictures.Info, catchesPointer: true);
        n.AddComponent<Button>().onClick.AddListener(menu.Info);
    }

    // A video button: hidden by every menu that has one while video rewards are not offered.
    private static void VideoButton(Node panel, AnimationManager menu, Vector2 position)
    {
        // The face comes at one fixed size, so the button is made smaller by scaling the node,
        // which shrinks its caption as well.
        Button video = Pill(panel, "Video", "Watch a video", primary: false, position, menu.ShowAds);
        video.node.localScale = new Vector2(0.6f, 0.6f);
        video.node.SetActive(false);
    }

    /// <summary>
    /// Makes a label whose text comes from a Counter_ on the same node. It starts empty, and the
    /// component is handed the label directly instead of having to look for it.
    /// </summary>
    private static void CounterLabel(Node node, float size)
    {
        Label label = UiBuild.Label(node, "", size, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
        label.wrap = false;
        node.AddComponent<Counter_>().txt = label;
    }

    // One lesson of how to play: its pictures on the left, its sentence on the right.
    private static Node Lesson(Node panel, string name, float y, string text)
    {
        // Returned so that the caller can add pictures in the card's own coordinates. The text box
        // spans x = -30 to 280, so pictures have to stay left of -30 to keep clear of the
        // sentence.
        Node lesson = UiBuild.Node(panel, name, new Vector2(580f, 220f), new Vector2(0f, y));
        UiBuild.Image(lesson, HudArt.Well);
        Label label = Text(UiBuild.Node(lesson, "Text", new Vector2(310f, 200f), new Vector2(125f, 0f)), text, 30f, Title);
        label.alignment = TextAnchor.MiddleLeft;
        label.wrap = true;
        return lesson;
    }

    /// <summary>
    /// Pictures share one node name, so a lookup by name cannot tell them apart. The art is fitted
    /// into a square without being stretched.
    /// </summary>
    private static void Picture(Node parent, string art, Vector2 position, float size)
    {
        Node n = UiBuild.Node(parent, "Picture", new Vector2(size, size), position);
        UiBuild.Image(n, HudArt.Board(art)).preserveAspect = true;
    }

    /// <summary>
    /// The arrow is a text character in a label, not a sprite, so its size is a font size.
    /// </summary>
    private static void Arrow(Node parent, Vector2 position)
    {
        Label label = UiBuild.Label(UiBuild.Node(parent, "Arrow", new Vector2(60f, 60f), position), "↕", 48f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
        label.color = Gold;
    }
}
