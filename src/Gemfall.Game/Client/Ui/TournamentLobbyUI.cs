/*
 * Runs the tournament lobby: it draws what is already stored, asks the server for the rest, and
 * redraws as the replies arrive. OnShown starts the requests, and a good tournament reply goes
 * through OnLevelsResponse to FillLevels and then to ScrollViewDidFinishScrollingOnIndex, which
 * picks the one card that may be joined. The tournament list and the current id live on the
 * Kolvane instance, while balance, name and picture address live in KolvanePrefs, so handlers
 * write there first and refresh the view afterwards. Joining goes straight to the match assistant
 * or by way of the password window. Build must have set the templates before replies can make
 * cards or rows.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The home of a signed-in player: the running tournaments as a carousel of cards, the balance, the last
/// tournament's result and the ways to the leaderboards, history, rules, account and free tokens.
/// </summary>
public sealed class TournamentLobbyUI : KolvaneWindowUI, IListBoxListener, ICreditUI
{
    public const string ErrorTitle = "ERROR";
    public const string JoinErrorText = "OOPS! Something went wrong. Please try later.";
    public const string NoTournamentsText = "No tournaments running right now";
    public const string CreditsWarningHeading = "Alert";
    public const string CreditsWarningText = "You don't have enough tokens to enter this tournament.\n\nPurchase more tokens now?";
    public const string BuyNowCaption = "Buy Now";
    public const string FreeTokensCaption = "Get <color=yellow>Free</color> Tokens";
    public const string RegistrationHeading = "Complete Registration";
    public const string RegistrationText = "Please complete your account in order to purchase Kolvane tokens and compete in tournaments.\n\nComplete registration now?";
    public const string RegisterNowCaption = "Register Now";
    public const string LaterCaption = "Later";

    public Label? userTokensValueTxt;
    public ListBox? listBox;
    public ListBox? lastTournamentListBox;
    public TournamentPasswordUI? tournamentPasswordUI;
    public Texture? coinsWarningIcon;
    public Texture? picPlaceholder;

    /// <summary>The player's own picture on the profile button; hidden (the button's gem shows) while there is none.</summary>
    public RawImage? profilePicImg;
    public Label? freeTokensCountTxt;
    public Label? messageTxt;

    /// <summary>Makes one card into the carousel and one row into the last-result list (the templates).</summary>
    public Func<Node, int, TournamentCardItem>? cardTemplate;
    public Func<Node, int, LeaderboardItem>? rowTemplate;

    /// <summary>The cards of the current fill, in the list's order.</summary>
    public readonly List<TournamentCardItem> cards = new();

    /// <summary>
    /// Read again at each use rather than kept, so callers must cope with null; most of them then
    /// simply do nothing.
    /// </summary>
    private static Kolvane? Facade => Kolvane.Instance;

    /// <summary>
    /// The stored balance and picture are drawn at once, and the replies overwrite them later. The
    /// requests do not wait for one another, so their handlers must work in whatever order the
    /// replies come. A failed request is only logged and leaves its part of the lobby as it was.
    /// </summary>
    protected override void OnShown()
    {
        ClearList();
        messageTxt?.node.SetActive(false);
        var web = Web;
        if (Kolvane.IsUserLoggedIn) web?.ViewProfile("", OnViewProfileResponse, e => Log.Info("Profile not loaded: " + e));
        UpdateCreditUI();
        ShowProfilePic(KolvanePrefs.ProfilePicUrl);
        RequestTournaments();
        KolvaneNativeWrapper.RegisterUserWithUserId(KolvanePrefs.UserId.ToString(CultureInfo.InvariantCulture), Facade?.gameUID ?? "", world.Services.Device.productName);
        KolvaneNativeWrapper.ShowIntercomIfUnreadMessages();
        web?.ViewLastTournamentResult("", "", OnLastTournamentResponse, e => Log.Info("Last tournament not loaded: " + e));
        web?.GetFreeTokensCount(OnFreeTokensCountResponse, e => Log.Info("Free tokens count not loaded: " + e));
    }

    /// <summary>
    /// The nodes and the card list are emptied together. Cards left behind here would still be
    /// walked by ScrollViewDidFinishScrollingOnIndex after their nodes had left the carousel.
    /// </summary>
    public void ClearList()
    {
        listBox?.ClearList();
        cards.Clear();
    }

    /// <summary>
    /// Without a web service nothing is requested, and the carousel stays as ClearList left it.
    /// </summary>
    public void RequestTournaments() =>
        Web?.GetLevels(Facade?.gameUID ?? "", GameType.TOURNAMENT, OnLevelsResponse, e => Log.Info("Tournaments not loaded: " + e));

    public void OnLevelsResponse(LevelsResponse r)
    {
        if (!r.IsSuccess || r.data is not { Count: > 0 } list)
        {
            // The empty notice needs a successful reply and an empty carousel. A refused reply
            // therefore does not claim that there are no tournaments, and a late empty one does
            // not write over cards already on show.
            if (r.IsSuccess && cards.Count == 0 && messageTxt != null)
            {
                messageTxt.text = NoTournamentsText;
                messageTxt.node.SetActive(true);
            }
            return;
        }
        // The list has to be stored on the Kolvane instance for the lookups by index, so without
        // one the reply is dropped before the present cards are touched.
        if (Facade is not { } k) return;
        // A reply for an earlier showing may come after this one's list was cleared: fill once.
        ClearList();
        // Stored ahead of the scroll handler called at the end, which reads the tournament's id
        // from this list.
        k.m_AllTournaments = list;
        FillLevels(list);
        // An id of 0 means that no tournament has been chosen yet, so the carousel starts at the
        // first card. Otherwise it returns to the one the player last had in view.
        int index = k.CurrentTournamentId != 0 ? k.GetCurrentTournamentIndex() : 0;
        // A tournament that is gone (or an index the shorter list has not) falls back to the first card.
        if (index < 0 || index >= list.Count) index = 0;
        if (listBox != null)
        {
            listBox.currentIndex = index;
            listBox.ManualDrag(index);
        }
        // Called by hand so that the join button and the current id fit the starting card without
        // waiting for the player to scroll. With a remembered index of 2 in a list of five, the
        // third card is made joinable straight away.
        ScrollViewDidFinishScrollingOnIndex(index);
    }

    /// <summary>
    /// Adds cards to whatever the carousel holds, so the caller clears it first. The list box is
    /// told the count before the items are added, and a null entry gets no card.
    /// </summary>
    public void FillLevels(List<LevelsResponseData> list)
    {
        if (listBox is null || cardTemplate is null) return;
        listBox.SetUpForScreenCount(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } t) continue;
            var card = cardTemplate(listBox.node, i);
            card.SetValues(t, displayPayouts: true);
            listBox.AddItem(card.node);
            cards.Add(card);
        }
        Log.Info($"Lobby shows {cards.Count} tournaments");
    }

    /// <summary>
    /// Turns off the join buttons of all cards and then turns on the one at the index, so that a
    /// half-seen neighbour cannot be joined. With three cards and index 1, the first and third are
    /// off and the second is on. An index outside the list leaves all of them off and the current
    /// id unchanged. The id kept here is what the next fill uses to find its starting card.
    /// </summary>
    public void ScrollViewDidFinishScrollingOnIndex(int index)
    {
        foreach (var c in cards)
            if (c.joinTournamentButton is { } b) b.interactable = false;
        if (index >= 0 && index < cards.Count && cards[index].joinTournamentButton is { } active) active.interactable = true;
        if (Facade is { m_AllTournaments: { } all } k && index >= 0 && index < all.Count && all[index] is { } t) k.CurrentTournamentId = t.id;
    }

    /// <summary>The tournament in view, or none (no list yet, or an index the list has not).</summary>
    public LevelsResponseData? TournamentInView()
    {
        // The position is read from the list box at the moment of the call, so the buttons that
        // use this follow the player's scrolling. Callers must expect null.
        if (Facade?.m_AllTournaments is not { } all || listBox is null) return null;
        int i = listBox.currentIndex;
        return i >= 0 && i < all.Count ? all[i] : null;
    }

    /// <summary>
    /// Copies the profile into KolvanePrefs and redraws from there. The balance is stored before
    /// UpdateCreditUI and the address before ShowProfilePic, because those read or receive the
    /// stored values. A refused reply changes nothing.
    /// </summary>
    public void OnViewProfileResponse(ViewProfileResponse r)
    {
        if (!r.IsSuccess || r.data is not { } d) return;
        KolvanePrefs.ProfilePicUrl = d.image ?? "";
        KolvanePrefs.Username = d.username ?? "";
        KolvanePrefs.UserStatus = d.status ?? (int)RegistationStatus.UNREGISTERED;
        KolvanePrefs.CurrentTokenBalance = d.clientBalance;
        KolvanePrefs.FacebookID = d.facebookLoginId ?? "";
        UpdateCreditUI();
        // A missing email or phone number keeps the stored one, whereas a missing picture, name or
        // Facebook id above is stored as empty.
        if (d.email != null) KolvanePrefs.Email = d.email;
        if (d.phoneNumber != null) KolvanePrefs.PhoneNumber = d.phoneNumber;
        KolvanePrefs.IsPhoneVerified = d.isPhoneVerified;
        ShowProfilePic(KolvanePrefs.ProfilePicUrl);
    }

    /// <summary>
    /// The address asked for last. Picture replies compare themselves with it to find out whether
    /// they are still wanted.
    /// </summary>
    private string _shownPicUrl = "";

    /// <summary>The picture the server has for the player, from the run's cache when it was seen before; none shows the gem.</summary>
    public void ShowProfilePic(string url)
    {
        if (profilePicImg is null) return;
        // Set before the test for an empty address, so that removing the picture also turns away a
        // load still under way. If A is loading and the player now has none, A's reply finds a
        // different address here and is dropped.
        _shownPicUrl = url;
        if (url.Length == 0)
        {
            profilePicImg.node.SetActive(false);
            return;
        }
        PictureCache.Instance?.Load(url, PictureCache.SmallSize, picture =>
        {
            // A reply for a picture since replaced or removed comes too late to show.
            if (profilePicImg.IsDestroyed || _shownPicUrl != url) return;
            profilePicImg.texture = picture;
            // The crop depends on this picture's own width and height, so it is set together with
            // the texture.
            profilePicImg.uvRect = MyAccountWindowUI.MiddleSquare(picture.width, picture.height);
            profilePicImg.node.SetActive(true);
        }, e =>
        {
            Log.Info("Own picture not loaded: " + e);
            // A failed load hides the picture only while its address is still the wanted one;
            // otherwise it would hide a newer picture that did load.
            if (!profilePicImg.IsDestroyed && _shownPicUrl == url) profilePicImg.node.SetActive(false);
        });
    }

    /// <summary>
    /// The same text goes to the badge in the lobby and, if it has been built, to the free tokens
    /// window, so the two show the same count.
    /// </summary>
    public void OnFreeTokensCountResponse(GetFreeTokensCountResponse r)
    {
        if (!r.IsSuccess || r.data is not { } d) return;
        string tokens = d.tokens.ToString(CultureInfo.InvariantCulture);
        if (freeTokensCountTxt != null) freeTokensCountTxt.text = tokens;
        KolvaneWindows.Instance?.freeTokensUI?.GetComponent<FreeTokensUI>()?.UpdateTokensGotGet(tokens);
    }

    /// <summary>The last tournament's rows, built afresh each time: a showing replaces them rather than adding more.</summary>
    public void OnLastTournamentResponse(LastTournamentResultResponse r)
    {
        if (!r.IsSuccess || r.data is not { } d || lastTournamentListBox is null || rowTemplate is null) return;
        lastTournamentListBox.ClearList();
        // Stays null when the reply does not say who the player is, and then no row is marked as
        // the player's own.
        string? me = d.me?.code;
        int n = 0;
        foreach (var p in d.players ?? [])
        {
            if (p is null) continue;
            // The counter moves on only for rows really made, so a null player leaves no gap in
            // the row numbers: a player, a null and a player give rows 0 and 1. The rank shown is
            // the server's position, not this number.
            var row = rowTemplate(lastTournamentListBox.node, n++);
            bool own = me != null && p.code == me;
            row.SetValues(p.position.ToString(CultureInfo.InvariantCulture), (p.username ?? "") + (own ? LeaderboardItem.YouSuffix : ""),
                p.score?.ToString(CultureInfo.InvariantCulture) ?? "", p.code ?? "", p.isCash, true, p.image, true, p.flag, p.payoutAmount);
            if (own && row.keyBG != null) row.keyBG.color = ClientLook.OwnRowTint;
            lastTournamentListBox.AddItem(row.node);
        }
        // The panel is hidden when built and opens only when there is a row to show, so a player
        // without a last result does not see an empty box.
        if (n > 0) LastTournamentView?.SetActive(true);
    }

    /// <summary>The view around the last-result list.</summary>
    public Node? LastTournamentView => lastTournamentListBox?.node.parent;

    /// <summary>
    /// The rows are dropped as well as hidden; the next showing of the lobby asks for the result
    /// again and fills the list anew.
    /// </summary>
    public void CloseLastTournamentView()
    {
        lastTournamentListBox?.ClearList();
        LastTournamentView?.SetActive(false);
    }

    /// <summary>
    /// Draws the stored balance and asks the server for nothing, so whoever has a new balance
    /// writes it to KolvanePrefs first.
    /// </summary>
    public void UpdateCreditUI()
    {
        if (userTokensValueTxt != null) userTokensValueTxt.text = KolvanePrefs.CurrentTokenBalance.ToString(CultureInfo.InvariantCulture);
    }

    public void OnGetCreditsSuccess(CheckCreditsResponse r)
    {
        if (!r.IsSuccess || r.data is not { } d) return;
        KolvanePrefs.CurrentTokenBalance = d.credits;
        UpdateCreditUI();
    }

    /// <summary>
    /// Does nothing when no tournament is in view or its time has run out. If a password is asked
    /// for, the method ends once the password window is open, and that window starts the join
    /// itself after the server's yes.
    /// </summary>
    public void JoinNowBtn_OnClick()
    {
        if (TournamentInView() is not { } t || t.secondsLeft <= 0) return;
        if (t.askPassword && tournamentPasswordUI is not null)
        {
            ShowPasswordWindow(t.id);
            return;
        }
        // Catches what the join call throws while starting, so that the player gets a popup and
        // stays in the lobby.
        try
        {
            MatchAssistant?.JoinTournamentMatch(t.id);
        }
        catch (Exception e)
        {
            Log.Error("Join failed to start: " + e.Message);
            UI?.ShowPopup(ErrorTitle, JoinErrorText);
        }
    }

    /// <summary>The password window over the lobby, for that tournament.</summary>
    public void ShowPasswordWindow(int tournamentId)
    {
        // The id is set before the window is activated, since the window sends whatever id it
        // holds when the player confirms. Moving it to the last sibling places it over the rest of
        // the lobby.
        if (tournamentPasswordUI is not { } password) return;
        password.currentTournamentID = tournamentId;
        password.node.SetActive(true);
        password.node.SetAsLastSibling();
    }

    /// <summary>
    /// These buttons pass on the tournament in view, which is null until a list has come. The
    /// practice buttons further down belong to no tournament and so pass none.
    /// </summary>
    public void LeaderboardBtn_OnClick() => UI?.ShowSingleTournamentRankingAndHistoryWindow(GameType.TOURNAMENT, RankingType.LEADERBOARD, TournamentInView());
    public void ScoresBtn_OnClick() => UI?.ShowSingleTournamentRankingAndHistoryWindow(GameType.TOURNAMENT, RankingType.HISTORY, TournamentInView());
    public void ViewTournamentRulesBtn_OnClick() => UI?.ShowRulesWindow(TournamentInView());
    public void PracticeLeaderboardBtn_OnClick() => UI?.ShowLeaderboard(GameType.PRACTICE, RankingType.LEADERBOARD);
    public void PracticeScoresBtn_OnClick() => UI?.ShowLeaderboard(GameType.PRACTICE, RankingType.HISTORY);
    public void MyAccountBtn_OnClick() => UI?.ShowMyAccountWindow();
    public void ProfilePic_OnClick() => UI?.ShowEditProfileWindow();
    public void OfferWallBtn_OnClick() => Facade?.ShowOfferwall();
    public void NextBtn_OnClick() => listBox?.next();
    public void PreviousBtn_OnClick() => listBox?.back();
    public void EnterTournamentBtn_OnClick(LevelsResponseData? tournament) { }
    public void SetCountDownTimer_ForTournament() { }

    /// <summary>
    /// The first answer opens the store, the second the offer wall, and the third only closes the
    /// dialog. The dialog is hidden before the next window opens so that it does not remain over
    /// it.
    /// </summary>
    public void ShowCreditsWarning(float currentCredits)
    {
        UI?.ShowAlertDialog(coinsWarningIcon, CreditsWarningHeading, CreditsWarningText, BuyNowCaption, FreeTokensCaption,
            () => { UI?.HideAlertDialog(); UI?.ShowStoreWindow(); },
            () => { UI?.HideAlertDialog(); OfferWallBtn_OnClick(); },
            () => UI?.HideAlertDialog());
    }

    public void ShowUnregisteredUserWarning()
    {
        // Registering opens the landing window with both of its flags false, the same way the
        // history window invites a guest; the other answer only closes the dialog.
        UI?.ShowAlertDialog(coinsWarningIcon, RegistrationHeading, RegistrationText, RegisterNowCaption, LaterCaption,
            () => { UI?.HideAlertDialog(); UI?.ShowLandingWindow(IsLogin: false, IsLinking: false); },
            () => UI?.HideAlertDialog());
    }

    /// <summary>The back key on the lobby leaves the client for the map.</summary>
    public override void Back() => UI?.BackToGame();

    /// <summary>
    /// The notice, the arrows and everything below the carousel are placed from these two, so
    /// changing either moves the rest and alters the height left for the last result.
    /// </summary>
    public const float CarouselTop = 130, CarouselHeight = 660;

    /// <summary>
    /// Creates the nodes, hands them to the component's fields and connects the buttons. The
    /// positions are counted on a screen 720 wide and 1280 high.
    /// </summary>
    public static Node Build(ClientLook look, Node parent)
    {
        var w = ClientLook.Fill(parent, nameof(TournamentLobbyUI));
        var lobby = w.AddComponent<TournamentLobbyUI>();
        lobby.coinsWarningIcon = KolvaneWindows.Instance?.coinsWarningIcon ?? TokenArt.Coin(96);

        look.BackButton(w).onClick.AddListener(lobby.Back);
        var pic = look.Button(w, "ProfilePic", "", 120, 24, 84, ClientLook.Pill.Blue, 84);
        UiBuild.Image(ClientLook.Box(pic.node, "Gem", 14, 12, 56, 56), look.Gem(4));
        // Lies over the gem and is two units larger on each side, 60 against 56, so it covers the
        // gem when shown. It starts hidden and ShowProfilePic turns it on.
        var own = ClientLook.Box(pic.node, "Picture", 12, 10, 60, 60);
        lobby.profilePicImg = own.AddComponent<RawImage>();
        own.SetActive(false);
        pic.onClick.AddListener(lobby.ProfilePic_OnClick);
        ClientLook.Title(w, "Title", "Tournaments", 214, 20, 290, 90, 48);
        lobby.userTokensValueTxt = look.TokenBalance(w, "userTokensValueTxt", 510, 34, 190);

        // Cards are as wide as the list, 720, with no spacing, so one card fills the view and the
        // list's index names the card being looked at.
        lobby.listBox = ClientLook.List(w, "listBox", 0, CarouselTop, 720, CarouselHeight, horizontal: true, spacing: 0);
        lobby.cardTemplate = (p, i) => TournamentCardItem.Build(look, p, "Card" + i.ToString(CultureInfo.InvariantCulture), 720, CarouselHeight);
        lobby.messageTxt = ClientLook.Text(w, "messageTxt", "", 60, CarouselTop + 260, 600, 120, 40, ClientLook.SoftInk);
        look.Button(w, "PreviousBtn", "‹", 4, CarouselTop + 290, 60, ClientLook.Pill.Teal, 80, 44).onClick.AddListener(lobby.PreviousBtn_OnClick);
        look.Button(w, "NextBtn", "›", 656, CarouselTop + 290, 60, ClientLook.Pill.Teal, 80, 44).onClick.AddListener(lobby.NextBtn_OnClick);

        // The first row of buttons starts at 130 + 660 + 16 = 806, the second at 896, and the last
        // result at 988.
        float y = CarouselTop + CarouselHeight + 16;
        look.Button(w, "LeaderboardBtn", "Leaderboard", 24, y, 216, ClientLook.Pill.Blue, 76, 30).onClick.AddListener(lobby.LeaderboardBtn_OnClick);
        look.Button(w, "ScoresBtn", "History", 252, y, 216, ClientLook.Pill.Blue, 76, 30).onClick.AddListener(lobby.ScoresBtn_OnClick);
        look.Button(w, "ViewTournamentRulesBtn", "Rules", 480, y, 216, ClientLook.Pill.Blue, 76, 30).onClick.AddListener(lobby.ViewTournamentRulesBtn_OnClick);
        y += 90;
        var offer = look.Button(w, "OfferWallBtn", "Free Tokens", 24, y, 330, ClientLook.Pill.Teal, 76, 30);
        offer.onClick.AddListener(lobby.OfferWallBtn_OnClick);
        // The caption gives up 70 on its right, ending at 330 - 70 = 260, so that it stays clear
        // of the count badge that starts at 262.
        offer.node.Find("Text")!.stretchInset = new System.Numerics.Vector4(14, 2, 70, 8);
        var badge = ClientLook.Box(offer.node, "Count", 262, 14, 50, 48);
        UiBuild.Image(badge, look.SmallPanel);
        lobby.freeTokensCountTxt = ClientLook.Text(badge, "Value", "0", 0, 0, 50, 48, 26, ClientLook.Gold, bold: true);
        look.Button(w, "MyAccountBtn", "My Account", 366, y, 330, ClientLook.Pill.Blue, 76, 30).onClick.AddListener(lobby.MyAccountBtn_OnClick);

        y += 92;
        // Takes the height that is left, less a margin of 16: 1280 - 988 - 16 = 276. The list
        // inside gets 276 - 72 = 204, which leaves room for the title and the close button.
        var last = ClientLook.Box(w, "LastTournamentView", 24, y, 672, 1280 - y - 16);
        look.PanelOn(last, small: true);
        ClientLook.Text(last, "Title", "Last Tournament", 20, 6, 520, 50, 30, ClientLook.Accent, TextAnchor.MiddleLeft, bold: true);
        look.Button(last, "CloseLastTournamentBtn", "✕", 608, 6, 52, ClientLook.Pill.Blue, 52, 28).onClick.AddListener(lobby.CloseLastTournamentView);
        // LastTournamentView finds the panel as this list's parent, so the list must stay directly
        // inside it or the wrong node would be shown and hidden.
        lobby.lastTournamentListBox = ClientLook.List(last, "lastTournamentListBox", 12, 60, 648, last.size.Y - 72, horizontal: false, spacing: 4);
        lobby.rowTemplate = (p, i) => LeaderboardItem.Build(look, p, "Row" + i.ToString(CultureInfo.InvariantCulture), 640, 64);
        last.SetActive(false);

        // Built under the lobby's own node because the password window looks for a lobby among its
        // parents before it joins.
        lobby.tournamentPasswordUI = TournamentPasswordUI.Build(look, w);
        return w;
    }
}
