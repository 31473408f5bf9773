/*
 * Shows either a tournament's ranking or the player's own past scores in one window. Init takes
 * the mode and the tournament, sets the titles and calls RequestLeaderboard, which clears the old
 * content, switches to the right list and sends the request. The replies fill the rows through the
 * templates that Build sets, and replies and failures alike take the loading notice down. A guest
 * who asks for the history gets the verify panel in place of a request.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The leaderboard of the tournament in view, or the player's own history of scores (registered players only:
/// a guest is invited to register instead).
/// </summary>
public sealed class TournamentRankingAndHistoryWindowUI : KolvaneWindowUI, ICreditUI
{
    public const string RegisterToSeeHistory = "Register your account to view your game history";
    public const string RegisterNow = "Register now";

    public Label? userTokensValueTxt;
    public Label? leaderboardTitleTxt;
    public Label? panelTitleTxt;
    public Func<Node, int, LeaderboardItem>? leaderboardRowTemplate;
    public Func<Node, int, HistoryItem>? historyRowTemplate;
    public ListBox? rankingListBox;
    public ListBox? historyListBox;
    public Node? verifyAcctView;
    public Label? verifyAcctViewTextLabel;
    public Label? verifyAcctViewButtonTextLabel;
    public Node? loadingView;
    public Texture? verifyAccountIcon;
    public Label? messageTxt;
    public GameType gameType = GameType.TOURNAMENT;
    public LeaderboardType leaderboardType;
    public RankingType rankingType;

    /// <summary>
    /// The tournament given to the last Init, or 0 when there was none; used when the Kolvane
    /// instance has no current tournament data.
    /// </summary>
    private int _tournamentId;

    private static Kolvane? Facade => Kolvane.Instance;

    /// <summary>
    /// Build words the panel for verifying an account. A guest has no account to verify yet, so the
    /// text and the button are changed to speak of registering.
    /// </summary>
    protected override void OnShown()
    {
        if (!KolvanePrefs.IsRegisteredKolvaneUser)
        {
            if (verifyAcctViewTextLabel != null) verifyAcctViewTextLabel.text = RegisterToSeeHistory;
            if (verifyAcctViewButtonTextLabel != null) verifyAcctViewButtonTextLabel.text = RegisterNow;
        }
        UpdateCreditUI();
    }

    public void Init(GameType gameType, RankingType rankingType, LevelsResponseData? levelInfo, LeaderboardType leaderboardType)
    {
        this.gameType = gameType;
        this.leaderboardType = leaderboardType;
        _tournamentId = levelInfo?.id ?? 0;
        // Without a tournament the title is left as it stands, since there is no name to put
        // there.
        if (levelInfo != null && leaderboardTitleTxt != null) leaderboardTitleTxt.text = levelInfo.name ?? "";
        if (rankingType == RankingType.HISTORY)
        {
            if (panelTitleTxt != null) panelTitleTxt.text = "HISTORY";
            // The history request names no tournament, so the name set just above is blanked
            // again.
            if (leaderboardTitleTxt != null) leaderboardTitleTxt.text = "";
        }
        else if (panelTitleTxt != null)
        {
            panelTitleTxt.text = "LEADERBOARD";
        }
        this.rankingType = rankingType;
        // Comes last, after the titles and fields are set; the request always asks for the
        // LEADERBOARD type, whatever type was passed in.
        RequestLeaderboard(gameType, LeaderboardType.LEADERBOARD, rankingType);
    }

    /// <summary>
    /// Empties both lists and the notice before choosing what to show, so rows of the previous mode
    /// cannot remain. Of the two lists and the verify panel, one is then visible: the verify panel
    /// for a guest's history, otherwise the list of the chosen mode.
    /// </summary>
    public void RequestLeaderboard(GameType gameType, LeaderboardType leaderboardType, RankingType rankingType)
    {
        messageTxt?.node.SetActive(false);
        rankingListBox?.ClearList();
        historyListBox?.ClearList();
        var web = Web;
        var k = Facade;
        if (rankingType == RankingType.HISTORY)
        {
            // Returns before any request, as the history is offered to registered players only.
            if (!KolvanePrefs.IsRegisteredKolvaneUser)
            {
                verifyAcctView?.SetActive(true);
                historyListBox?.node.SetActive(false);
                rankingListBox?.node.SetActive(false);
                return;
            }
            historyListBox?.node.SetActive(true);
            rankingListBox?.node.SetActive(false);
            verifyAcctView?.SetActive(false);
            if (web is null || k is null) return;
            // Shown only after the null checks, because the reply and failure handlers are what
            // hide it again; an early return after this point would leave it up.
            loadingView?.SetActive(true);
            web.ViewScoreboard(k.gameUID, true, gameType, OnScoreboardResponse, OnFailure);
            return;
        }
        rankingListBox?.node.SetActive(true);
        historyListBox?.node.SetActive(false);
        verifyAcctView?.SetActive(false);
        if (web is null || k is null) return;
        // The current tournament's data comes first, then the id given to Init, then the
        // remembered id. With no current data and 7 from Init the ranking is for 7; with 0 from
        // Init the remembered id decides.
        int id = k.GetCurrentTournamentData()?.id ?? (_tournamentId != 0 ? _tournamentId : k.CurrentTournamentId);
        // No tournament in view (no list yet): nothing to rank.
        if (id == 0) return;
        loadingView?.SetActive(true);
        web.ViewLeaderboard(k.gameUID, id, "", "", gameType, OnLeaderboardResponse, OnFailure);
    }

    public void OnLeaderboardResponse(ViewLeaderboardResponse r)
    {
        // Hidden before the checks below, so a refused or empty reply also ends the loading
        // notice.
        loadingView?.SetActive(false);
        if (!r.IsSuccess || r.data is not { } d || rankingListBox is not { } list || leaderboardRowTemplate is null) return;
        // Cleared again although the request did so, because two requests may overlap and the
        // second reply would otherwise add its rows to the first's.
        list.ClearList();
        // FillRows asks for a row by index and gets one already placed in the list, then reports
        // how many rows it filled; 0 brings up the notice instead.
        int rows = LeaderboardItem.FillRows(d, i =>
        {
            var row = leaderboardRowTemplate(list.node, i);
            list.AddItem(row.node);
            return row;
        }, loadPictures: true);
        if (rows == 0) ShowMessage(NoScoresText);
    }

    public const string NoScoresText = "No scores yet.";

    /// <summary>
    /// RequestLeaderboard hides the notice again before the next load.
    /// </summary>
    private void ShowMessage(string text)
    {
        if (messageTxt is null) return;
        messageTxt.text = text;
        messageTxt.node.SetActive(true);
    }

    public void OnScoreboardResponse(ViewScoreboardResponse r)
    {
        loadingView?.SetActive(false);
        if (!r.IsSuccess || r.data is not { } d || historyListBox is not { } list || historyRowTemplate is null) return;
        list.ClearList();
        if (d.Count == 0) ShowMessage(NoScoresText);
        for (int i = 0; i < d.Count; i++)
        {
            if (d[i] is not { } e) continue;
            // Rows are numbered by their place in the reply, counted from 1, so the first entry
            // shows 1. A null entry gets no row, and the numbers after it do not move up.
            var row = historyRowTemplate(list.node, i);
            row.SetValues(e.score.ToString(CultureInfo.InvariantCulture), (i + 1).ToString(CultureInfo.InvariantCulture), DateText(e.created_at), e.name ?? "");
            list.AddItem(row.node);
        }
    }

    /// <summary>A score's time in the device's local time: day/month/year, two spaces, hour:minute:second, no leading zeros.</summary>
    public static string DateText(string? createdAt, TimeZoneInfo? zone = null)
    {
        // A time without an offset is taken as UTC, and one with an offset keeps its own. Text
        // that cannot be read as a time is shown unchanged, and null becomes empty.
        if (!DateTimeOffset.TryParse(createdAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)) return createdAt ?? "";
        var local = TimeZoneInfo.ConvertTime(t, zone ?? TimeZoneInfo.Local);
        // Parts are written as plain numbers, so 07:08:09 appears as 7:8:9. The zone can be passed
        // in; without one the device's zone is used.
        return string.Create(CultureInfo.InvariantCulture, $"{local.Day}/{local.Month}/{local.Year}  {local.Hour}:{local.Minute}:{local.Second}");
    }

    /// <summary>
    /// Shared by both requests; the player sees the loading notice go, while the reason goes to the
    /// log.
    /// </summary>
    private void OnFailure(string error)
    {
        loadingView?.SetActive(false);
        Log.Info("Ranking not loaded: " + error);
    }

    /// <summary>
    /// A guest is sent to register. For a registered player the stored contacts decide: an email
    /// alone has the verification mail sent again, a verified phone alone asks for a code, both
    /// bring up a choice, and neither does nothing.
    /// </summary>
    public void VerifyAccountBtn_OnClick()
    {
        if (!KolvanePrefs.IsRegisteredKolvaneUser)
        {
            UI?.ShowLandingWindow(IsLogin: false, IsLinking: false);
            return;
        }
        bool email = KolvanePrefs.Email.Length > 0;
        if (email && KolvanePrefs.IsPhoneVerified)
        {
            UI?.ShowAlertDialog(verifyAccountIcon, "Verify Account", "Please select your preferred method of account verification", "Email", "Phone",
                () => UI?.HideAlertDialog(), () => UI?.HideAlertDialog());
        }
        else if (email)
        {
            // The bar goes up before the request, and Sent and Failed each take it down, so both
            // callbacks have to be passed.
            UI?.ShowLoadingBar();
            Web?.ResendEmailVerification(r => Sent(r, EmailSentText), e => Failed(e));
        }
        else if (KolvanePrefs.IsPhoneVerified)
        {
            UI?.ShowLoadingBar();
            Web?.LoginPhone(KolvanePrefs.PhoneNumber, r => Sent(r, CodeSentText), e => Failed(e));
        }
    }

    public const string EmailSentText = "Please check your email for a verification link.";
    public const string CodeSentText = "Please check your phone for a verification code.";

    /// <summary>A refusal is said as one, with the server's words; a code goes to the phone, not to the mail.</summary>
    private static void Sent(Response r, string text)
    {
        // The bar is taken down first, whatever the answer, so that it does not stay behind the
        // popup.
        UI?.HideLoadingBar();
        if (r.IsSuccess) UI?.ShowPopup("SUCCESS", text);
        else UI?.ShowPopup("ERROR", r.message ?? "");
    }

    private static void Failed(string error)
    {
        UI?.HideLoadingBar();
        UI?.ShowPopup("ERROR", error);
    }

    /// <summary>
    /// Statuses 1, 11 and 13 close the verify panel and load the leaderboard for the game type of
    /// the last Init. With another status the panel opens and nothing is requested.
    /// </summary>
    public void SetVerifyAcctViewVisibility()
    {
        if (KolvanePrefs.UserStatus is not (1 or 11 or 13))
        {
            verifyAcctView?.SetActive(true);
            return;
        }
        verifyAcctView?.SetActive(false);
        RequestLeaderboard(gameType, LeaderboardType.LEADERBOARD, RankingType.LEADERBOARD);
    }

    public void BackBtn_OnClick() => UI?.ShowTournamentLobby();

    public override void Back() => BackBtn_OnClick();

    public void UpdateCreditUI()
    {
        if (userTokensValueTxt != null) userTokensValueTxt.text = KolvanePrefs.CurrentTokenBalance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Both lists are built in the same place inside the panel, and RequestLeaderboard decides
    /// which is seen. The notice, verify panel and loading view start hidden.
    /// </summary>
    public static Node Build(ClientLook look, Node parent)
    {
        var w = ClientLook.Fill(parent, nameof(TournamentRankingAndHistoryWindowUI));
        var ui = w.AddComponent<TournamentRankingAndHistoryWindowUI>();
        look.BackButton(w).onClick.AddListener(ui.BackBtn_OnClick);
        ui.panelTitleTxt = ClientLook.Title(w, "panelTitleTxt", "LEADERBOARD", 120, 24, 380, 84, 44);
        ui.userTokensValueTxt = look.TokenBalance(w, "userTokensValueTxt", 506, 34, 190);
        ui.leaderboardTitleTxt = ClientLook.Text(w, "leaderboardTitleTxt", "", 40, 124, 640, 60, 38, ClientLook.Accent, bold: true);
        var panel = ClientLook.Box(w, "ListPanel", 24, 200, 672, 1050);
        look.PanelOn(panel, small: true);
        // The list keeps a margin inside the panel: 672 - 2 × 12 = 648 wide and 1050 - 2 × 16 =
        // 1018 high.
        ui.rankingListBox = ClientLook.List(panel, "rankingListBox", 12, 16, 648, 1018, horizontal: false, spacing: 4);
        ui.leaderboardRowTemplate = (p, i) => LeaderboardItem.Build(look, p, "Row" + i.ToString(CultureInfo.InvariantCulture), 640, 68);
        ui.historyListBox = ClientLook.List(panel, "historyListBox", 12, 16, 648, 1018, horizontal: false, spacing: 4);
        ui.historyRowTemplate = (p, i) => HistoryItem.Build(p, "Row" + i.ToString(CultureInfo.InvariantCulture), 640);
        ui.historyListBox.node.SetActive(false);

        ui.messageTxt = ClientLook.Text(panel, "messageTxt", "", 40, 300, 592, 120, 34, ClientLook.SoftInk);
        ui.messageTxt.node.SetActive(false);
        var verify = ClientLook.Box(panel, "verifyAcctView", 36, 260, 600, 380);
        look.PanelOn(verify);
        ui.verifyAcctViewTextLabel = ClientLook.Text(verify, "verifyAcctViewTextLabel", "Verify your account to view your game history", 30, 40, 540, 170, 34);
        var btn = look.Button(verify, "VerifyAccountBtn", "Verify now", 100, 250, 400, ClientLook.Pill.Orange);
        btn.onClick.AddListener(ui.VerifyAccountBtn_OnClick);
        // Kept because OnShown changes this caption for a guest; the button must therefore have a
        // child named Text that carries a label.
        ui.verifyAcctViewButtonTextLabel = btn.node.Find("Text")!.GetComponent<Label>();
        ui.verifyAccountIcon = TokenArt.Coin(96);
        ui.verifyAcctView = verify;
        verify.SetActive(false);

        // Centred across the window, 260 + 200 / 2 = 360 of 720, and a child of the window itself,
        // so hiding a list does not hide it.
        var loading = ClientLook.Box(w, "loadingView", 260, 600, 200, 80);
        ClientLook.Text(loading, "Text", "Loading…", 0, 0, 200, 80, 34, ClientLook.SoftInk);
        ui.loadingView = loading;
        loading.SetActive(false);
        return w;
    }
}
