using Gemfall.Game.Presentation.Ui;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Meta;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Ads;

namespace Gemfall.Game.App;

/// <summary>
/// The tournament part of the game scene: opens the client over the map when the start screen asked for it, and
/// carries the button that opens it from the map; also the panels the tournament flow shows and hides.
/// </summary>
public sealed class InGameUIHelper : Behaviour
{
    public const string OpenKolvaneButton = "OpenKolvaneBtn";

    // Settings: the panels of the level screen the tournament flow touches.
    public Node? boostsPanel;
    public Node? failedPanel;
    public Node? winPanel;
    public Node? startPanel;
    public Node?[] preGameBoosterButtons = [];

    /// <summary>The map's button that opens the client; shown while the map is up and the client is not.</summary>
    public Node? openKolvaneButton;

    protected override void Awake()
    {
        failedPanel ??= Menus.Find(MenuNames.MenuFailed);
        winPanel ??= Menus.Find(MenuNames.MenuComplete);
        startPanel ??= Menus.Find(MenuNames.MenuPlay);
        boostsPanel ??= LevelManager.THIS?.boostsPanel;
        if (preGameBoosterButtons.Length == 0 && Menus.Find(MenuNames.MenuOfferBooster) is { } offer)
        {
            preGameBoosterButtons = [offer.Find("Image/Video1"), offer.Find("Image/Video2"), offer.Find("Image/Video3")];
        }
        AnimationManager.CleanPreGameBooster = CleanPreGameBooster;
        AnimationManager.ShowVideoForBooster = ShowVideoForBooster;
    }

    protected override void OnDestroy()
    {
        if (AnimationManager.ShowVideoForBooster == ShowVideoForBooster) AnimationManager.ShowVideoForBooster = null;
        if (AnimationManager.CleanPreGameBooster == CleanPreGameBooster) AnimationManager.CleanPreGameBooster = null;
        base.OnDestroy();
    }

    /// <summary>
    /// A pre-game booster for a video (<paramref name="ID"/> 0, 1 or 2: its button): granted when the video pays or
    /// a house ad shows instead, and then its button shows it is taken.
    /// </summary>
    public void ShowVideoForBooster(int ID)
    {
        world.Services.Audio.PlaySound(UiSounds.Click);
        Node? button = ID >= 0 && ID < preGameBoosterButtons.Length ? preGameBoosterButtons[ID] : null;
        BoosterVideo.ShowVideoForBooster(ID, () =>
        {
            if (button is null) return;
            if (button.childCount > 0) button.GetChild(0).SetActive(true);
            if (button.GetComponent<Button>() is { } b) b.interactable = false;
            if (button.childCount > 1) button.GetChild(1).SetActive(false);
        });
    }

    protected override void Start()
    {
        if (KolvaneHelper.m_ShoudlOpenKolvane) KolvaneHelper.m_Instance?.ShowKolvane();
    }

    protected override void Update()
    {
        // A booster video button is offered only while the network has a video, or once its booster is taken.
        bool video = BoosterVideo.Available;
        foreach (Node? b in preGameBoosterButtons)
        {
            if (b is null) continue;
            bool offered = video || (b.childCount > 0 && b.GetChild(0).activeSelf);
            if (b.activeSelf != offered) b.SetActive(offered);
        }

        if (openKolvaneButton is null) return;
        bool onMap = LevelManager.THIS is not { } board || board.gameStatus == GameState.Map;
        bool show = onMap && !KolvaneHelper.isUIEnabled && Kolvane.Instance != null;
        if (openKolvaneButton.activeSelf != show) openKolvaneButton.SetActive(show);
    }

    /// <summary>The in-level button: opens the tournament client (landing when not logged in, else the lobby).</summary>
    public void OpenKolvaneOnButtonClick()
    {
        world.Services.Audio.PlaySound(UiSounds.Click);
        KolvaneHelper.m_Instance?.ShowKolvane();
    }

    public void HideAllShityPanelForTournament()
    {
        failedPanel?.SetActive(false);
        winPanel?.SetActive(false);
    }

    public void ShowBoostsPanel(bool show) => boostsPanel?.SetActive(show);

    public void Settings()
    {
        world.Services.Audio.PlaySound(UiSounds.Click);
        Menus.Open(MenuNames.Settings);
    }

    public void Pause()
    {
        world.Services.Audio.PlaySound(UiSounds.Click);
        if (LevelManager.THIS is { gameStatus: GameState.Playing }) Menus.Open(MenuNames.MenuPause);
    }

    /// <summary>Every pre-game booster button back to its unused look: its first child hidden, clickable, its second child shown.</summary>
    public void CleanPreGameBooster()
    {
        foreach (Node? b in preGameBoosterButtons)
        {
            if (b is null) continue;
            if (b.childCount > 0) b.GetChild(0).SetActive(false);
            if (b.GetComponent<Button>() is { } button) button.interactable = true;
            if (b.childCount > 1) b.GetChild(1).SetActive(true);
        }
    }

    /// <summary>Adds the helper and the map's button that opens the client to the game scene.</summary>
    internal static InGameUIHelper Build(World world, MenuArt art)
    {
        Node canvas = UiBuild.Canvas(world, "InGameUI", sortingOrder: 5);
        var helper = canvas.AddComponent<InGameUIHelper>();
        Sprite face = art.SecondaryPill;
        // Small, under the map's top bar at the right, out of the way of the level markers' path and of the
        // bottom strip a banner ad takes.
        Node n = UiBuild.Node(canvas, OpenKolvaneButton, new Vector2(face.width, face.height), new Vector2(196f, 505f));
        Presentation.Hud.WindowPin.To(n, new Vector2(1f, 1f));
        n.localScale = new Vector2(0.62f, 0.62f);
        UiBuild.Image(n, face, catchesPointer: true);
        var button = n.AddComponent<Button>();
        Node text = UiBuild.Stretched(n, "Text");
        text.stretchInset = new Vector4(UiArt.PillShadow, UiArt.PillShadow + 6, UiArt.PillShadow, UiArt.PillShadow);
        Label label = UiBuild.Label(text, "Tournaments", 54, bold: true, outline: Palette.TitleOutline, outlineWidth: 4);
        label.wrap = false;
        label.bestFit = true;
        button.onClick.AddListener(helper.OpenKolvaneOnButtonClick);
        helper.openKolvaneButton = n;
        n.SetActive(false);
        return helper;
    }
}
