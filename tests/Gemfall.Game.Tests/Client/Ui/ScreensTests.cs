/*
 * Calls the window manager's operations on OverlayHarness, with no server, and reads which windows
 * are switched on afterwards. Most tests enable the client, show the lobby, perform one operation
 * and let a frame pass. Shown joins the names of the active windows in the screen's own list
 * order, so the expected strings depend on that order. The remaining tests follow sequences where
 * the previous window decides the result, such as closing a landing window or pressing the back
 * key.
 */
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>
/// What the window manager's operations leave on screen: which windows of the three screens are switched on, the
/// registered-only operations for a guest, the landing window over the lobby, the back key and a score that could
/// not be submitted.
/// </summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class ScreensTests
{
    private const int Guest = 7, Registered = 1;

    public static TheoryData<string, int, string, string, string> Operations => new()
    {
        // operation, status, lobby screen's shown windows, onboarding's, whether the register-now window is up
        { "lobby", Guest, "background,TournamentLobbyUI", "", "no" },
        { "onboarding", Guest, "", "OnboardingTutorialStartUI", "no" },
        { "store", Guest, "background,TournamentLobbyUI", "RegisterNow", "yes" },
        { "leaderboard", Guest, "background,TournamentLobbyUI", "RegisterNow", "yes" },
        { "password", Guest, "background,TournamentLobbyUI", "RegisterNow", "yes" },
        { "store", Registered, "background,TournamentLobbyUI,StoreWindowUI", "", "no" },
        { "leaderboard", Registered, "background,LeaderboardWindowUI", "", "no" },
        { "password", Registered, "background,UpdatePasswordWindowUI", "", "no" },
        { "withScore", Guest, "background,LeaderboardWindowUI", "", "no" },
        { "ranking", Guest, "background,TournamentRankingAndHistoryWindowUI", "", "no" },
        { "closed", Guest, "", "", "no" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_shows_its_window_and_a_guest_gets_the_register_now_window_for_registered_only_ones(
        string operation, int status, string lobby, string onboarding, string registerNow)
    {
        using var h = new OverlayHarness(status);
        h.UI.EnableUI(true);
        // Every row starts from the lobby, so a guest row that still expects the lobby shows that
        // the refused operation left it in place under the register-now window.
        h.UI.ShowTournamentLobby();
        h.Frame();
        switch (operation)
        {
            case "onboarding": h.UI.ShowOnboardingStartWindow(); break;
            case "store": h.UI.ShowStoreWindow(); break;
            case "leaderboard": h.UI.ShowLeaderboard(GameType.PRACTICE, RankingType.LEADERBOARD); break;
            case "password": h.UI.ShowUpdateProfileWindow(); break;
            case "withScore": h.UI.ShowLeaderboardWithScore(GameType.TOURNAMENT, RankingType.LEADERBOARD, 900, "Level 1", "m"); break;
            case "ranking": h.UI.ShowSingleTournamentRankingAndHistoryWindow(GameType.TOURNAMENT, RankingType.LEADERBOARD, null); break;
            case "closed": h.UI.EnableUI(false); break;
        }
        h.Frame();

        Assert.Equal(lobby, OverlayHarness.Shown(h.Lobby));
        // The register-now window belongs to the onboarding screen but is checked on its own, so
        // it is filtered out of that screen's list below and "RegisterNow" is turned into an empty
        // expectation.
        bool up = h.Onboarding.registerNowKolvaneTutorialWindow!.activeSelf;
        Assert.Equal(registerNow == "yes", up);
        string onboardingShown = string.Join(",", h.Onboarding.windows!.Where(w => w != null && w.activeSelf && w != h.Onboarding.registerNowKolvaneTutorialWindow).Select(w => w!.name));
        Assert.Equal(onboarding == "RegisterNow" ? "" : onboarding, onboardingShown);
        // The common parent goes off only when the client is closed; the other operations switch
        // windows beneath it.
        Assert.Equal(operation != "closed", h.Windows.uiParent!.activeSelf);
    }

    [Fact]
    public void Closing_a_landing_window_opened_over_the_lobby_returns_to_the_lobby_and_from_the_onboarding_closes_the_client()
    {
        using var h = new OverlayHarness();
        h.UI.EnableUI(true);
        h.UI.ShowTournamentLobby();
        h.UI.ShowLandingWindow(IsLogin: false, IsLinking: false);
        Assert.True(h.Landing.landingWindow!.activeSelf);

        // The lobby was showing when the landing window opened, so closing leads back there and
        // the client stays enabled.
        h.UI.HideLandingWindow();
        Assert.True(h.UI.isUIenabled);
        Assert.True(h.Windows.uiParent!.activeSelf);
        Assert.True(h.Lobby.tournamentLobby!.activeSelf);
        Assert.False(h.Landing.landingWindow.activeSelf);

        // The same call from the onboarding start window has no lobby to go back to, so it
        // disables the client and switches off the common parent.
        h.UI.ShowOnboardingStartWindow();
        h.UI.ShowLandingWindow(IsLogin: true, IsLinking: false);
        h.UI.HideLandingWindow();
        Assert.False(h.UI.isUIenabled);
        Assert.False(h.Windows.uiParent.activeSelf);
    }

    [Fact]
    public void The_back_key_closes_the_topmost_window_first_then_the_window_under_it()
    {
        using var h = new OverlayHarness();
        h.UI.EnableUI(true);
        h.UI.ShowTournamentLobby();
        // The popup lies over the lobby, so the first press must close it alone and leave the
        // client enabled.
        h.UI.ShowPopup("ERROR", "Something");
        h.Frame();
        Assert.True(h.Windows.popupHandler!.node.activeSelf);

        // Key feeds a press and a release over two frames, so each call counts as one press and
        // can close one layer.
        h.Key(KeyCode.Escape);
        Assert.False(h.Windows.popupHandler.node.activeSelf);
        Assert.True(h.UI.isUIenabled);

        h.UI.ShowLeaderboardWithScore(GameType.PRACTICE, RankingType.LEADERBOARD, 10, "Level 1", "m");
        h.Frame();
        // From the results the key goes back to the lobby, not out of the client.
        h.Key(KeyCode.Escape);
        Assert.True(h.Lobby.tournamentLobby!.activeSelf);
        Assert.False(h.Lobby.leaderboardWindow!.activeSelf);

        // On the lobby itself the back key leaves the client.
        h.Key(KeyCode.Escape);
        Assert.False(h.UI.isUIenabled);
    }

    /// <summary>
    /// The access token decides: with one the score can be sent again, so the dialog offers a
    /// retry; with an empty one a plain popup tells of the failure.
    /// </summary>
    [Theory]
    [InlineData("token", true)]
    [InlineData("", false)]
    public void A_score_that_was_not_submitted_lands_on_the_lobby_with_a_retry_when_it_can_be_sent_again(string token, bool retry)
    {
        using var h = new OverlayHarness();
        // Starts with the client closed, as it may be during a match, so the call itself must
        // enable it and bring up the lobby.
        h.UI.EnableUI(false);
        h.UI.ShowScoreNotSaved(new UnsavedScore(1200, "Level 1", GameType.TOURNAMENT, token, "500 Internal Server Error"));
        h.Frame();

        Assert.True(h.UI.isUIenabled);
        Assert.True(h.Lobby.tournamentLobby!.activeSelf);
        var alert = h.Windows.alertDialogHandler!;
        Assert.Equal(retry, alert.node.activeSelf);
        Assert.Equal(!retry, h.Windows.popupHandler!.node.activeSelf);
        if (retry)
        {
            Assert.Equal(KolvaneWindows.RetryCaption, alert.positiveBtnTxt!.text);
            // The retry message names the score, so the player can see what would be sent.
            Assert.Contains("1200", alert.messageTxt!.text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_last_tournament_result_is_built_afresh_on_each_showing_and_marks_the_player()
    {
        using var h = new OverlayHarness();
        var lobby = h.Lobby.tournamentLobby!.GetComponent<TournamentLobbyUI>()!;
        h.UI.EnableUI(true);
        h.UI.ShowTournamentLobby();
        // The player stands both in the list and in the separate me entry under the same code, m;
        // the list's own row is the one that gets marked.
        var reply = new LastTournamentResultResponse
        {
            success = "true",
            data = new LeaderboardResponseData
            {
                players = [new LeaderboardData { position = 1, username = "Ann", code = "a", score = 900 }, new LeaderboardData { position = 2, username = "Me", code = "m", score = 400 }],
                me = new LeaderboardData { position = 2, username = "Me", code = "m" },
            },
        };
        lobby.OnLastTournamentResponse(reply);
        h.Frame();
        // The same reply arrives twice; rows added to the old ones would give four names instead
        // of two.
        lobby.OnLastTournamentResponse(reply);
        h.Frame();

        // Counts switched-on children, so inactive ones in the holder do not matter.
        var rows = lobby.lastTournamentListBox!.listItemsHolder!.Children.Where(c => c.activeSelf).Select(c => c.GetComponent<LeaderboardItem>()!).ToList();
        Assert.Equal(["Ann", "Me (you)"], rows.Select(r => r.userNameTxt!.text));
        Assert.True(lobby.LastTournamentView!.activeSelf);
    }

    [Fact]
    public void A_guest_asking_for_the_history_is_invited_to_register_instead()
    {
        using var h = new OverlayHarness(Guest);
        h.UI.EnableUI(true);
        // The window itself opens for a guest, unlike the registered-only ones; it is its content
        // that changes, with the invitation in place of the list and the title still saying
        // HISTORY.
        h.UI.ShowSingleTournamentRankingAndHistoryWindow(GameType.TOURNAMENT, RankingType.HISTORY, null);
        h.Frame();
        var window = h.Lobby.tournamentRankingAndHistoryWindow!.GetComponent<TournamentRankingAndHistoryWindowUI>()!;
        Assert.True(window.verifyAcctView!.activeInHierarchy);
        Assert.Equal(TournamentRankingAndHistoryWindowUI.RegisterToSeeHistory, window.verifyAcctViewTextLabel!.text);
        Assert.False(window.historyListBox!.node.activeSelf);
        Assert.Equal("HISTORY", window.panelTitleTxt!.text);
    }

    [Fact]
    public void The_purchase_success_screen_reads_the_number_and_the_text_with_no_singular()
    {
        using var h = new OverlayHarness();
        // One is the number where a singular could appear; the text keeps "Tokens have" even then.
        h.UI.ShowBuyCoinsSuccessScreen(1);
        Assert.Equal("1 Tokens have been added to your account", h.Windows.tokenPurchaseSuccessWindow!.descriptionText!.text);
        Assert.True(h.Windows.tokenPurchaseSuccessWindow.node.activeSelf);
    }
}
