/*
 * Shows one tournament as a card of the lobby: Build creates the nodes and stores them in the
 * component's fields, and SetValues then writes a LevelsResponseData record into them. The
 * record's secondsLeft picks the state: at zero or below, a lock panel covers the lower part and
 * can count down to the start; above zero, the time left and the join button are in view. Clicks
 * go up the node tree to the TournamentLobbyUI above the card, so the card joins nothing by
 * itself. Pictures arrive later, through a callback.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>One tournament of the lobby's carousel: picture, name, time left, prize, paid places, fee and the join button.</summary>
public sealed class TournamentCardItem : Behaviour
{
    public const string NotAvailable = "N/A";

    public Label? titleTxt;
    public Node? countdownTimer;
    public Node? unlockCountdownTimer;
    public Node? lockPanel;
    public RawImage? tournamentPicImg;
    public Label? prizeValueTxt;
    public Label? winnersFeeValueTxt;
    public Label? entryFeeValueTxt;
    public Button? joinTournamentButton;
    public Node? passwordLock;
    /// <summary>
    /// Set only once SetValues has passed its secondsLeft check, so it is null until the card has
    /// been given a running tournament.
    /// </summary>
    public LevelsResponseData? tournamentInfo;
    public string tourneyname = "";
    public bool passrequired;

    /// <summary>
    /// Guards against a second listener: hooked on two enables, one click would call the lobby's
    /// join twice.
    /// </summary>
    private bool _joinHooked;

    protected override void OnEnable() => HookJoinButton();

    /// <summary>The join button calls the lobby's join; once, however often the card is shown.</summary>
    public void HookJoinButton()
    {
        // A missing button returns before the flag is set, so a call that comes too early does not
        // use up the one hooking.
        if (_joinHooked || joinTournamentButton is null) return;
        _joinHooked = true;
        joinTournamentButton.onClick.AddListener(OnJoinButtonClick);
    }

    /// <summary>The join is always for the tournament in view, not for this card's own record.</summary>
    public void OnJoinButtonClick() => node.GetComponentInParent<TournamentLobbyUI>()?.JoinNowBtn_OnClick();

    public Button? GetPlayButton() => joinTournamentButton;

    /// <summary>
    /// Unlike the join button, a click on the panel passes this card's own record. With no
    /// TournamentLobbyUI above the card nothing happens.
    /// </summary>
    public void OnCardClicked() => node.GetComponentInParent<TournamentLobbyUI>()?.EnterTournamentBtn_OnClick(tournamentInfo);

    /// <summary>
    /// The state comes from secondsLeft alone: 0 with secondsToStart 90 gives a locked card
    /// counting down from 90, while 90 gives a running one. Only for a running tournament does
    /// displayPayouts decide whether prize, fee and paid places are written.
    /// </summary>
    public void SetValues(LevelsResponseData info, bool displayPayouts)
    {
        if (info.secondsLeft <= 0)
        {
            LoadPicture(info.imageUrl);
            SetAllNotAvailable();
            lockPanel?.SetActive(true);
            joinTournamentButton?.node.SetActive(false);
            if (unlockCountdownTimer?.GetComponent<CountdownTimer>() is { } unlock)
            {
                // The smallest value passed on is 1; a start that is due or past begins no
                // countdown.
                if (info.secondsToStart >= 1) unlock.Init(info.secondsToStart);
            }
            else
            {
                // Without a CountdownTimer nothing could count here, so the node is hidden.
                unlockCountdownTimer?.SetActive(false);
            }
            return;
        }

        // An earlier call may have locked this same card, so the panel and the button are switched
        // back here.
        lockPanel?.SetActive(false);
        joinTournamentButton?.node.SetActive(true);
        countdownTimer?.GetComponent<CountdownTimer>()?.Init(info.secondsLeft);
        if (titleTxt != null) titleTxt.text = info.name ?? "";
        tournamentInfo = info;
        passwordLock?.SetActive(info.askPassword);
        tourneyname = info.name ?? "";
        passrequired = info.askPassword;

        if (!displayPayouts)
        {
            // With no picture address the shared game texture is used, if there is one, and the
            // labels keep their text.
            if (string.IsNullOrEmpty(info.imageUrl))
            {
                if (tournamentPicImg != null && Kolvane.Instance?.gameTexture is { } game) tournamentPicImg.texture = game;
                return;
            }
            LoadPicture(info.imageUrl);
            SetAllNotAvailable();
            return;
        }

        // A null or empty payout list ends here, before prize, fee, paid places and picture are
        // written; below this line there is at least one payout.
        if (info.payouts?.data is not { Count: > 0 } payouts) return;

        if (prizeValueTxt != null)
        {
            // With a payout of "50", a cash tournament shows "$50" without the icon and a token
            // tournament shows "50" with it.
            prizeValueTxt.text = info.cash_tournament ? "$" + info.payout : info.payout ?? "";
            FirstChild(prizeValueTxt)?.SetActive(!info.cash_tournament);
        }
        if (entryFeeValueTxt != null)
        {
            var (text, tokenIcon) = EntryFeeText(info);
            entryFeeValueTxt.text = text;
            FirstChild(entryFeeValueTxt)?.SetActive(tokenIcon);
        }
        // Each entry of the payout list counts as one paid place: three entries give "Top 3".
        if (winnersFeeValueTxt != null) winnersFeeValueTxt.text = "Top " + payouts.Count.ToString(CultureInfo.InvariantCulture);
        LoadPicture(info.imageUrl);
    }

    /// <summary>The fee as a card shows it, and whether the token icon goes with it.</summary>
    public static (string Text, bool TokenIcon) EntryFeeText(LevelsResponseData info)
    {
        // This check comes first, so a fee of zero or less reads "Free" even when free entries are
        // left. With a fee of 5, three free entries give "3 Free Entries", one gives "1 Free
        // Entry", and none gives "5" with the token icon.
        if (info.entryFee <= 0) return ("Free", false);
        if (info.freeEntryTournament && info.freeEntriesRemaining >= 1)
        {
            int n = info.freeEntriesRemaining;
            return (n.ToString(CultureInfo.InvariantCulture) + " Free " + (n == 1 ? "Entry" : "Entries"), false);
        }
        return (info.entryFee.ToString(CultureInfo.InvariantCulture), true);
    }

    private void SetAllNotAvailable()
    {
        foreach (var l in new[] { titleTxt, prizeValueTxt, winnersFeeValueTxt, entryFeeValueTxt })
            if (l != null) l.text = NotAvailable;
        // The token icons are children of these two labels and would otherwise stand beside "N/A".
        // SetValues turns them on again when it writes a token amount.
        foreach (var l in new[] { prizeValueTxt, entryFeeValueTxt })
            if (l != null) foreach (var c in l.node.Children) c.SetActive(false);
    }

    /// <summary>
    /// Callers take child 0 of the prize and fee labels to be the token icon; a child placed before
    /// it would be switched instead.
    /// </summary>
    private static Node? FirstChild(Label l) => l.node.childCount > 0 ? l.node.GetChild(0) : null;

    /// <summary>
    /// An empty address keeps the texture already there, which on a new card is the sky set by
    /// Build. A failed download is only logged and also leaves the picture as it was.
    /// </summary>
    private void LoadPicture(string? url)
    {
        tournamentPicImg?.node.SetActive(true);
        if (string.IsNullOrEmpty(url)) return;
        var web = Kolvane.Instance?.node.GetComponent<KolvaneWebService>();
        web?.FetchImage(url, t =>
        {
            // The answer can come after the card is gone, so the image is checked here, on
            // arrival, and not when the request is made.
            if (tournamentPicImg is { } pic && !pic.IsDestroyed) pic.texture = t;
        }, e => Log.Info("Tournament picture not loaded: " + e), isSilent: true);
    }

    /// <summary>A card cell as wide as the carousel's view, its panel inset, every part named after its field.</summary>
    public static TournamentCardItem Build(ClientLook look, Node parent, string name, float cellWidth, float cellHeight)
    {
        var cell = ClientLook.Centred(ClientLook.Box(parent, name, 0, 0, cellWidth, cellHeight));
        const float inset = 50f;
        // The inset is taken off both sides: a cell 720 wide gives a panel of 620 that starts at
        // 50.
        float w = cellWidth - inset * 2;
        var panel = ClientLook.Box(cell, "Panel", inset, 0, w, cellHeight);
        look.PanelOn(panel);
        var card = cell.AddComponent<TournamentCardItem>();
        panel.AddComponent<Button>().onClick.AddListener(card.OnCardClicked);

        var picFrame = ClientLook.Box(panel, "Picture", 24, 24, w - 48, 230);
        picFrame.AddComponent<Image>().color = Presentation.Art.Palette.SkyTop;
        picFrame.AddComponent<ClipMask>();
        var pic = ClientLook.Fill(picFrame, "tournamentPicImg");
        card.tournamentPicImg = pic.AddComponent<RawImage>();
        card.tournamentPicImg.texture = look.Sky.texture;

        var lockMark = ClientLook.Box(panel, "passwordLock", w - 92, 34, 56, 56);
        lockMark.AddComponent<RawImage>().texture = TokenArt.Padlock(56);
        card.passwordLock = lockMark;
        lockMark.SetActive(false);

        card.titleTxt = ClientLook.Title(panel, "titleTxt", "", 20, 266, w - 40, 64, 44);

        var ends = ClientLook.Box(panel, "countdownTimer", 20, 336, w - 40, 70);
        ClientLook.Text(ends, "Caption", "Ends in", 0, 0, 150, 70, 28, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        card.countdownTimer = ends;
        // The caption takes the first 150 of the row and the four groups share the rest, 430 for a
        // panel of 620.
        BuildCountdown(ends, 150, w - 40 - 150);

        // 20 stays free at each side: a panel of 620 gives columns of about 193.3, starting at 20,
        // 213.3 and 406.7.
        float colW = (w - 40) / 3f;
        card.prizeValueTxt = InfoColumn(look, panel, "Prize", "prizeValueTxt", 20, colW, withToken: true);
        card.winnersFeeValueTxt = InfoColumn(look, panel, "Winners", "winnersFeeValueTxt", 20 + colW, colW, withToken: false);
        card.entryFeeValueTxt = InfoColumn(look, panel, "Entry", "entryFeeValueTxt", 20 + colW * 2, colW, withToken: true);

        card.joinTournamentButton = look.Button(panel, "JoinNowBtn", "Play Now", 60, cellHeight - 124, w - 120, ClientLook.Pill.Orange, 92, 42);
        // The component was added before its button existed, so the hook is made here; a later
        // OnEnable finds the flag set.
        card.HookJoinButton();

        // Starts at 330, where the title ends (266 + 64), and stops 16 above the card's bottom. It
        // so covers the countdown, the columns and the join button, while picture and title stay
        // in view.
        var locked = ClientLook.Box(panel, "lockPanel", 16, 330, w - 32, cellHeight - 346);
        // Opaque, so the running tournament's fields under it do not show through.
        var cover = ClientLook.Fill(locked, "Cover", 4, 4, 4, 4);
        cover.AddComponent<Image>().color = Presentation.Art.Palette.Panel;
        UiBuild.Image(ClientLook.Fill(locked, "Rim"), look.SmallPanel).color = new Color(0.6f, 0.55f, 0.9f, 1f);
        locked.AddComponent<Image>().color = Color.clear;
        ClientLook.Title(locked, "Caption", "Starts in", 20, 40, w - 72, 70, 44);
        // The lock panel is w - 32 wide, so x = 40 and a width of w - 112 leave 40 free on both
        // sides.
        var unlock = ClientLook.Box(locked, "unlockCountdownTimer", 40, 140, w - 112, 80);
        card.unlockCountdownTimer = unlock;
        BuildCountdown(unlock, 0, w - 112);
        card.lockPanel = locked;
        locked.SetActive(false);
        return card;
    }

    private static Label InfoColumn(ClientLook look, Node panel, string caption, string name, float x, float w, bool withToken)
    {
        ClientLook.Text(panel, caption + "Caption", caption, x, 420, w, 40, 26, ClientLook.SoftInk);
        // With a token, the icon sits just before the number, both left in the column.
        var value = withToken
            ? ClientLook.Text(panel, name, "", x + 58, 460, w - 62, 56, 36, ClientLook.Gold, TextAnchor.MiddleLeft, bold: true)
            : ClientLook.Text(panel, name, "", x, 460, w - 4, 56, 36, ClientLook.Gold, bold: true);
        // Both forms end 4 short of the column, as 58 + (w - 62) = w - 4; the 58 in front leaves
        // room for the icon.
        value.wrap = false;
        if (withToken)
        {
            var icon = look.TokenIconFor(value, 40);
            icon.anchor = new System.Numerics.Vector2(0f, 0.5f);
        }
        return value;
    }

    /// <summary>Four two-line groups, value over caption: days, hours, minutes, seconds.</summary>
    private static void BuildCountdown(Node parent, float x, float w)
    {
        var timer = parent.AddComponent<CountdownTimer>();
        float gw = w / 4f;
        string[] captions = ["D", "H", "M", "S"];
        var labels = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            // A width of 430 gives groups of 107.5: the number is right-aligned in the first 66.7
            // and its letter starts at 68.8, so they stay together for one digit or two.
            var g = ClientLook.Box(parent, "Group" + captions[i], x + i * gw, 0, gw, parent.size.Y);
            labels[i] = ClientLook.Text(g, "Value", "", 0, 0, gw * 0.62f, parent.size.Y, 40, Color.white, TextAnchor.MiddleRight, bold: true);
            ClientLook.Text(g, "Caption", captions[i], gw * 0.64f, 0, gw * 0.34f, parent.size.Y, 24, ClientLook.Accent, TextAnchor.MiddleLeft, bold: true);
        }
        // Labels are matched by position, so a new order of captions has to be followed here.
        timer.daysTextLabel = labels[0];
        timer.hoursTextLabel = labels[1];
        timer.minutesTextLabel = labels[2];
        timer.secondsTextLabel = labels[3];
    }
}
