/*
 * Switches between the windows of the signed-in part of the game and hands each the data it is to
 * show. Most Show methods go through ShowWindow, which first closes the help and the free-tokens
 * panel where they do not belong, and then call Init on the window's component. The store and the
 * rules are opened with ShowOver instead, after their Init, and have their own Hide methods.
 * UpdateTokenUI is the shared way to make the windows read the token balance again. Window fields
 * may be null, and a call for a missing window's component is then skipped.
 */
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Everything a signed-in player sees: the lobby, results and rankings, account windows, the store, the rules.</summary>
public sealed class TournamentLobbyScreenUI : KolvaneScreenUI
{
    public Node? tournamentLobby;
    public Node? editProfileWindow;
    public Node? leaderboardWindow;
    public Node? storeWindow;
    public Node? updatePasswordWindow;
    public Node? myAccountWindow;
    public Node? tournamentRankingAndHistoryWindow;
    public Node? termsOfUseAndRulesWindow;
    public Node? singleTournamentLobbyWindow;
    public Node? singlePracticeLobbyWindow;
    public Node? levelSelectionWindow;
    public Node? viewProfileWindow;

    /// <summary>Set by the overlay: the free-tokens panel re-reads the balance last.</summary>
    public Node? freeTokensUI;

    /// <summary>
    /// freeTokensUI is not in this list, which is why HideAllWindows and ShowWindow switch it off
    /// themselves.
    /// </summary>
    public override void FillWindows() => Fill(background, tournamentLobby, editProfileWindow, leaderboardWindow, storeWindow,
        updatePasswordWindow, myAccountWindow, tournamentRankingAndHistoryWindow, termsOfUseAndRulesWindow, viewProfileWindow,
        // The entry windows come after the fixed list, so showing any window of the screen hides them too.
        singleTournamentLobbyWindow, singlePracticeLobbyWindow, levelSelectionWindow);

    public override void HideAllWindows()
    {
        // Without a window list nothing is hidden, the free-tokens panel included.
        if (windows is null) return;
        Log.Info("HIDE ALL WINDOWS");
        base.HideAllWindows();
        freeTokensUI?.SetActive(false);
    }

    public override void ShowWindow(Node? windowToShow)
    {
        // Help stays open only when the lobby itself is shown; any other window closes it.
        if (windowToShow != tournamentLobby) KolvaneUI.Instance?.HideHelp();
        // The panel belongs to the window it was opened over.
        if (windowToShow != freeTokensUI) freeTokensUI?.SetActive(false);
        base.ShowWindow(windowToShow);
    }

    public void ShowTournamentLobby()
    {
        Log.Info("SHOW LOBBY");
        ShowWindow(tournamentLobby);
    }

    public void ShowEditProfileWindow() => ShowWindow(editProfileWindow);
    public void ShowMyAccountWindow() => ShowWindow(myAccountWindow);
    public void ShowUpdatePasswordWindow() => ShowWindow(updatePasswordWindow);
    public void ShowSinglePracticeLobbyWindow() => ShowWindow(singlePracticeLobbyWindow);
    public void ShowLevelSelectionWindow() => ShowWindow(levelSelectionWindow);

    public void ShowSingleTournamentLobbyWindow(LevelsResponseData? levelInfo)
    {
        // The window is shown first and filled by Init afterwards, the reverse of the store and
        // the rules.
        ShowWindow(singleTournamentLobbyWindow);
        singleTournamentLobbyWindow?.GetComponent<SingleTournamentLobbyWindow>()?.Init(levelInfo);
    }

    public void ShowSingleTournamentRankingAndHistoryWindow(GameType gameType, RankingType rankingType, LevelsResponseData? levelItem)
    {
        ShowWindow(tournamentRankingAndHistoryWindow);
        tournamentRankingAndHistoryWindow?.GetComponent<TournamentRankingAndHistoryWindowUI>()
            ?.Init(gameType, rankingType, levelItem, LeaderboardType.LEADERBOARD);
    }

    public void ShowLeaderboardWindow(GameType gameType, RankingType rankingType, int withScore, string? withLevel, string? matchId)
    {
        ShowWindow(leaderboardWindow);
        // A match id is passed on only together with a level: with withLevel null, a matchId of
        // "m7" reaches the window as null.
        leaderboardWindow?.GetComponent<LeaderboardWindowUI>()
            ?.Init(gameType, rankingType, LeaderboardType.LEADERBOARD, withScore, withLevel, withLevel != null ? matchId : null);
    }

    public void ShowViewProfileWindow(string userCode)
    {
        ShowWindow(viewProfileWindow);
        viewProfileWindow?.GetComponent<ViewProfileWindowUI>()?.Init(userCode);
    }

    /// <summary>Over the current window; the others keep their state.</summary>
    public void ShowStoreWindow(float credits, bool addToExisting)
    {
        // ShowOver is called without this class's ShowWindow, so the help has to be closed here.
        KolvaneUI.Instance?.HideHelp();
        storeWindow?.GetComponent<IStoreWindow>()?.Init(credits, addToExisting);
        ShowOver(storeWindow);
    }

    public void HideStoreWindow()
    {
        // The windows under the store read the balance again, so they do not go on showing the
        // figure from before it was opened.
        UpdateTokenUI();
        storeWindow?.SetActive(false);
    }

    /// <summary>Every window that shows the balance reads it again, the free-tokens panel last.</summary>
    public void UpdateTokenUI()
    {
        // Null windows and those without an ICreditUI component are skipped. A new window that
        // shows the balance must implement ICreditUI and be added here, before freeTokensUI, which
        // has to stay last.
        foreach (var w in new[] { tournamentLobby, leaderboardWindow, tournamentRankingAndHistoryWindow, myAccountWindow, editProfileWindow, updatePasswordWindow, storeWindow, singleTournamentLobbyWindow, singlePracticeLobbyWindow, levelSelectionWindow, freeTokensUI })
            w?.GetComponent<ICreditUI>()?.UpdateCreditUI();
    }

    public void ShowRulesWindow(LevelsResponseData? levelInfo)
    {
        // Init has to come before showing: TermsOfUseAndRulesWindow reads levelInfo in OnShown to
        // request the rules, and would otherwise use the record of the previous opening.
        termsOfUseAndRulesWindow?.GetComponent<ITermsWindow>()?.Init(levelInfo);
        ShowOver(termsOfUseAndRulesWindow);
    }

    public void ShowTermsOfUseOrPrivacyWindow(string informationType)
    {
        // This Init clears the stored level and requests the document itself, so OnShown does not
        // load tournament rules over the terms.
        termsOfUseAndRulesWindow?.GetComponent<ITermsWindow>()?.Init(informationType, isSignup: false);
        ShowOver(termsOfUseAndRulesWindow);
    }

    /// <summary>
    /// Only this window is switched off; no other has to be shown again, because it was opened over
    /// them.
    /// </summary>
    public void HideTermsOfUseOrRulesWindow() => termsOfUseAndRulesWindow?.SetActive(false);

    public bool IsLeaderboardWindowActive => leaderboardWindow?.activeSelf ?? false;

    /// <summary>
    /// The balance comes from the stored preferences, so the warning does not wait for a request.
    /// </summary>
    public void ShowCreditsWarning() =>
        tournamentLobby?.GetComponent<TournamentLobbyUI>()?.ShowCreditsWarning(KolvanePrefs.CurrentTokenBalance);

    public void ShowUnregisteredUserWarning() =>
        tournamentLobby?.GetComponent<TournamentLobbyUI>()?.ShowUnregisteredUserWarning();
}
