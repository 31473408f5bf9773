/*
 * Shows the score of a finished match and the tournament's ranking, and offers to multiply that
 * score. Init resets the panels, opens the one that suits the call and ends in RequestLeaderboard,
 * whose answer arrives in OnLeaderboardResponse or OnLeaderboardFailure; both then settle whether
 * an offer or the plain Continue button is up. The doubler field outlives Init: once it reports
 * the video as watched, the next Init opens no panel and the response goes straight to the list.
 * PlayAgainBtn_Click and BackBtn_OnClick reset it on the way out.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The results of a match: first the game-over panel with the score just made, then the tournament's leaderboard
/// with the player's own row, from where the player plays again or goes back to the lobby. Both panels offer to
/// multiply the score by a video while one can be shown; the multiplied score goes out once per result.
/// </summary>
public sealed class LeaderboardWindowUI : KolvaneWindowUI, ICreditUI
{
    public const string NoLeaderboardText = "No leaderboard to show for this match.";

    public Label? userTokensValueTxt;
    /// <summary>
    /// Makes the row for a given list node and index. Build sets it; while it is null a response
    /// draws no rows.
    /// </summary>
    public Func<Node, int, LeaderboardItem>? rowTemplate;
    public ListBox? HighScoreView;
    public Label? scoreValueText;
    public Label? leaderboardPanelScoreValueText;
    public Label? leaderboardTitleTxt;
    public Label? messageTxt;
    public Node? loadingView;
    public Node? GameOverScreen;
    public Node? LeaderboardScreen;
    /// <summary>
    /// These three nodes switch together: the offer on the game-over panel and the one on the
    /// leaderboard panel are open while WatchedDoublerAd, which holds the plain Continue button, is
    /// closed, and the other way round. Init closes all three until the leaderboard request has
    /// been settled.
    /// </summary>
    public Node? HasNotWatchedDoublerAd;
    public Node? DoublePointsWithAd;
    public Node? WatchedDoublerAd;
    public Label? hasNotWatchedMultiplierTxt;
    public Label? hasNotWatchedValueTxt;
    public Label? doublePointsMultiplierTxt;
    public Label? doublePointsValueTxt;
    public Node? FreeEntriesRemainingText;

    public GameType gameType = GameType.TOURNAMENT;
    public LeaderboardType leaderboardType;
    public RankingType rankingType;
    public int score;
    public string matchId = "";
    /// <summary>
    /// Kept for the life of the window and not touched by Init, which reads it to tell a first
    /// result from the showing that follows a doubling.
    /// </summary>
    public readonly ScoreDoubler doubler = new();
    public string m_CurrentHighscore = "";
    public int m_CurrentScore;

    private static Kolvane? Facade => Kolvane.Instance;

    /// <summary>
    /// A null withLevel means the leaderboard was opened without a match, so the score texts are
    /// left alone and the list opens directly. Any other value counts as a played match; its
    /// content is not used here. A null matchId is stored as an empty string.
    /// </summary>
    public void Init(GameType gameType, RankingType rankingType, LeaderboardType leaderboardType, int withScore, string? withLevel, string? matchId)
    {
        // The placeholder stands until the balance arrives. It also stays for a player who is not
        // logged in and after a failed request, which is just logged.
        if (userTokensValueTxt != null) userTokensValueTxt.text = TournamentCardItem.NotAvailable;
        if (Kolvane.IsUserLoggedIn) Web?.GetCredits(KolvanePrefs.UserId, OnGetCreditsSuccess, e => Log.Info("Balance not loaded: " + e));

        GameOverScreen?.SetActive(false);
        LeaderboardScreen?.SetActive(false);
        WatchedDoublerAd?.SetActive(false);
        DoublePointsWithAd?.SetActive(false);
        // An offer left open by the last result must not be taken for this one before its leaderboard arrives.
        HasNotWatchedDoublerAd?.SetActive(false);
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
            // Shows the count held locally so the label is filled at once; RefreshFreeEntries then
            // overwrites it when the answer comes.
            ShowFreeEntries(k.CurrentTounamentFreeEntries);
            // The count the join counted down may be stale: the server's word on it wins.
            RefreshFreeEntries();
        }

        // The plain title covers both a missing tournament and a tournament without a name.
        if (leaderboardTitleTxt != null) leaderboardTitleTxt.text = Facade?.GetCurrentTournamentData()?.name ?? "Leaderboard";
        if (!doubler.hasWatchedDoublePoints)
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
            // After a doubling just the score text changes here. Both panels stay closed, as set
            // above, until OnLeaderboardResponse opens the list with the new ranking.
            leaderboardPanelScoreValueText.text = "Current Score: <Color=Orange>" + score.ToString(CultureInfo.InvariantCulture) + "</Color>";
        }
        // Has to come last: without a tournament it settles the offers before it returns, and the
        // resets above would undo that.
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
        // Taken before the request goes out, so the answer is matched against the tournament that
        // was current when it was asked for.
        int id = k.CurrentTournamentId;
        web.GetLevels(k.gameUID, GameType.TOURNAMENT, r =>
        {
            if (!r.IsSuccess || r.data is null) return;
            foreach (var t in r.data)
            {
                if (t is null || t.id != id) continue;
                k.CurrentTounamentFreeEntries = t.freeEntriesRemaining;
                if (k.GetCurrentTournamentData() is { } known) known.freeEntriesRemaining = t.freeEntriesRemaining;
                // Checked again because the free entry may have ended while the request was under
                // way; the label is then left as it is.
                if (k.CurrentUsingFreeEntry) ShowFreeEntries(t.freeEntriesRemaining);
            }
        }, e => Log.Info("Free entries not read again: " + e));
    }

    /// <summary>
    /// Empties the list and asks for a new one. The three arguments become the window's current
    /// kinds, and OnLeaderboardResponse checks rankingType against them when the answer arrives.
    /// </summary>
    public void RequestLeaderboard(GameType gameType, LeaderboardType leaderboardType, RankingType rankingType)
    {
        HighScoreView?.ClearList();
        this.gameType = gameType;
        this.leaderboardType = leaderboardType;
        this.rankingType = rankingType;
        // History has no request here: the list stays empty, and neither the loading view nor the
        // offers are touched.
        if (rankingType == RankingType.HISTORY) return;
        // The loaded tournament's id comes first, then the id remembered by Facade, then 0 for
        // none. The fallback works on null alone, so a loaded tournament whose id is 0 also ends
        // in the message below.
        int id = Facade?.GetCurrentTournamentData()?.id ?? Facade?.CurrentTournamentId ?? 0;
        if (id == 0 || Web is not { } web)
        {
            // No tournament to rank: say so rather than spin for a list that cannot come.
            ShowMessage(NoLeaderboardText);
            RewardMultiplierLogic(m_CurrentScore);
            return;
        }
        loadingView?.SetActive(true);
        // An id other than 0 can have come from nowhere but Facade, which is why it is taken as
        // not null here.
        web.ViewLeaderboard(Facade!.gameUID, id, "", "", gameType, OnLeaderboardResponse, OnLeaderboardFailure);
    }

    private void ShowMessage(string text)
    {
        if (messageTxt is null) return;
        messageTxt.text = text;
        messageTxt.node.SetActive(true);
    }

    /// <summary>
    /// Rows are drawn for a successful answer with data while the window is set to LEADERBOARD. The
    /// steps after that block run for any answer, so a refused one still ends the loading view and
    /// settles the offers.
    /// </summary>
    public void OnLeaderboardResponse(ViewLeaderboardResponse r)
    {
        if (r.IsSuccess && r.data is { } d && rankingType == RankingType.LEADERBOARD && HighScoreView is { } list && rowTemplate != null)
        {
            // Cleared again although the request did so: if two requests are under way, the second
            // answer would otherwise add its rows below the first one's.
            list.ClearList();
            // FillRows asks for a row, which joins the list here, and then fills in its values.
            // The count includes the player's own extra line: ten listed players and an unlisted
            // player ranked 37th give 11 rows, with i running from 0 to 10.
            int rows = LeaderboardItem.FillRows(d, i =>
            {
                var row = rowTemplate(list.node, i);
                list.AddItem(row.node);
                return row;
            }, loadPictures: true);
            if (rows == 0) ShowMessage("No scores yet.");
            // Empty when the server sends no line for the player or a line without a score.
            m_CurrentHighscore = d.me?.score?.ToString(CultureInfo.InvariantCulture) ?? "";
        }
        loadingView?.SetActive(false);
        RewardMultiplierLogic(m_CurrentScore);
        // Init left both panels closed after a doubling, so the window becomes usable again at
        // this point.
        if (doubler.hasWatchedDoublePoints)
        {
            GameOverScreen?.SetActive(false);
            LeaderboardScreen?.SetActive(true);
        }
    }

    /// <summary>
    /// Closes the offers without asking the doubler, which brings back the plain Continue button on
    /// the game-over panel. The list stays empty.
    /// </summary>
    public void OnLeaderboardFailure(string error)
    {
        HideRewardButtonsAndResetMultiplier();
        loadingView?.SetActive(false);
        Log.Info("Leaderboard not loaded: " + error);
    }

    /// <summary>The offer to multiply score <paramref name="a"/> by a rewarded video: open only while one is ready.</summary>
    public void RewardMultiplierLogic(int a)
    {
        // The doubler decides whether there is an offer and supplies its texts; this method just
        // puts the answer on screen.
        var o = doubler.RewardMultiplierLogic(a);
        if (!o.Shown)
        {
            HideRewardButtons();
            return;
        }
        // Both panels get the same texts, so a player who continues without the video finds the
        // same offer beside the leaderboard.
        SetTexts(hasNotWatchedMultiplierTxt, hasNotWatchedValueTxt, o);
        SetTexts(doublePointsMultiplierTxt, doublePointsValueTxt, o);
        HasNotWatchedDoublerAd?.SetActive(true);
        DoublePointsWithAd?.SetActive(true);
        // The game-over offer brings its own Continue button, so this one would be a second.
        WatchedDoublerAd?.SetActive(false);
    }

    private static void SetTexts(Label? multiplier, Label? value, ScoreDoublerView o)
    {
        if (multiplier != null) multiplier.text = o.MultiplierText;
        if (value != null) value.text = o.ValueText;
    }

    /// <summary>
    /// Closes the offers. The Continue button comes back with them: after the doubling the window waits for the
    /// second submission to reopen it, and a submission that fails must not leave the panel without a way on.
    /// </summary>
    private void HideRewardButtons()
    {
        HasNotWatchedDoublerAd?.SetActive(false);
        DoublePointsWithAd?.SetActive(false);
        WatchedDoublerAd?.SetActive(true);
    }

    /// <summary>
    /// Hands over HideRewardButtons as a callback, leaving the moment to close the offers to the
    /// doubler. The score passed is the one set by Init.
    /// </summary>
    public void DoubleBtn_OnClick() => doubler.DoubleBtn_OnClick(score, gameType, HideRewardButtons);

    /// <summary>
    /// Changes the three nodes alone; the doubler keeps its state, and the resets are left to the
    /// Play Again and back handlers.
    /// </summary>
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
        // After a tournament match the interstitial is skipped. With no helper instance the
        // pattern does not match, so it is asked for.
        if (KolvaneHelper.m_Instance is { m_WasPlayingTournament: true }) return;
        Facade?.ShowInterstitialIfAsked();
    }

    public void PlayAgainBtn_Click()
    {
        // Reset before the new match; otherwise Init would take its result for a doubled one and
        // skip the game-over panel.
        doubler.Reset();
        MatchAssistant?.ReplayTournamentMatch();
    }

    public void BackBtn_OnClick()
    {
        // The token of the tournament being left is emptied before the lobby opens. The doubler is
        // reset for the same reason as in PlayAgainBtn_Click.
        if (Facade is { } k) k.currentTournamentToken = "";
        doubler.Reset();
        UI?.EnableUI(true);
        UI?.ShowTournamentLobby();
    }

    public override void Back() => BackBtn_OnClick();

    public void UpdateCreditUI()
    {
        if (userTokensValueTxt != null) userTokensValueTxt.text = KolvanePrefs.CurrentTokenBalance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Stores the balance first, because UpdateCreditUI reads it back from KolvanePrefs. A refused
    /// answer changes neither the stored balance nor the label.
    /// </summary>
    public void OnGetCreditsSuccess(CheckCreditsResponse r)
    {
        if (!r.IsSuccess || r.data is not { } d) return;
        KolvanePrefs.CurrentTokenBalance = d.credits;
        UpdateCreditUI();
    }

    /// <summary>
    /// Builds both panels side by side under one root and wires their buttons. Texts that depend on
    /// a match start empty or with a default, and Init must run before the window is of use, since
    /// it picks the panel and closes what is still open here.
    /// </summary>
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
        // The game-over panel's offer, with its own way on since the Continue below closes while an offer is open.
        var offer = ClientLook.Box(over, "HasNotWatchedDoublerAd", 110, 770, 500, 250);
        ui.HasNotWatchedDoublerAd = offer;
        (ui.hasNotWatchedMultiplierTxt, ui.hasNotWatchedValueTxt) = OfferButton(look, offer, "Offer", 0, 0, 500, 120, 44, ui.DoubleBtn_OnClick);
        look.Button(offer, "ContinueBtn", "Continue", 50, 150, 400, ClientLook.Pill.Orange, 100, 46).onClick.AddListener(ui.ContinueBtn_OnClick);
        offer.SetActive(false);
        var watched = ClientLook.Box(over, "WatchedDoublerAd", 160, 800, 400, 100);
        ui.WatchedDoublerAd = watched;
        look.Button(watched, "ContinueBtn", "Continue", 0, 0, 400, ClientLook.Pill.Orange, 100, 46).onClick.AddListener(ui.ContinueBtn_OnClick);

        var board = ClientLook.Fill(w, "LeaderboardScreen");
        ui.LeaderboardScreen = board;
        look.BackButton(board).onClick.AddListener(ui.BackBtn_OnClick);
        ui.leaderboardTitleTxt = ClientLook.Title(board, "leaderboardTitleTxt", "Leaderboard", 120, 24, 380, 84, 44);
        // The leaderboard panel's offer, for a player who went on without doubling.
        var onBoard = ClientLook.Box(board, "DoublePointsWithAd", 510, 24, 186, 84);
        ui.DoublePointsWithAd = onBoard;
        (ui.doublePointsMultiplierTxt, ui.doublePointsValueTxt) = OfferButton(look, onBoard, null, 0, 0, 186, 84, 30, ui.DoubleBtn_OnClick);
        onBoard.SetActive(false);
        ui.leaderboardPanelScoreValueText = ClientLook.Text(board, "leaderboardPanelScoreValueText", "", 40, 130, 640, 60, 36, bold: true);
        var listPanel = ClientLook.Box(board, "ListPanel", 24, 200, 672, 820);
        look.PanelOn(listPanel, small: true);
        ClientLook.Text(listPanel, "RankCaption", "Rank", 12, 8, 90, 40, 24, ClientLook.SoftInk);
        ClientLook.Text(listPanel, "NameCaption", "Player", 160, 8, 200, 40, 24, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        ClientLook.Text(listPanel, "ScoreCaption", "Score", 360, 8, 150, 40, 24, ClientLook.SoftInk, TextAnchor.MiddleRight);
        ClientLook.Text(listPanel, "PrizeCaption", "Prize", 530, 8, 120, 40, 24, ClientLook.SoftInk);
        ui.HighScoreView = ClientLook.List(listPanel, "HighScoreView", 12, 52, 648, 756, horizontal: false, spacing: 4);
        // With 68 for a row and a spacing of 4, each takes 72, so about ten rows fit into the
        // list's height of 756.
        ui.rowTemplate = (p, i) => LeaderboardItem.Build(look, p, "Row" + i.ToString(CultureInfo.InvariantCulture), 640, 68);
        ui.messageTxt = ClientLook.Text(listPanel, "messageTxt", "", 40, 300, 592, 120, 32, ClientLook.SoftInk);
        ui.messageTxt.node.SetActive(false);
        look.Button(board, "PlayAgainBtn", "Play Again", 370, 1050, 326, ClientLook.Pill.Orange, 100, 40).onClick.AddListener(ui.PlayAgainBtn_Click);
        look.Button(board, "LobbyBtn", "Lobby", 24, 1050, 326, ClientLook.Pill.Teal, 100, 40).onClick.AddListener(ui.BackBtn_OnClick);
        board.SetActive(false);

        // Hangs on the root and not on a panel, so it can be seen while both panels are closed
        // after a doubling.
        var loading = ClientLook.Box(w, "loadingView", 260, 930, 200, 80);
        ClientLook.Text(loading, "Text", "Loading…", 0, 0, 200, 80, 34, ClientLook.SoftInk);
        ui.loadingView = loading;
        loading.SetActive(false);
        return w;
    }

    /// <summary>
    /// A teal offer button: a face, then the multiplier text, then the value text, the order in which the offer's
    /// texts are looked for. Built on <paramref name="parent"/> itself when <paramref name="name"/> is null.
    /// </summary>
    private static (Label Multiplier, Label Value) OfferButton(ClientLook look, Node parent, string? name, float x, float y, float w, float h, float size, Action click)
    {
        // With a null name, x and y go unused and the parent should already have the size w by h,
        // since the texts are laid out from those.
        var b = name is null ? parent : ClientLook.Box(parent, name, x, y, w, h);
        var face = ClientLook.Fill(b, "Face");
        UiBuild.Image(face, look.TealPill);
        // The multiplier gets the left 30 percent. For w = 500 the split is 150: the multiplier
        // runs from 8 to 150 and the value from 150 to 488, leaving 12 free at the right edge.
        float split = w * 0.3f;
        var multiplier = ClientLook.Text(b, "Multiplier", "x2", 8, 0, split - 8, h, size, ClientLook.Gold, bold: true);
        var value = ClientLook.Text(b, "Value", "", split, 0, w - split - 12, h, size * 0.9f, bold: true);
        value.outlineColor = ClientLook.AccentDark;
        value.outlineWidth = 3f;
        // Draws nothing but is a raycast target, so the whole area takes the click and not just
        // the face or the letters.
        b.AddComponent<Image>().color = Color.clear;
        b.GetComponent<Image>()!.raycastTarget = true;
        var button = b.AddComponent<Button>();
        // Added before the action so the sound starts first, even when the action closes this
        // button.
        button.onClick.AddListener(() => b.world.Services.Audio.PlaySound(UiSounds.Click));
        button.onClick.AddListener(click);
        return (multiplier, value);
    }
}
