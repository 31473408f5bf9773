/*
 * Turns code into the menu layer of a level: Build makes the canvas, calls one builder per menu,
 * then attaches the components that work across menus. Most builders start from Menu, which gives
 * a hidden root with shade, animation and controller plus a panel named "Image" that pops in; the
 * continue offer and the target banner put their own trees and clips together. Small helpers such
 * as Heading, Pill, GoalRow and Caption make the repeated parts. The class keeps no changing
 * state: all that lasts is in the nodes, and behaviours such as GoalDescription and LifeShop
 * refresh their labels when a menu is enabled.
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

/// <summary>
/// Builds the menus of a level from start to end, hidden until the flow opens them by name: the start menu, the
/// win and failure screens, the continue offer and the pause menu on a menu layer of their own (above the level
/// screen's banners), and the target banner on the level screen.
/// </summary>
internal static partial class MenuScreens
{
    /// <summary>Draw order of the menu layer: over the level screen and its banners.</summary>
    public const int SortingOrder = 20;

    /// <summary>How long a menu takes to pop open.</summary>
    public const float OpenSeconds = 0.35f;

    /// <summary>How long the target banner stays up before the board is built.</summary>
    public const float PrePlaySeconds = 2f;

    /// <summary>Where in its clip the continue offer stops to wait for the player.</summary>
    public const float PreFailedWaitAt = 0.4f;

    /// <summary>Length of the continue offer's clip: it shrinks away after the wait.</summary>
    public const float PreFailedSeconds = 0.7f;

    /// <summary>
    /// Title colours the main figures and row texts, Soft the explaining sentences, and Gold the
    /// small captions.
    /// </summary>
    private static readonly Color Title = Color.white;
    internal static readonly Color Soft = Color.FromHex("#CDBBFF");
    internal static readonly Color Gold = Color.FromHex("#FFE27A");

    /// <summary>Builds the menus in <paramref name="world"/>; the target banner goes onto <paramref name="levelCanvas"/>.</summary>
    public static Node Build(World world, Node levelCanvas)
    {
        // Both arguments are checked before the first node is made, so a null leaves no half-built
        // canvas in the world.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levelCanvas);
        Node canvas = UiBuild.Canvas(world, Menus.GlobalCanvas, SortingOrder);
        BuildMenuPlay(canvas);
        BoostMenus.Build(canvas);
        BuildMenuComplete(canvas);
        BuildMenuFailed(canvas);
        BuildPreFailed(canvas);
        BuildMenuPause(canvas);
        BuildLiveShop(canvas);
        BuildSettings(canvas);
        BuildTutorial(canvas);
        BuildOfferBooster(canvas);
        BuildGemsShop(canvas);
        BuildReward(canvas);
        BuildRate(canvas);
        // The banner hangs on the level canvas, so it is not part of the returned node: hiding or
        // removing that canvas leaves the banner alone.
        BuildPrePlay(levelCanvas);
        // These two are attached after the menus, so the canvas already holds its finished
        // children when they arrive.
        MenuStack.AddTo(canvas);
        canvas.AddComponent<GoalAtStart>();
        return canvas;
    }

    /// <summary>
    /// The start menu's texts are filled by GoalDescription, while the badge and ribbon outside the
    /// panel come from helpers placed by the panel's size.
    /// </summary>
    private static void BuildMenuPlay(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, MenuNames.MenuPlay, new Vector2(600f, 660f));
        // It sits on the root, which is still inactive, so its OnEnable runs when the menu opens
        // and not now. By then both label fields below are set; it skips a label that is null.
        var goal = root.AddComponent<GoalDescription>();
        // GoalDescription writes "Level " and the chosen number over this text each time the menu
        // is enabled.
        goal.title = Heading(panel, "Level", "Level 1", 270f);
        Stars(panel, 150f);
        goal.description = Text(UiBuild.Node(panel, "Goal", new Vector2(520f, 120f), new Vector2(0f, -10f)), "", 40f, Soft);
        Text(UiBuild.Node(panel, "GoalCaption", new Vector2(520f, 50f), new Vector2(0f, 60f)), "GOAL", 30f, Gold);
        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        Pill(panel, "Play", "Play", primary: true, new Vector2(0f, -220f), menu.Play);
        BoostMenus.AddPreLevelIcons(panel, -112f);
        CloseButton(panel, menu);
        // On the 600 by 660 panel this gives (-190, 342). The badge is 64 high, so it reaches from
        // 310 to 374 and straddles the panel's top edge at 330.
        LivesBadge(panel, new Vector2(-panel.size.X / 2f + 110f, panel.size.Y / 2f + 12f));
        // The centre is 50 below the panel's bottom edge, at y = -380. With a height of 64 the
        // ribbon starts 18 under the panel.
        BestScoreRibbon(panel, new Vector2(0f, -panel.size.Y / 2f - 50f));
    }

    /// <summary>
    /// The lit stars, the final score and the "Finished" line are not decided here: the stars and
    /// the line are built hidden and the score begins at 0.
    /// </summary>
    private static void BuildMenuComplete(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, MenuNames.MenuComplete, new Vector2(600f, 660f));
        Heading(panel, "Title", "Level complete!", 270f);
        Presentation.Effects.WinCelebration.Build(panel, new Vector2(0f, 140f));
        Stars(panel, 130f);
        Text(UiBuild.Node(panel, "ScoreCaption", new Vector2(400f, 50f), new Vector2(0f, 10f)), "SCORE", 30f, Gold);
        Label score = Text(UiBuild.Node(panel, "Score", new Vector2(480f, 90f), new Vector2(0f, -50f)), "0", 72f, Title);
        score.outlineColor = Palette.TitleOutline;
        score.outlineWidth = 4f;
        // The score counts up in digits written into the label's own room.
        score.ReserveText(Label.DigitsLength);
        // Shown on the win screen of the last level only.
        Text(UiBuild.Node(panel, "Finished", new Vector2(520f, 60f), new Vector2(0f, -125f)), "You have finished every level!", 32f, Gold)
            .node.SetActive(false);
        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        // Next and the close button are bound to different controller methods, so leaving by the
        // cross is not the same as going on.
        Pill(panel, "Next", "Next", primary: true, new Vector2(0f, -220f), menu.Next);
        CloseButton(panel, menu);
    }

    /// <summary>
    /// Retry keeps the node name "Play" and the handler of the start menu's button, with only the
    /// caption changed. Map runs the same CloseMenu as the cross, unlike the pause menu, which has
    /// a BackToMap of its own.
    /// </summary>
    private static void BuildMenuFailed(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, MenuNames.MenuFailed, new Vector2(600f, 660f));
        Heading(panel, "Title", "Level failed", 270f);
        // On this screen mark 1 is the level goal and mark 2 the score.
        GoalRow(panel, "Goal", "Level goal", 1, new Vector2(0f, 120f));
        GoalRow(panel, "ScoreGoal", "First star", 2, new Vector2(0f, 30f));
        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        Pill(panel, "Play", "Retry", primary: true, new Vector2(0f, -120f), menu.Play);
        Pill(panel, "Map", "Map", primary: false, new Vector2(0f, -245f), menu.CloseMenu);
        CloseButton(panel, menu);
    }

    /// <summary>
    /// Uses MenuRoot and not Menu, so there is no "Image" panel and no opening clip yet. The clip
    /// is made at the end, once the parts it moves exist under the names it uses.
    /// </summary>
    private static void BuildPreFailed(Node canvas)
    {
        // The offer's parts sit directly on the menu (its buttons and banner are found from there); each pops on its own.
        Node root = MenuRoot(canvas, MenuNames.PreFailed);
        Node back = UiBuild.Node(root, "Back", new Vector2(600f, 700f), new Vector2(0f, 20f));
        UiBuild.Image(back, MenuPictures.Panel);
        Heading(back, "Title", "Keep going?", 290f);

        Node banner = UiBuild.Node(root, "Banner", new Vector2(520f, 220f), new Vector2(0f, 170f));
        Text(UiBuild.Node(banner, "Caption", new Vector2(500f, 60f), new Vector2(0f, 70f)), "You were so close!", 38f, Soft);
        // The rows and their marks hang under Banner, so they grow and shrink with it and need no
        // animation tracks of their own.
        Node targets = UiBuild.Node(banner, "Targets", new Vector2(520f, 160f), new Vector2(0f, -40f));
        // Reversed from the failure screen: mark 1 is the score, mark 2 the level goal.
        GoalRow(targets, "ScoreGoal", "First star", 1, new Vector2(0f, 40f));
        GoalRow(targets, "Goal", "Level goal", 2, new Vector2(0f, -40f));

        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        PreFailed offer = root.AddComponent<PreFailed>();
        // The handler needs the button's own node, which exists only after Pill returns. The
        // button is therefore made with an empty action and gets its real listener on the next
        // line.
        Button buy = Pill(root, "Buy", "", primary: true, new Vector2(0f, -90f), () => { });
        buy.onClick.AddListener(() => menu.BuyFailed(buy.node));
        Node text = buy.node.Find("Text")!;
        // Only the label component is switched off. The node must stay active, because the
        // captions made below are its children and would vanish with it.
        text.GetComponent<Label>()!.enabled = false;
        offer.buyButton = buy.node;
        // The index carries meaning: 0 is the offer of moves and 1 the offer of time. Both
        // captions fill the same space on the button, so only one can be readable at once.
        offer.buyButtons[0] = Caption(text, "Moves", "+5 moves");
        offer.buyButtons[1] = Caption(text, "Time", "+30 seconds");
        Node gem = UiBuild.Node(buy.node, "Gem", new Vector2(40f, 40f), new Vector2(110f, 3f));
        UiBuild.Image(gem, HudArt.Board(GameArt.Gem(4)));
        Node price = UiBuild.Node(buy.node, "Price", new Vector2(80f, 56f), new Vector2(160f, 3f));
        Label priceLabel = UiBuild.Label(price, "12", 40f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
        priceLabel.alignment = TextAnchor.MiddleLeft;
        priceLabel.wrap = false;

        Pill(root, "GiveUp", "No thanks", primary: false, new Vector2(0f, -220f), menu.GiveUp);
        Node video = UiBuild.Node(root, "Video", new Vector2(100f, 100f), new Vector2(0f, -330f));
        video.SetActive(false);

        // The clip is stored under OpenClip, the same name Menu uses, so this menu opens by the
        // same clip name as the others.
        var clip = new AnimationClip(AnimationManager.OpenClip);
        foreach (string path in new[] { "Back", "Banner", "Buy", "GiveUp" })
        {
            // Each part grows from half size to 1.06 at 0.245 s and settles at 1 by 0.35 s. The
            // key at 0.4 s repeats the full size; without it the shrinking towards 0.7 s would
            // already begin at 0.35 s, before the wait.
            clip.Track(TrackProperty.Scale, path)
                .Key(0f, new Vector2(0.5f, 0.5f))
                .Key(OpenSeconds * 0.7f, new Vector2(1.06f, 1.06f), Ease.OutBack)
                .Key(OpenSeconds, Vector2.One, Ease.InOutSine)
                .Key(PreFailedWaitAt, Vector2.One)
                .Key(PreFailedSeconds, new Vector2(0.2f, 0.2f), Ease.InBack);
        }

        // The menu is fully visible at 0.21 s, stays so through the wait at 0.4 s and fades out
        // with the shrinking parts by 0.7 s.
        clip.Track(TrackProperty.Alpha)
            .Key(0f, 0f).Key(OpenSeconds * 0.6f, 1f, Ease.OutQuad)
            .Key(PreFailedWaitAt, 1f).Key(PreFailedSeconds, 0f, Ease.InQuad);
        // The event shares its time with the keys that hold full size and full alpha, so the
        // player decides on a still, complete picture. Move them together by changing
        // PreFailedWaitAt.
        clip.Event(PreFailedWaitAt, "WaitForGiveUp", menu.WaitForGiveUp);
        clip.length = PreFailedSeconds;
        // MenuRoot gave the root an Animation without a clip, so the component is there and the
        // clip only has to be added.
        root.GetComponent<Animation>()!.AddClip(clip);
    }

    private static void BuildMenuPause(Node canvas)
    {
        (Node root, Node panel) = Menu(canvas, MenuNames.MenuPause, new Vector2(560f, 640f));
        Heading(panel, "Title", "Paused", 250f);
        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        Switch(panel, "Sound", new Vector2(-110f, 130f), menu.SoundOff);
        Switch(panel, "Music", new Vector2(110f, 130f), menu.MusicOff);
        // Continue calls the same menu.Play as the buttons of the start menu, the failure screen
        // and the booster offer. A change to that method reaches all four.
        Pill(panel, "Play", "Continue", primary: true, new Vector2(0f, -20f), menu.Play);
        Pill(panel, "BackToMap", "Back to map", primary: false, new Vector2(0f, -160f), menu.BackToMap);
        InfoButton(panel, menu);
    }

    /// <summary>
    /// Title, offer text, timer and refill button are kept up to date by LifeShop, which finds most
    /// of them by paths such as "Image/Title" and "Image/BuyLife". Renaming these nodes makes its
    /// lookups miss without an error.
    /// </summary>
    private static void BuildLiveShop(Node canvas)
    {
        // Room under the refill for the video button, shown while a video is in stock.
        (Node root, Node panel) = Menu(canvas, MenuNames.LiveShop, new Vector2(560f, 620f));
        // The title and the sentence below match what LifeShop.Texts returns for zero lives.
        // LifeShop replaces them when lives are left, for example with "More lives" at 3 of 5.
        Heading(panel, "Title", "Out of lives", 220f);
        LivesBadge(panel, new Vector2(0f, 135f));
        Label timerCaption = Text(UiBuild.Node(panel, "TimerCaption", new Vector2(400f, 40f), new Vector2(0f, 75f)), "NEXT LIFE IN", 28f, Gold);
        Label timer = Text(UiBuild.Node(panel, "Timer", new Vector2(300f, 60f), new Vector2(0f, 35f)), "", 48f, Title);
        timer.outlineColor = Palette.TitleOutline;
        timer.outlineWidth = 3f;
        timer.wrap = false;
        Text(UiBuild.Node(panel, "Text", new Vector2(480f, 100f), new Vector2(0f, -45f)), "Get all your lives back now, or wait for them to refill.", 32f, Soft);
        AnimationManager menu = root.GetComponent<AnimationManager>()!;
        // The root is inactive while the shop is built, so LifeShop's OnEnable waits until the
        // menu opens and finds its timer fields already set.
        LifeShop shop = root.AddComponent<LifeShop>();
        (shop.timer, shop.timerCaption) = (timer, timerCaption.node);
        Button buy = Pill(panel, "BuyLife", "", primary: true, new Vector2(0f, -165f), () => { });
        // Bound after creation because the handler is passed the button's own node. LifeShop hides
        // this button when lives are full or in-app purchases are off.
        buy.onClick.AddListener(() => menu.BuyLife(buy.node));
        Node text = buy.node.Find("Text")!;
        // The pill's own label is off but its node stays active, since the Refill caption hangs
        // from it.
        text.GetComponent<Label>()!.enabled = false;
        Caption(text, "Refill", "Refill");
        Node gem = UiBuild.Node(buy.node, "Gem", new Vector2(40f, 40f), new Vector2(110f, 3f));
        UiBuild.Image(gem, HudArt.Board(GameArt.Gem(4)));
        Node price = UiBuild.Node(buy.node, "Price", new Vector2(80f, 56f), new Vector2(160f, 3f));
        // LifeShop.OnEnable writes CostIfRefill over this text through the path
        // "Image/BuyLife/Price", so a new price belongs in that field and not here.
        Label priceLabel = UiBuild.Label(price, "12", 40f, bold: true, outline: Palette.TitleOutline, outlineWidth: 3f);
        priceLabel.alignment = TextAnchor.MiddleLeft;
        priceLabel.wrap = false;
        VideoButton(panel, menu, new Vector2(0f, -258f));
        CloseButton(panel, menu);
    }

    // A sound or music switch: a small blue button with its name and, while the channel is off, a cross over it.
    private static void Switch(Node panel, string name, Vector2 position, Action<Node> toggle)
    {
        // The switch is built at the full size of the button face and then scaled to 0.52, so the
        // sizes inside it are before scaling: the caption's 64 shows as about 33.
        Sprite face = MenuPictures.Secondary;
        Node n = UiBuild.Node(panel, name, new Vector2(face.width, face.height), position);
        n.localScale = new Vector2(0.52f, 0.52f);
        UiBuild.Image(n, face, catchesPointer: true);
        Node text = UiBuild.Stretched(n, "Text");
        text.stretchInset = new Vector4(UiArt.PillShadow, UiArt.PillShadow + 6, UiArt.PillShadow, UiArt.PillShadow);
        Label label = UiBuild.Label(text, name, 64f, bold: true, outline: Palette.TitleOutline, outlineWidth: 5f);
        label.wrap = false;
        // The mark's centre lies 30 in from the face's top right corner, and its name is the
        // switch's name plus "Off", such as "SoundOff".
        Node off = UiBuild.Node(n, name + "Off", new Vector2(90f, 90f), new Vector2(face.width / 2f - 30f, face.height / 2f - 30f));
        UiBuild.Image(off, MenuPictures.Muted);
        off.SetActive(false);
        // The mark starts hidden and is passed to the handler on each press, so the handler can
        // show or hide it without a lookup.
        n.AddComponent<Button>().onClick.AddListener(() => toggle(off));
    }

    /// <summary>
    /// Builds its root by hand and not through MenuRoot, because this shade does not catch the
    /// pointer: the banner shows itself for two seconds and has no buttons.
    /// </summary>
    private static void BuildPrePlay(Node levelCanvas)
    {
        var root = UiBuild.Node(levelCanvas, MenuNames.PrePlay, new Vector2(720f, 1280f), Vector2.Zero);
        // Switched off before Controller adds the animation and its manager, so building the
        // banner does not start it.
        root.SetActive(false);
        UiBuild.Image(root, MenuPictures.Shade);
        Node panel = UiBuild.Node(root, "Image", new Vector2(600f, 340f), new Vector2(0f, 40f));
        UiBuild.Image(panel, MenuPictures.Panel);
        Heading(panel, "Title", "Goal", 120f);

        PrePlay goal = root.AddComponent<PrePlay>();
        goal.pictures = GoalSlot.GamePictures();

        Node items = UiBuild.Node(panel, "Items", new Vector2(500f, 120f), new Vector2(0f, -40f));
        for (int k = 0; k < 2; k++)
        {
            Node slot = UiBuild.Node(items, k == 0 ? "Ingr1" : "Ingr2", new Vector2(96f, 96f), new Vector2(k == 0 ? -74.37f : 50.1f, 0f));
            // The image gets no sprite here. The slot only reserves the place and a count label
            // for one ingredient.
            Image icon = slot.AddComponent<Image>();
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            Count(slot, new Vector2(80f, -30f));
        }

        // The ingredient, block and score parts are all centred at (0, -40) on the panel, so they
        // cover one another unless just one is shown.
        goal.ingrObject = items;
        goal.blocksObject = GoalPart(panel, "Blocks", HudArt.Board(GameArt.Ice));
        goal.scoreTargetObject = GoalPart(panel, "ScoreGoal", HudArt.StarLit);

        var clip = new AnimationClip(AnimationManager.OpenClip);
        // The panel grows from 0.4 to 1.08 at 0.245 s and rests at full size from 0.35 s. The key
        // at 1.6 s holds it there, and it then swells to 1.2 by 2 s while it fades.
        clip.Track(TrackProperty.Scale, "Image")
            .Key(0f, new Vector2(0.4f, 0.4f))
            .Key(OpenSeconds * 0.7f, new Vector2(1.08f, 1.08f), Ease.OutBack)
            .Key(OpenSeconds, Vector2.One, Ease.InOutSine)
            .Key(PrePlaySeconds * 0.8f, Vector2.One)
            .Key(PrePlaySeconds, new Vector2(1.2f, 1.2f), Ease.InQuad);
        // The empty path is the banner's root with its shade and "Image" is the panel; both get
        // the same fade, in by 0.21 s and out from 1.6 s to 2 s.
        foreach (string path in new[] { "", "Image" })
        {
            clip.Track(TrackProperty.Alpha, path)
                .Key(0f, 0f).Key(OpenSeconds * 0.6f, 1f, Ease.OutQuad)
                .Key(PrePlaySeconds * 0.8f, 1f).Key(PrePlaySeconds, 0f, Ease.InQuad);
        }

        clip.length = PrePlaySeconds;
        Controller(root, clip);
    }

    // A full-screen menu: a shade that takes the pointer, a panel "Image" that pops in, its controller.
    internal static (Node Root, Node Panel) Menu(Node canvas, string name, Vector2 size, float panelY = 40f)
    {
        Node root = MenuRoot(canvas, name);
        // The name "Image" is fixed: the tracks below address the panel by it, and so do lookups
        // such as LifeShop's "Image/Title".
        Node panel = UiBuild.Node(root, "Image", size, new Vector2(0f, panelY));
        UiBuild.Image(panel, MenuPictures.Panel, catchesPointer: true);
        var clip = new AnimationClip(AnimationManager.OpenClip);
        // Starts at half size, overshoots to 1.06 at 0.245 s and settles at 1 by 0.35 s. There are
        // no closing keys, so the clip ends with the menu fully open.
        clip.Track(TrackProperty.Scale, "Image")
            .Key(0f, new Vector2(0.5f, 0.5f))
            .Key(OpenSeconds * 0.7f, new Vector2(1.06f, 1.06f), Ease.OutBack)
            .Key(OpenSeconds, Vector2.One, Ease.InOutSine);
        clip.Track(TrackProperty.Alpha).Key(0f, 0f).Key(OpenSeconds * 0.6f, 1f, Ease.OutQuad);
        // The panel reaches full alpha at 0.175 s, a little before the root at 0.21 s.
        clip.Track(TrackProperty.Alpha, "Image").Key(0f, 0f).Key(OpenSeconds * 0.5f, 1f, Ease.OutQuad);
        clip.length = OpenSeconds;
        root.GetComponent<Animation>()!.AddClip(clip);
        return (root, panel);
    }

    /// <summary>
    /// Returns an inactive root with a shade, an animation and its manager, but no clip. The caller
    /// has to add one named OpenClip after building the parts it moves.
    /// </summary>
    private static Node MenuRoot(Node canvas, string name)
    {
        Node root = UiBuild.Node(canvas, name, new Vector2(720f, 1280f), Vector2.Zero);
        // Hidden before its controller comes, so building a menu does not open it.
        root.SetActive(false);
        // The shade takes every press, so nothing under an open menu can be touched.
        UiBuild.Image(root, MenuPictures.Shade, catchesPointer: true);
        Controller(root, null);
        return root;
    }

    /// <summary>
    /// The clip may be null when the caller adds it later. The manager is added last, so the
    /// Animation is already on the node when it arrives.
    /// </summary>
    private static void Controller(Node root, AnimationClip? clip)
    {
        // Menus open while the game is paused too, so they run on real time.
        var animation = root.AddComponent<Animation>();
        animation.useUnscaledTime = true;
        if (clip is not null) animation.AddClip(clip);
        root.AddComponent<AnimationManager>();
    }

    /// <summary>
    /// The label is as wide as the panel less the margin, for example 600 - 120 = 480. Wrapping is
    /// off and best fit on, so a long heading gets smaller type and not a second line.
    /// </summary>
    internal static Label Heading(Node panel, string name, string text, float y, float size = 64f, float margin = 120f)
    {
        Node n = UiBuild.Node(panel, name, new Vector2(panel.size.X - margin, 90f), new Vector2(0f, y));
        Label label = UiBuild.Label(n, text, size, bold: true, outline: Palette.TitleOutline, outlineWidth: 5f);
        label.wrap = false;
        label.bestFit = true;
        return label;
    }

    /// <summary>
    /// Plain bold text without an outline. Wrapping and alignment keep the label's defaults, and
    /// callers that need others set them on the returned label.
    /// </summary>
    internal static Label Text(Node node, string text, float size, Color colour)
    {
        Label label = UiBuild.Label(node, text, size, bold: true);
        label.color = colour;
        return label;
    }

    // The three stars: dark slots always shown, lit marks "Star1".."Star3" over them, the middle one raised.
    private static void Stars(Node panel, float y)
    {
        for (int i = 1; i <= 3; i++)
        {
            // Puts the stars at x = -150, 0 and 150; the middle one is 130 wide instead of 110 and
            // sits 16 higher.
            float x = (i - 2) * 150f;
            float size = i == 2 ? 130f : 110f;
            var position = new Vector2(x, y + (i == 2 ? 16f : 0f));
            // The dark slot is made before the lit star at the same position, so the lit one is
            // drawn over it.
            Node slot = UiBuild.Node(panel, "StarSlot" + i, new Vector2(size, size), position);
            UiBuild.Image(slot, HudArt.StarDark);
            Node lit = UiBuild.Node(panel, "Star" + i, new Vector2(size, size), position);
            UiBuild.Image(lit, HudArt.StarLit);
            lit.AddComponent<StarPop>();
            // Lit stars start hidden, so a menu opens with dark slots until stars are switched on
            // by name.
            lit.SetActive(false);
        }
    }

    // A goal line with its check mark and cross: "TargetCheck{n}" and "TargetUnCheck{n}" next to the text.
    private static void GoalRow(Node parent, string name, string text, int n, Vector2 position)
    {
        // The number n only goes into the names of the marks. It carries no fixed meaning, as the
        // failure screen and the continue offer number the same two goals the other way round.
        Node row = UiBuild.Node(parent, name, new Vector2(440f, 70f), position);
        Label label = Text(UiBuild.Node(row, "Text", new Vector2(340f, 60f), new Vector2(40f, 0f)), text, 38f, Title);
        label.alignment = TextAnchor.MiddleLeft;
        // The marks are looked up from the menu's panel, so they are its direct children, placed on the row.
        Node check = UiBuild.Node(parent, "TargetCheck" + n, new Vector2(56f, 56f), position + new Vector2(-170f, 0f));
        UiBuild.Image(check, HudArt.Check);
        Node cross = UiBuild.Node(parent, "TargetUnCheck" + n, new Vector2(56f, 56f), position + new Vector2(-170f, 0f));
        UiBuild.Image(cross, MenuPictures.Cross);
        // Check and cross share one spot and both start hidden, so a row shows no verdict until
        // one of them is switched on.
        check.SetActive(false);
        cross.SetActive(false);
    }

    /// <summary>
    /// Returns the whole part and not its label, so a goal can be shown or hidden as one; the
    /// amount stays reachable as the child named "Count".
    /// </summary>
    private static Node GoalPart(Node panel, string name, Sprite icon)
    {
        Node part = UiBuild.Node(panel, name, new Vector2(400f, 120f), new Vector2(0f, -40f));
        Node picture = UiBuild.Node(part, "Icon", new Vector2(96f, 96f), new Vector2(-70f, 0f));
        UiBuild.Image(picture, icon).preserveAspect = true;
        Count(part, new Vector2(60f, 0f)).alignment = TextAnchor.MiddleLeft;
        return part;
    }

    /// <summary>
    /// Makes an empty, unwrapped amount label. The node is called "Count" under each parent, so the
    /// same lookup works for ingredient slots and goal parts.
    /// </summary>
    private static Label Count(Node parent, Vector2 position)
    {
        Node n = UiBuild.Node(parent, "Count", new Vector2(160f, 70f), position);
        Label label = UiBuild.Label(n, "", 52f, bold: true, outline: Palette.TitleOutline, outlineWidth: 4f);
        label.wrap = false;
        return label;
    }

    private static Node Caption(Node text, string name, string caption)
    {
        Node n = UiBuild.Stretched(text, name);
        // Keeps 90 free on the right for the gem and price. On a face 360 wide the caption ends at
        // or before x = 90, just where the gem, 40 wide and centred at 110, begins.
        n.stretchInset = new Vector4(0f, 0f, 90f, 0f);
        Label label = UiBuild.Label(n, caption, 44f, bold: true, outline: Palette.TitleOutline, outlineWidth: 4f);
        label.wrap = false;
        label.bestFit = true;
        return n;
    }

    /// <summary>
    /// Returns the button so that callers can add listeners or reach its node. Those that replace
    /// the caption look up the child "Text", so that name must stay.
    /// </summary>
    private static Button Pill(Node parent, string name, string caption, bool primary, Vector2 position, Action onClick)
    {
        Sprite face = primary ? MenuPictures.Primary : MenuPictures.Secondary;
        // The node takes its size from the sprite, so a smaller button is made by scaling the node
        // afterwards, as the video and pack buttons are.
        Node n = UiBuild.Node(parent, name, new Vector2(face.width, face.height), position);
        UiBuild.Image(n, face, catchesPointer: true);
        var button = n.AddComponent<Button>();
        Node text = UiBuild.Stretched(n, "Text");
        // The face is drawn with room for its shadow below; centre the caption on the face itself.
        text.stretchInset = new Vector4(UiArt.PillShadow, UiArt.PillShadow + 6, UiArt.PillShadow, UiArt.PillShadow);
        Label label = UiBuild.Label(text, caption, 50f, bold: true, outline: Palette.TitleOutline, outlineWidth: 4f);
        label.wrap = false;
        label.bestFit = true;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Sits 30 in from the panel's top right corner, at (270, 300) on a 600 by 660 panel, and
    /// follows the size of the panel it is given.
    /// </summary>
    internal static void CloseButton(Node panel, AnimationManager menu)
    {
        Node n = UiBuild.Node(panel, "Close", new Vector2(72f, 72f), new Vector2(panel.size.X / 2f - 30f, panel.size.Y / 2f - 30f));
        UiBuild.Image(n, MenuPictures.Close, catchesPointer: true);
        n.AddComponent<Button>().onClick.AddListener(menu.CloseMenu);
    }
}
