using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation.Hud;
using Gemfall.Game.Presentation.Ui;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// The bar across the top of the map: the lives on a heart with the time to the next life (the refill timer
/// runs here, and only here), the gems with a "+" to the gem shop, a "+" to the life shop while lives are
/// missing, and the gear that opens the settings. It is a child of the map, so it shows and hides with it.
/// </summary>
public sealed class MapTopBar : Behaviour
{
    public const string CanvasName = "MapTopBar";

    /// <summary>Above the map and below the level screen's banners and the menus.</summary>
    public const int SortingOrder = 5;

    public Label? LifesText;
    public Label? GemsText;
    public Button? LifesPlus;
    public Button? GemsPlus;
    public Button? Settings;
    public LIFESAddCounter? Timer;

    // What the labels show; written only when the numbers change.
    private int _lifes = int.MinValue;
    private int _gems = int.MinValue;
    private int _livesShopOpen = -1;

    /// <summary>Builds the bar on its own canvas under <paramref name="map"/>.</summary>
    public static MapTopBar Build(Node map)
    {
        ArgumentNullException.ThrowIfNull(map);
        World world = map.world;
        var art = MapTopBarArt.Instance;
        var root = new Node(world, CanvasName, map);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var bar = root.AddComponent<MapTopBar>();

        // Lives: the heart overlaps the left end of its well, the clock sits in the well, the "+" at its right end.
        Node lifes = Well(root, "Lifes", art, new Vector2(28f + 130f, -62f), 236f);
        Node heart = UiBuild.Node(lifes, "Heart", new Vector2(92f, 92f), new Vector2(-118f + 20f, 2f));
        UiBuild.Image(heart, art.Heart);
        bar.LifesText = UiBuild.Label(UiBuild.Stretched(heart, "Count"), "", 36f, bold: true, MapTopBarArt.Outline, 3f);
        bar.LifesText.node.localPosition = new Vector3(0f, 3f, 0f);
        Node clock = UiBuild.Node(lifes, "Timer", new Vector2(110f, 56f), new Vector2(8f, 0f));
        Label clockText = UiBuild.Label(clock, "", 30f, bold: true, MapTopBarArt.Outline, 2f);
        clockText.color = MapTopBarArt.TimerText;
        clockText.wrap = false;
        bar.Timer = clock.AddComponent<LIFESAddCounter>();
        bar.LifesPlus = PlusButton(lifes, "BuyLifes", art, new Vector2(100f, 0f));
        bar.LifesPlus.onClick.AddListener(bar.OpenLifeShop);

        // Gems: the gem on the left end, the count, the "+" to the gem shop.
        Node gems = Well(root, "Gems", art, new Vector2(440f, -62f), 216f);
        Node gem = UiBuild.Node(gems, "Gem", new Vector2(78f, 78f), new Vector2(-108f + 14f, 0f));
        UiBuild.Image(gem, art.Gem);
        Node count = UiBuild.Node(gems, "Count", new Vector2(100f, 56f), new Vector2(0f, 0f));
        bar.GemsText = UiBuild.Label(count, "", 36f, bold: true, MapTopBarArt.Outline, 3f);
        bar.GemsText.wrap = false;
        bar.GemsPlus = PlusButton(gems, "BuyGems", art, new Vector2(86f, 0f));
        bar.GemsPlus.onClick.AddListener(OpenGemsShop);

        Node gear = UiBuild.Node(root, "Settings", new Vector2(84f, 84f), new Vector2(720f - 28f - 42f, -62f));
        gear.anchor = new Vector2(0f, 1f);
        UiBuild.Image(gear, art.Gear, catchesPointer: true);
        bar.Settings = gear.AddComponent<Button>();
        bar.Settings.clickSound = UiSounds.Click;
        bar.Settings.onClick.AddListener(OpenSettings);

        // On a taller or wider window the bar keeps to the window's top corners.
        WindowPin.To(lifes, new Vector2(-1f, 1f));
        WindowPin.To(gems, new Vector2(-1f, 1f));
        WindowPin.To(gear, new Vector2(1f, 1f));
        return bar;
    }

    private static Node Well(Node root, string name, MapTopBarArt art, Vector2 centreFromTopLeft, float width)
    {
        Node n = UiBuild.Node(root, name, new Vector2(width, 64f), centreFromTopLeft);
        n.anchor = new Vector2(0f, 1f);
        // The well takes the taps on it, so none reaches a marker behind the bar.
        UiBuild.Image(n, art.Well, catchesPointer: true);
        return n;
    }

    private static Button PlusButton(Node parent, string name, MapTopBarArt art, Vector2 at)
    {
        Node n = UiBuild.Node(parent, name, new Vector2(58f, 58f), at);
        UiBuild.Image(n, art.Plus, catchesPointer: true);
        var button = n.AddComponent<Button>();
        button.clickSound = UiSounds.Click;
        return button;
    }

    /// <summary>The lives "+": the life shop while there are lives to buy, else a note that they are full.</summary>
    public void OpenLifeShop()
    {
        if (InitScript.Instance is { } economy && economy.Lifes < economy.CapOfLife)
        {
            Menus.Open(MenuNames.LiveShop);
        }
        else
        {
            // Nothing to buy, but the tap is answered: a note, and the heart gives a little jump.
            MenuToast.Show(AnimationManager.LivesFullNote);
            if (LifesText?.node.parent is { } heart)
            {
                Tween.Scale(heart, new System.Numerics.Vector2(1.25f, 1.25f), 0.12f, Ease.OutQuad).SetUnscaled()
                    .OnComplete(() => Tween.Scale(heart, System.Numerics.Vector2.One, 0.2f, Ease.OutBack).SetUnscaled());
            }
        }
    }

    /// <summary>The gems "+": the gem shop.</summary>
    public static void OpenGemsShop() => Menus.Open(MenuNames.GemsShop);

    /// <summary>The gear: the settings (sound and music).</summary>
    public static void OpenSettings() => Menus.Open(MenuNames.Settings);

    protected override void OnEnable()
    {
        _lifes = int.MinValue;
        _gems = int.MinValue;
        _livesShopOpen = -1;
    }

    protected override void Update()
    {
        if (InitScript.Instance is not { } economy)
        {
            return;
        }

        int lifes = economy.Lifes;
        if (lifes != _lifes && LifesText is not null)
        {
            _lifes = lifes;
            LifesText.text = lifes.ToString(CultureInfo.InvariantCulture);
        }

        int gems = economy.Gems;
        if (gems != _gems && GemsText is not null)
        {
            _gems = gems;
            GemsText.text = gems.ToString(CultureInfo.InvariantCulture);
        }

        // The lives "+" is dimmed while there is nothing to buy.
        int canBuy = lifes < economy.CapOfLife ? 1 : 0;
        if (canBuy != _livesShopOpen && LifesPlus is not null)
        {
            _livesShopOpen = canBuy;
            LifesPlus.interactable = canBuy == 1;
            if (LifesPlus.node.GetComponent<Image>() is { } look)
            {
                look.color = canBuy == 1 ? Color.white : new Color(0.55f, 0.5f, 0.65f, 0.6f);
            }
        }
    }
}
