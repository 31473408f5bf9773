using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// The level screen around the board: a panel over the board with the moves or the clock, the goal display,
/// the score and the level number, the score bar with its three star marks, the layer for floating scores, and
/// the banners (compliments, "no more matches", goal reached, level complete). <see cref="Build"/> makes it and
/// hands its parts to the board controller, whose own code fills them; the counters write their numbers each
/// frame. This behaviour sits on the screen's canvas and places the star marks for each new level.
/// </summary>
public sealed class LevelScreen : Behaviour
{
    /// <summary>The level screen's canvas; the name the board's menus look for.</summary>
    public const string CanvasName = Menus.LevelCanvas;

    /// <summary>The banner layer, where the level flow opens its banners by name.</summary>
    public const string BannerCanvasName = Menus.GlobalCanvas;

    /// <summary>Width of the score bar, along which the star marks sit.</summary>
    public const float BarWidth = 600f;

    /// <summary>The compliments shown after a long cascade.</summary>
    public static readonly string[] Compliments = ["Great!", "Brilliant!", "Dazzling!", "Gem-tastic!"];

    /// <summary>How long the goal-reached banner stays up before it hides itself.</summary>
    public const float CompleteLabelSeconds = 2f;

    /// <summary>How long the level-complete banner stays up; the flow waits as long before it goes on.</summary>
    public const float PreCompleteSeconds = 3f;

    private const float SlotLabelOffset = 58f;

    private const float PanelScale = 0.92f;

    protected override void Awake()
    {
        LevelManager.OnEnterGame += PlaceStars;
    }

    protected override void OnDestroy()
    {
        LevelManager.OnEnterGame -= PlaceStars;
    }

    // A new level has its own star thresholds: the marks move to them and go dark. The win window asks whether a
    // level follows this one; asked now, the resources keep the answer's text, which is then not read in the
    // frames of the win.
    private static void PlaceStars()
    {
        ProgressBarScript.Instance?.PrepareStars();
        if (LevelManager.THIS is { } board)
        {
            board.HasLevel(board.currentLevel + 1);
        }
    }

    /// <summary>
    /// Builds the level screen in <paramref name="world"/> and gives its parts to <paramref name="board"/>. In map
    /// play the screen is the board's level screen, hidden while the map shows; otherwise it shows at once, for
    /// the level the board has read.
    /// </summary>
    /// <returns>The level screen's canvas.</returns>
    public static Node Build(World world, LevelManager board, bool mapPlay = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(board);
        Node canvas = UiBuild.Canvas(world, CanvasName);
        canvas.AddComponent<LevelScreen>();

        // Placed for the window's shape each frame by LevelLayout, which fits the board between it and the bar.
        Node panel = UiBuild.Node(canvas, "TopPanel", new Vector2(704f, 250f), new Vector2(0f, 505f));
        panel.localScale = new Vector2(PanelScale, PanelScale);
        UiBuild.Image(panel, HudArt.Panel);

        BuildLevelTab(panel);
        BuildLimit(panel);
        BuildTargets(panel, board);
        BuildScore(panel);
        BuildScoreBar(panel, board);
        Node boosts = BoostBar.Build(canvas, board);
        LevelLayout layout = canvas.AddComponent<LevelLayout>();
        (layout.hud, layout.bar) = (panel, boosts.Find("Bar"));

        Node scores = UiBuild.Node(canvas, "Scores", new Vector2(720f, 1280f), Vector2.Zero);
        board.scoreLayer = scores;
        // A colour bomb's worth of numbers up at once, with room made now rather than by the first big cascade.
        scores.ReserveChildren(BoardLoans.NumbersMadeAhead);
        world.Services.TextMeasure.Prepare("0123456789", LevelManager.PopupScoreFontSize, bold: true);
        // The numbers' kept texts come with the screen, not with the first number to go up in play.
        NumberText.Prepare();
        scores.AddComponent<Effects.ScorePopLook>();
        if (board.node.GetComponent<Effects.RefusedSwapLook>() is null)
        {
            board.node.AddComponent<Effects.RefusedSwapLook>();
        }

        Node banners = UiBuild.Node(canvas, "Banners", new Vector2(720f, 1280f), Vector2.Zero);
        board.gratzWords.Clear();
        for (int i = 0; i < Compliments.Length; i++)
        {
            board.gratzWords.Add(Banner(banners, "gratzWord" + (i + 1), Compliments[i], 92f, Color.FromHex("#FFE27A"), LevelManager.GratzSeconds, new Vector2(0f, 40f)));
        }

        Node noMoves = Banner(banners, "NoMoreMatches", "No more matches", 60f, Color.white, LevelManager.NoMatchesLabelSeconds, Vector2.Zero, withPanel: true);
        board.NoMoreMatches = noMoves;

        // The flow opens these two by name on the menu layer.
        Node global = UiBuild.Canvas(world, BannerCanvasName, sortingOrder: 10);
        Banner(global, "CompleteLabel", "Goal reached!", 88f, Color.FromHex("#8CF0AE"), CompleteLabelSeconds, new Vector2(0f, 40f));
        Node complete = Banner(global, "PreCompleteBanner", "Level complete!", 68f, Color.FromHex("#FFE27A"), PreCompleteSeconds, new Vector2(0f, 40f), withPanel: true);
        Node finalScore = UiBuild.Node(complete, "Score", new Vector2(520f, 70f), new Vector2(0f, -70f));
        Counter(UiBuild.Label(finalScore, "0", 52f, bold: true, outline: HudArt.Outline, outlineWidth: 3f));

        if (mapPlay)
        {
            board.Level = canvas;
            canvas.SetActive(false);
        }
        else
        {
            PlaceStars();
            board.UpdateBar();
        }

        Background.Build(world, board);
        return canvas;
    }

    private static void BuildLevelTab(Node panel)
    {
        Node tab = UiBuild.Node(panel, "LevelTab", new Vector2(230f, 50f), new Vector2(0f, 118f));
        UiBuild.Image(tab, HudArt.Tab);
        Node caption = UiBuild.Node(tab, "Caption", new Vector2(120f, 44f), new Vector2(-52f, 1f));
        UiBuild.Label(caption, "LEVEL", 28f, bold: true, outline: HudArt.Outline, outlineWidth: 2f).alignment = TextAnchor.MiddleRight;
        Node number = UiBuild.Node(tab, "Level", new Vector2(90f, 44f), new Vector2(59f, 1f));
        Label label = UiBuild.Label(number, "", 34f, bold: true, outline: HudArt.Outline, outlineWidth: 3f);
        label.alignment = TextAnchor.MiddleLeft;
        Counter(label);
    }

    private static void BuildLimit(Node panel)
    {
        Node box = Well(panel, "LimitBox", new Vector2(-250f, 18f));
        Caption(box, "MOVES").node.AddComponent<MovesLabel>();
        Node limit = UiBuild.Node(box, "Limit", new Vector2(168f, 88f), new Vector2(0f, -14f));
        Counter(UiBuild.Label(limit, "", 70f, bold: true, outline: HudArt.Outline, outlineWidth: 4f));
    }

    private static void BuildScore(Node panel)
    {
        Node box = Well(panel, "ScoreBox", new Vector2(250f, 18f));
        Caption(box, "SCORE");
        Node score = UiBuild.Node(box, "Score", new Vector2(168f, 80f), new Vector2(0f, -14f));
        Label label = UiBuild.Label(score, "0", 50f, bold: true, outline: HudArt.Outline, outlineWidth: 3f);
        label.bestFit = true;
        label.wrap = false;
        Counter(label);
    }

    // The goal display: a block counter, the item panel with its two slots, and the score goal. The board
    // decides which of them show and where the slots sit.
    private static void BuildTargets(Node panel, LevelManager board)
    {
        Node box = UiBuild.Node(panel, "Targets", new Vector2(300f, 150f), new Vector2(0f, 18f));
        UiBuild.Image(box, HudArt.Well);
        Caption(box, "GOAL");

        Node blocks = UiBuild.Node(box, "Blocks", new Vector2(260f, 84f), new Vector2(0f, -14f));
        Node ice = UiBuild.Node(blocks, "Icon", new Vector2(68f, 68f), new Vector2(-42f, 0f));
        UiBuild.Image(ice, HudArt.Board(GameArt.Ice));
        Node blockCount = UiBuild.Node(blocks, "TargetBlocks", new Vector2(100f, 70f), new Vector2(38f, 0f));
        CountLabel(blockCount);
        board.blocksTargetView = blocks;

        Node items = UiBuild.Node(box, "Items", new Vector2(280f, 84f), new Vector2(0f, -14f));
        Sprite?[] pictures = GoalSlot.GamePictures();
        for (int k = 0; k < 2; k++)
        {
            Node slot = UiBuild.Node(items, k == 0 ? "Ingr1" : "Ingr2", new Vector2(64f, 64f), new Vector2(k == 0 ? -105.2f : 33.5f, 0f));
            Image icon = slot.AddComponent<Image>();
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            GoalSlot goal = slot.AddComponent<GoalSlot>();
            goal.slot = k;
            goal.pictures = pictures;
            Node count = UiBuild.Node(slot, k == 0 ? "TargetIngr1" : "TargetIngr2", new Vector2(84f, 64f), new Vector2(SlotLabelOffset, 0f));
            CountLabel(count);
            Node done = UiBuild.Node(slot, "Done", new Vector2(34f, 34f), new Vector2(22f, -20f));
            UiBuild.Image(done, HudArt.Check);
            done.SetActive(false);
            goal.done = done;
        }

        board.ingrTargetView = items;

        Node score = UiBuild.Node(box, "ScoreGoal", new Vector2(260f, 84f), new Vector2(0f, -14f));
        Node star = UiBuild.Node(score, "Icon", new Vector2(58f, 58f), new Vector2(-62f, 0f));
        UiBuild.Image(star, HudArt.StarLit);
        Node target = UiBuild.Node(score, "TargetScore", new Vector2(150f, 70f), new Vector2(40f, 0f));
        Label label = CountLabel(target);
        label.bestFit = true;
        board.scoreTargetView = score;

        GoalLayout layout = box.AddComponent<GoalLayout>();
        (layout.items, layout.blocks) = (items, blocks);
        blocks.SetActive(false);
        items.SetActive(false);
        score.SetActive(false);
    }

    private static void BuildScoreBar(Node panel, LevelManager board)
    {
        Node bar = UiBuild.Node(panel, "ScoreBar", new Vector2(BarWidth, 30f), new Vector2(0f, -84f));
        Node track = UiBuild.Node(bar, "Track", new Vector2(BarWidth + 16f, 38f), Vector2.Zero);
        UiBuild.Image(track, HudArt.BarTrack);
        var fill = new Node(panel.world, "Fill", bar)
        {
            size = new Vector2(BarWidth, 28f),
            pivot = new Vector2(0f, 0.5f),
            localPosition = new Vector3(-BarWidth / 2f, 0f, 0f),
            localScale = new Vector2(0f, 1f),
        };
        UiBuild.Image(fill, HudArt.BarFill);

        ProgressBarScript script = bar.AddComponent<ProgressBarScript>();
        script.slider = fill;
        script.width = BarWidth;
        var lit = new Node?[3];
        for (int k = 0; k < 3; k++)
        {
            // The first two move to their thresholds with each level; the third marks the full bar.
            float x = k switch { 0 => -BarWidth / 6f, 1 => BarWidth / 6f, _ => BarWidth / 2f };
            Node mark = UiBuild.Node(bar, "Star" + (k + 1), new Vector2(58f, 58f), new Vector2(x, 2f));
            UiBuild.Image(mark, HudArt.StarDark);
            Node on = UiBuild.Node(mark, "Lit", new Vector2(58f, 58f), Vector2.Zero);
            UiBuild.Image(on, HudArt.StarLit);
            on.AddComponent<StarPop>();
            on.SetActive(false);
            script.stars[k] = mark;
            lit[k] = on;
        }

        (board.star1Anim, board.star2Anim, board.star3Anim) = (lit[0], lit[1], lit[2]);
    }

    private static Node Well(Node panel, string name, Vector2 position)
    {
        Node box = UiBuild.Node(panel, name, new Vector2(178f, 150f), position);
        UiBuild.Image(box, HudArt.Well);
        return box;
    }

    private static Label Caption(Node box, string text)
    {
        Node caption = UiBuild.Node(box, "Caption", new Vector2(box.size.X - 10f, 36f), new Vector2(0f, box.size.Y / 2f - 26f));
        Label label = UiBuild.Label(caption, text, 24f, bold: true);
        label.color = HudArt.Caption;
        return label;
    }

    private static Label CountLabel(Node node)
    {
        Label label = UiBuild.Label(node, "", 42f, bold: true, outline: HudArt.Outline, outlineWidth: 3f);
        label.alignment = TextAnchor.MiddleLeft;
        label.wrap = false;
        Counter(label);
        return label;
    }

    // Room for the counter's digits is made with the screen: a banner's counter wakes only when it first shows, in play.
    private static void Counter(Label label)
    {
        label.ReserveText(Label.DigitsLength);
        label.node.AddComponent<Counter_>().txt = label;
    }

    // A banner: a word (on a dark panel, or over a soft glow) that pops in, holds and fades, then hides.
    private static Node Banner(Node parent, string name, string text, float fontSize, Color colour, float seconds, Vector2 position, bool withPanel = false)
    {
        Node banner = UiBuild.Node(parent, name, new Vector2(640f, 200f), position);
        string[] fading;
        if (withPanel)
        {
            Node back = UiBuild.Node(banner, "Back", new Vector2(600f, withPanel && name == "PreCompleteBanner" ? 260f : 150f), Vector2.Zero);
            UiBuild.Image(back, HudArt.Panel);
            fading = ["Back", "Text"];
        }
        else
        {
            Node glow = UiBuild.Node(banner, "Glow", new Vector2(620f, 260f), Vector2.Zero);
            UiBuild.Image(glow, HudArt.Glow).color = colour.WithAlpha(0.35f);
            fading = ["Text"];
        }

        Node words = UiBuild.Node(banner, "Text", new Vector2(620f, 120f), new Vector2(0f, name == "PreCompleteBanner" ? 30f : 0f));
        Label label = UiBuild.Label(words, text, fontSize, bold: true, outline: HudArt.Outline, outlineWidth: 5f);
        // Shown in the middle of play: its glyphs are made now.
        parent.world.Services.TextMeasure.Prepare(text, fontSize, bold: true);
        label.color = colour;
        label.wrap = false;

        banner.AddComponent<Animation>().AddClip(HudBanner.Clip(seconds, fading));
        banner.AddComponent<HudBanner>();
        banner.SetActive(false);
        return banner;
    }
}
