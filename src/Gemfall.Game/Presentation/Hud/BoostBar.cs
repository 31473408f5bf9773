using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// The booster bar under the board (map play only): extra moves or extra time, the bomb, the hand and the
/// colours, each a <see cref="BoostIcon"/>. Also builds single booster icons for the start menu.
/// </summary>
internal static class BoostBar
{
    /// <summary>The bar's boosters in the order of the board's <see cref="LevelManager.InGameBoosts"/>.</summary>
    public static readonly BoostType[] InGame = [BoostType.ExtraMoves, BoostType.ExtraTime, BoostType.Bomb, BoostType.Hand, BoostType.Random_color];

    /// <summary>Where the bar sits on the level screen (below the board, above the bottom edge).</summary>
    public const float BarY = -548f;

    public const float IconSize = 112f;

    private const float Spacing = 150f;

    /// <summary>
    /// Builds the bar on the level screen's canvas and gives it to the board. The bar's holder covers the screen,
    /// so lifting it for a banner ad moves the bar from its place; it stays hidden until a map-play level shows it.
    /// </summary>
    public static Node Build(Node canvas, LevelManager board)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(board);
        Node holder = UiBuild.Node(canvas, "BoostsPanel", new Vector2(720f, 1280f), Vector2.Zero);
        Node bar = UiBuild.Node(holder, "Bar", new Vector2(640f, 150f), new Vector2(0f, BarY));
        UiBuild.Image(bar, HudArt.Panel);

        var icons = new BoostIcon?[InGame.Length];
        for (int i = 0; i < InGame.Length; i++)
        {
            // Extra moves and extra time share the first place: a level shows one of them.
            int slot = Math.Max(0, i - 1);
            icons[i] = Icon(bar, "Boost" + InGame[i], InGame[i], IconSize, new Vector2((slot - 1.5f) * Spacing, 2f));
        }

        board.boostsPanel = holder;
        board.InGameBoosts = icons;
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// One booster icon: its face and symbol, the badge with the count (or the check mark once chosen) and the
    /// shop's "+" over it, and the lock; a tap is <see cref="BoostIcon.ActivateBoost"/>.
    /// </summary>
    public static BoostIcon Icon(Node parent, string name, BoostType type, float size, Vector2 position)
    {
        Node n = UiBuild.Node(parent, name, new Vector2(size, size), position);
        // The armed booster glows behind its face until it is used or put back.
        Node glow = UiBuild.Node(n, "Armed", new Vector2(size, size), Vector2.Zero);
        Node halo = UiBuild.Node(glow, "Halo", new Vector2(size * 2f, size * 2f), Vector2.Zero);
        UiBuild.Image(halo, HudArt.Glow).color = Color.FromHex("#FFD75E");
        Node ring = UiBuild.Node(glow, "Ring", new Vector2(size * 1.3f, size * 1.3f), Vector2.Zero);
        UiBuild.Image(ring, HudArt.Board(GameArt.Ring)).color = Color.FromHex("#FFE27A");
        Node face = UiBuild.Node(n, "Face", new Vector2(size, size), Vector2.Zero);
        UiBuild.Image(face, BoostArt.Face);
        Node symbol = UiBuild.Node(n, "Symbol", new Vector2(size * 0.74f, size * 0.74f), Vector2.Zero);
        UiBuild.Image(symbol, BoostArt.Symbol(type)).preserveAspect = true;

        float badge = size * 0.42f;
        var corner = new Vector2(size * 0.36f, -size * 0.34f);
        Node indicator = UiBuild.Node(n, BoostIcon.IndicatorPath, new Vector2(badge, badge), corner);
        Node image = UiBuild.Node(indicator, "Image", new Vector2(badge, badge), Vector2.Zero);
        UiBuild.Image(image, BoostArt.CountBadge);
        Node count = UiBuild.Node(image, "Count", new Vector2(badge * 1.3f, badge), new Vector2(0f, 1f));
        Label label = UiBuild.Label(count, "0", badge * 0.62f, bold: true, outline: Palette.TitleOutline, outlineWidth: 2f);
        label.wrap = false;
        label.bestFit = true;
        Node check = UiBuild.Node(image, "Check", new Vector2(badge * 1.05f, badge * 1.05f), Vector2.Zero);
        UiBuild.Image(check, HudArt.Check);
        check.SetActive(false);
        Node plus = UiBuild.Node(indicator, "Plus", new Vector2(badge, badge), Vector2.Zero);
        UiBuild.Image(plus, BoostArt.Plus);
        plus.SetActive(false);

        Node locked = UiBuild.Node(n, BoostIcon.LockPath, new Vector2(size, size), Vector2.Zero);
        UiBuild.Image(locked, BoostArt.Lock);
        locked.SetActive(false);

        BoostIcon icon = n.AddComponent<BoostIcon>();
        icon.type = type;
        icon.boostCount = label;
        ArmedGlow armed = n.AddComponent<ArmedGlow>();
        (armed.icon, armed.glow) = (icon, glow);
        glow.SetActive(false);
        n.AddComponent<Button>().onClick.AddListener(icon.ActivateBoost);
        return icon;
    }

    // Shows the glow while its icon is the armed booster, breathing so it reads as "waiting for a tap".
    private sealed class ArmedGlow : Behaviour
    {
        public BoostIcon? icon;
        public Node? glow;

        protected override void Update()
        {
            if (glow is null || icon is null)
            {
                return;
            }

            bool armed = LevelManager.THIS is { } board && ReferenceEquals(board.activatedBoost, icon);
            if (glow.activeSelf != armed)
            {
                glow.SetActive(armed);
            }

            if (armed)
            {
                float k = 1f + 0.08f * MathF.Sin(Time.unscaledTime * 6f);
                glow.localScale = new Vector2(k, k);
            }
        }
    }
}
