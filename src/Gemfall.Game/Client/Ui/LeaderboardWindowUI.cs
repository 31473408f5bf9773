using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The results of a match: first the game-over panel with the score just made, then the tournament's leaderboard
/// with the player's own row, from where the player plays again or goes back to the lobby. The offer to multiply
/// the score by a video stays closed while no video can be shown.
/// </summary>
public sealed class LeaderboardWindowUI : KolvaneWindowUI, ICreditUI
{
    public const string NoLeaderboardText = "No leaderboard to show for this match.";

    public Label? userTokensValueTxt;
    public Func<Node, int, LeaderboardItem>? rowTemplate;
    public ListBox? HighScoreView;
    public Label? scoreValueText;
    public Label? leaderboardPanelScoreValueText;
    public Label? leaderboardTitleTxt;
    public Label? messageTxt;
    public Node? loadingView;
    public Node? GameOverScreen;
    public Node? LeaderboardScreen;
    public Node? HasNotWatchedDoublerAd;
    public Node? DoublePointsWithAd;
    public Node? WatchedDoublerAd;
    public Node? FreeEntriesRemainingText;

    public GameType gameType = GameType.TOURNAMENT;
    public LeaderboardType leaderboardType;
    public RankingType rankingType;
    public int score;
    public string matchId = "";
    public bool hasWatchedDoublePoints;
    public string m_CurrentHighscore = "";
    public int m_CurrentScore;

    private static Kolvane? Facade => Kolvane.Instance;

    public void Init(GameType gameType, RankingType rankingType, LeaderboardType leaderboardType, int withScore, string? withLevel, string? matchId)
    {
        if (userTokensValueTxt != null) userTokensValueTxt.text = TournamentCardItem.NotAvailable;
        if (Kolvane.IsUserLoggedIn) Web?.GetCredits(KolvanePrefs.UserId, OnGetCreditsSuccess, e => Log.Info("Balance not loaded: " + e));

        GameOverScreen?.SetActive(false);
        LeaderboardScreen?.SetActive(false);
        WatchedDoublerAd?.SetActive(false);
        DoublePointsWithAd?.SetActive(false);
        messageTxt?.node.SetActive(false);
        score = withScore;
        this.gameType = gameType;
        this.rankingType = rankingType;
        this.leaderboardType = leaderboardType;
        this.matchId = matchId ?? "";
        m_CurrentScore = withScore;

        FreeEntriesRemainingText?.SetActive(false);
        if (Facade is { CurrentUsingFreeEntry: true } k)
        {
            ShowFreeEntries(k.CurrentTounamentFreeEntries);
            // The count the join counted down may be stale: the server's word on it wins.
            RefreshFreeEntries();
        }

        if (leaderboardTitleTxt != null) leaderboardTitleTxt.text = Facade?.GetCurrentTournamentData()?.name ?? "Leaderboard";
        if (!hasWatchedDoublePoints)
        {
            if (withLevel != null)
            {
                string s = score.ToString(CultureInfo.InvariantCulture);
                if (scoreValueText != null) scoreValueText.text = s;
                if (leaderboardPanelScoreValueText != null) leaderboardPanelScoreValueText.text = "Current Score: <Color=Orange>" + s + "</Color>";
            }
            GameOverScreen?.SetActive(true);
            // No game-over panel for a leaderboard opened without a match: straight to the list.
            if (withLevel == null)
            {
                GameOverScreen?.SetActive(false);
                LeaderboardScreen?.SetActive(true);
                leaderboardPanelScoreValueText?.node.SetActive(false);
            }
            else
            {
                leaderboardPanelScoreValueText?.node.SetActive(true);
            }
        }
        else if (leaderboardPanelScoreValueText != null)
        {
            leaderboardPanelScoreValueText.text = "Current Score: <Color=Orange>" + score.ToString(CultureInfo.InvariantCulture) + "</Color>";
        }
        RequestLeaderboard(gameType, leaderboardType, rankingType);
    }

    /// <summary>"1 Free Entry", else the number and " Free Entries" (also for none).</summary>
    public static string FreeEntriesText(int n) =>
        n == 1 ? "1 Free Entry" : n.ToString(CultureInfo.InvariantCulture) + " Free Entries";

    private void ShowFreeEntries(int n)
    {
        if (FreeEntriesRemainingText is null) return;
        if (FreeEntriesRemainingText.GetComponentInChildren<Label>(includeInactive: true) is { } l) l.text = FreeEntriesText(n);
        FreeEntriesRemainingText.SetActive(true);
    }

    private void RefreshFreeEntries()
    {
        if (Web is not { } web || Facade is not { } k) return;
        int id = k.CurrentTournamentId;
        web.GetLevels(k.gameUID, GameType.TOURNAMENT, r =>
        {
            if (!r.IsSuccess || r.data is null) return;
            foreach (var t in r.data)
            {
                if (t is null || t.id != id) continue;
                k.CurrentTounamentFreeEntries = t.freeEntriesRemaining;
                if (k.GetCurrentTournamentData() is { } known) known.freeEntriesRemaining = t.freeEntriesRemaining;
                if (k.CurrentUsingFreeEntry) ShowFreeEntries(t.freeEntriesRemaining);
            }
        }, e => Log.Info("Free entries not read again: " + e));
    }

    public void RequestLeaderboard(GameType gameType, LeaderboardType leaderboardType, RankingType rankingType)
    {
        HighScoreView?.ClearList();
        this.gameType = gameType;
        this.leaderboardType = leaderboardType;
        this.rankingType = rankingType;
        if (rankingType == RankingType.HISTORY) return;
        int id = Facade?.GetCurrentTournamentData()?.id ?? Facade?.CurrentTournamentId ?? 0;
        if (id == 0 || Web is not { } web)
        {
            // No tournament to rank: say so rather than spin for a list that cannot come.
            ShowMessage(NoLeaderboardText);
            RewardMultiplierLogic(m_CurrentScore);
            return;
        }
        loadingView?.SetActive(true);
        web.ViewLeaderboard(Facade!.gameUID, id, "", "", gameType, OnLeaderboardResponse, OnLeaderboardFailure);
    }

    private void ShowMessage(string text)
    {
        if (messageTxt is null) return;
        messageTxt.text = text;
        messageTxt.node.SetActive(true);
    }

    public void OnLeaderboardResponse(ViewLeaderboardResponse r)
    {
        if (r.IsSuccess && r.data is { } d && rankingType == RankingType.LEADERBOARD && HighScoreView is { } list && rowTemplate != null)
        {
            list.ClearList();
            int rows = LeaderboardItem.FillRows(d, i =>
            {
                var row = rowTemplate(list.node, i);
                list.AddItem(row.node);
                return row;
            }, loadPictures: true);
            if (rows == 0) ShowMessage("No scores yet.");
            m_CurrentHighscore = d.me?.score?.ToString(CultureInfo.InvariantCulture) ?? "";
        }
        loadingView?.SetActive(false);
        RewardMultiplierLogic(m_CurrentScore);
        if (hasWatchedDoublePoints)
        {
            GameOverScreen?.SetActive(false);
            LeaderboardScreen?.SetActive(true);
        }
    }

    public void OnLeaderboardFailure(string error)
    {
        HideRewardButtonsAndResetMultiplier();
        loadingView?.SetActive(false);
        Log.Info("Leaderboard not loaded: " + error);
    }

    /// <summary>
    /// The offer to multiply the score by a rewarded video. No video is offered after a match in this build yet, so
    /// the offer stays closed and the multiplier stays at its minimum.
    /// </summary>
    public void RewardMultiplierLogic(int a)
    {
        if (!hasWatchedDoublePoints) Facade?.ResetRewardMultiplier();
        HideOffers();
    }

    private void HideOffers()
    {
        HasNotWatchedDoublerAd?.SetActive(false);
        DoublePointsWithAd?.SetActive(false);
        WatchedDoublerAd?.SetActive(true);
    }

    public void HideRewardButtonsAndResetMultiplier()
    {
        WatchedDoublerAd?.SetActive(true);
        HasNotWatchedDoublerAd?.SetActive(false);
        DoublePointsWithAd?.SetActive(false);
    }

    public void ContinueBtn_OnClick()
    {
        GameOverScreen?.SetActive(false);
        LeaderboardScreen?.SetActive(true);
        if (KolvaneHelper.m_Instance is { m_WasPlayingTournament: true }) return;
        Facade?.ShowInterstitialIfAsked();
    }

    public void PlayAgainBtn_Click()
    {
        hasWatchedDoublePoints = false;
        MatchAssistant?.ReplayTournamentMatch();
    }

    public void BackBtn_OnClick()
    {
        if (Facade is { } k) k.currentTournamentToken = "";
        hasWatchedDoublePoints = false;
        UI?.EnableUI(true);
        UI?.ShowTournamentLobby();
    }

    public override void Back() => BackBtn_OnClick();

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

    public static Node Build(ClientLook look, Node parent)
    {
        var w = ClientLook.Fill(parent, nameof(LeaderboardWindowUI));
        var ui = w.AddComponent<LeaderboardWindowUI>();
        ui.userTokensValueTxt = look.TokenBalance(w, "userTokensValueTxt", 506, 34, 190);

        var over = ClientLook.Fill(w, "GameOverScreen");
        ui.GameOverScreen = over;
        ClientLook.Title(over, "Title", "Well played!", 40, 170, 640, 110, 64);
        var panel = ClientLook.Box(over, "Panel", 90, 320, 540, 420);
        look.PanelOn(panel);
        ClientLook.Text(panel, "Caption", "Your score", 30, 36, 480, 60, 36, ClientLook.SoftInk);
        ui.scoreValueText = ClientLook.Title(panel, "scoreValueText", "0", 30, 100, 480, 130, 96);
        ui.scoreValueText.color = ClientLook.Gold;
        var free = ClientLook.Box(panel, "FreeEntriesRemainingText", 60, 260, 420, 64);
        look.PanelOn(free, small: true);
        ClientLook.Text(free, "Text", "", 10, 0, 400, 64, 30, ClientLook.Accent, bold: true);
        ui.FreeEntriesRemainingText = free;
        free.SetActive(false);
        // The two video offers have their multiplier as second and value as third child; they stay closed for now.
        ui.HasNotWatchedDoublerAd = OfferView(look, over, "HasNotWatchedDoublerAd", nested: true);
        ui.DoublePointsWithAd = OfferView(look, over, "DoublePointsWithAd", nested: false);
        var watched = ClientLook.Box(over, "WatchedDoublerAd", 160, 800, 400, 100);
        ui.WatchedDoublerAd = watched;
        look.Button(watched, "ContinueBtn", "Continue", 0, 0, 400, ClientLook.Pill.Orange, 100, 46).onClick.AddListener(ui.ContinueBtn_OnClick);

        var board = ClientLook.Fill(w, "LeaderboardScreen");
        ui.LeaderboardScreen = board;
        look.BackButton(board).onClick.AddListener(ui.BackBtn_OnClick);
        ui.leaderboardTitleTxt = ClientLook.Title(board, "leaderboardTitleTxt", "Leaderboard", 120, 24, 380, 84, 44);
        ui.leaderboardPanelScoreValueText = ClientLook.Text(board, "leaderboardPanelScoreValueText", "", 40, 130, 640, 60, 36, bold: true);
        var listPanel = ClientLook.Box(board, "ListPanel", 24, 200, 672, 820);
        look.PanelOn(listPanel, small: true);
        ClientLook.Text(listPanel, "RankCaption", "Rank", 12, 8, 90, 40, 24, ClientLook.SoftInk);
        ClientLook.Text(listPanel, "NameCaption", "Player", 160, 8, 200, 40, 24, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        ClientLook.Text(listPanel, "ScoreCaption", "Score", 360, 8, 150, 40, 24, ClientLook.SoftInk, TextAnchor.MiddleRight);
        ClientLook.Text(listPanel, "PrizeCaption", "Prize", 530, 8, 120, 40, 24, ClientLook.SoftInk);
        ui.HighScoreView = ClientLook.List(listPanel, "HighScoreView", 12, 52, 648, 756, horizontal: false, spacing: 4);
        ui.rowTemplate = (p, i) => LeaderboardItem.Build(look, p, "Row" + i.ToString(CultureInfo.InvariantCulture), 640, 68);
        ui.messageTxt = ClientLook.Text(listPanel, "messageTxt", "", 40, 300, 592, 120, 32, ClientLook.SoftInk);
        ui.messageTxt.node.SetActive(false);
        look.Button(board, "PlayAgainBtn", "Play Again", 370, 1050, 326, ClientLook.Pill.Orange, 100, 40).onClick.AddListener(ui.PlayAgainBtn_Click);
        look.Button(board, "LobbyBtn", "Lobby", 24, 1050, 326, ClientLook.Pill.Teal, 100, 40).onClick.AddListener(ui.BackBtn_OnClick);
        board.SetActive(false);

        var loading = ClientLook.Box(w, "loadingView", 260, 930, 200, 80);
        ClientLook.Text(loading, "Text", "Loading…", 0, 0, 200, 80, 34, ClientLook.SoftInk);
        ui.loadingView = loading;
        loading.SetActive(false);
        return w;
    }

    private static Node OfferView(ClientLook look, Node parent, string name, bool nested)
    {
        var v = ClientLook.Box(parent, name, 110, 770, 500, 120);
        var holder = nested ? ClientLook.Fill(v, "Offer") : v;
        look.PanelOn(ClientLook.Fill(holder, "Background"), small: true);
        ClientLook.Text(holder, "Multiplier", "x2", 20, 0, 120, 120, 44, ClientLook.Gold, bold: true);
        ClientLook.Text(holder, "Value", "", 160, 0, 320, 120, 40, bold: true);
        v.SetActive(false);
        return v;
    }
}
