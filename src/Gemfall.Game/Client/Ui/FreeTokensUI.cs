using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The free-tokens panel over the lobby windows: a rewarded video whose tokens the ad network credits on the
/// server, and the offer wall. Each button is live only while the network has that ad in stock; with neither, the
/// panel says so instead of leaving a button that does nothing.
/// </summary>
public sealed class FreeTokensUI : KolvaneWindowUI, ICreditUI
{
    public const string Heading = "Free Tokens";
    public const string VideoCaption = "Watch a Video";
    public const string OfferWallCaption = "Offer Wall";
    public const string PerVideoText = "for each video watched to the end";
    public const string NothingInStockText = "No videos or offers right now. Please try again later.";

    /// <summary>"X " and the number of tokens a video is worth, as the lobby last heard from the server.</summary>
    public Label? m_TokensCountToAdd;
    public Label? userTokensTxt;
    public Button? videoBtn;
    public Button? offerWallBtn;
    public Label? messageTxt;

    public void ShowFreeTokensPanel(bool show)
    {
        if (show)
        {
            node.SetActive(true);
            // Over whichever window opened it, the store included.
            node.SetAsLastSibling();
        }
        else
        {
            node.SetActive(false);
        }
    }

    protected override void OnShown()
    {
        UpdateCreditUI();
        ShowStock();
    }

    public void UpdateCreditUI()
    {
        if (userTokensTxt != null) userTokensTxt.text = KolvanePrefs.CurrentTokenBalance.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateTokensGotGet(string text)
    {
        if (m_TokensCountToAdd != null) m_TokensCountToAdd.text = "X " + text;
    }

    public void ShowVideoAdForFreeTokens()
    {
        if (!FreeTokenOffer.IsRewardedVideoAvailable) return;
        FreeTokenOffer.ShowVideoAdForFreeTokens();
    }

    public void OpenOfferWall()
    {
        if (!FreeTokenOffer.IsOfferwallAvailable) return;
        FreeTokenOffer.OpenOfferWall();
    }

    public override void Back() => ShowFreeTokensPanel(false);

    protected override void Update() => ShowStock();

    // Stock comes and goes (a used-up video is restocked after a while), so the buttons follow it while the panel is up.
    private void ShowStock()
    {
        bool video = FreeTokenOffer.IsRewardedVideoAvailable;
        bool offers = FreeTokenOffer.IsOfferwallAvailable;
        SetLive(videoBtn, video);
        SetLive(offerWallBtn, offers);
        if (messageTxt != null && messageTxt.node.activeSelf == (video || offers)) messageTxt.node.SetActive(!(video || offers));
    }

    private static void SetLive(Button? button, bool live)
    {
        if (button is null || button.interactable == live) return;
        button.interactable = live;
        // A button that cannot be pressed looks it.
        float alpha = live ? 1f : 0.4f;
        if (button.node.Find("Face")?.GetComponent<Image>() is { } face) face.color = face.color.WithAlpha(alpha);
        if (button.node.Find("Text")?.GetComponent<Label>() is { } text) text.color = text.color.WithAlpha(alpha);
    }

    public static Node Build(Node parent, ClientLook look)
    {
        var root = ClientLook.Veil(parent, nameof(FreeTokensUI));
        var panel = ClientLook.Box(root, "Panel", 60, 320, 600, 650);
        look.DialogPanelOn(panel);
        var ui = root.AddComponent<FreeTokensUI>();
        ClientLook.Title(panel, "Title", Heading, 30, 28, 540, 80, 50);
        look.Button(panel, "CloseBtn", "✕", 516, 20, 64, ClientLook.Pill.Blue, 64, 34).onClick.AddListener(() => ui.ShowFreeTokensPanel(false));
        ui.userTokensTxt = look.TokenBalance(panel, "userTokensTxt", 200, 116, 200);

        UiBuild.Image(ClientLook.Box(panel, "TokenIcon", 150, 206, 96, 96), look.Token);
        ui.m_TokensCountToAdd = ClientLook.Text(panel, "m_TokensCountToAdd", "X 0", 256, 206, 200, 96, 52, ClientLook.Gold, TextAnchor.MiddleLeft, bold: true);
        ClientLook.Text(panel, "PerVideo", PerVideoText, 40, 304, 520, 44, 26, ClientLook.SoftInk);

        ui.videoBtn = look.Button(panel, "VideoBtn", VideoCaption, 70, 370, 460, ClientLook.Pill.Orange);
        ui.videoBtn.onClick.AddListener(ui.ShowVideoAdForFreeTokens);
        ui.offerWallBtn = look.Button(panel, "OfferWallBtn", OfferWallCaption, 70, 470, 460, ClientLook.Pill.Teal);
        ui.offerWallBtn.onClick.AddListener(ui.OpenOfferWall);

        ui.messageTxt = ClientLook.Text(panel, "messageTxt", NothingInStockText, 40, 562, 520, 76, 26, ClientLook.SoftInk, fit: false);
        ui.messageTxt.wrap = true;
        ui.messageTxt.node.SetActive(false);
        return root;
    }
}
