/*
 * Drives the client's windows through two tournament flows and checks what the player ends up
 * seeing. The first test feeds a made-up level list straight to the onboarding window in an
 * offscreen overlay. The second registers a guest on the local server, joins a tournament and
 * opens the results, so its numbers come from real replies. The closing theory pins the wording
 * those results use.
 */
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>The windows against the local server: the onboarding with no free tournament running, and the free entries after a join.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class TournamentFlowWindowsTests(ServerFixture server)
{
    /// <summary>
    /// Neither level qualifies: level 1 is free but has 0 seconds left, and level 2 still runs for
    /// 60 seconds but costs 10. The player must land in the lobby with the popup over it, with the
    /// onboarding closed and no loading bar left behind.
    /// </summary>
    [Fact]
    public void With_no_free_tournament_running_the_onboarding_says_so_and_opens_the_lobby()
    {
        using var h = new OverlayHarness();
        h.UI.EnableUI(true);
        h.UI.ShowOnboardingDetailsWindow();
        var details = h.Onboarding.detailsKolvaneTutorialWindow!.GetComponent<OnboardingDetailsTutorialWindowUI>()!;
        details.OnDirectJoinLevels(new LevelsResponse
        {
            success = "true",
            data = [new LevelsResponseData { id = 1, f2p = true, secondsLeft = 0 }, new LevelsResponseData { id = 2, entryFee = 10, secondsLeft = 60 }],
        });
        h.Frame();

        Assert.Equal(OnboardingDetailsTutorialWindowUI.NoFreeTournamentTitle, h.UI.LastPopup?.Title);
        Assert.True(h.Windows.popupHandler!.node.activeSelf);
        Assert.True(h.Lobby.tournamentLobby!.activeSelf);
        Assert.False(h.Onboarding.detailsKolvaneTutorialWindow.activeSelf);
        Assert.False(h.UI.IsLoadingBarShown);
    }

    [Fact]
    public void The_results_read_the_free_entries_left_from_the_server_after_a_join()
    {
        using var c = new ClientHarness(server.BaseUrl);
        c.RegisterGuest();
        var windows = KolvaneWindows.Build(c.World, OverlayHarness.Art);
        var tournaments = c.Call<LevelsResponse>((ok, fail) => c.Web.GetLevels("gemfall", GameType.TOURNAMENT, ok, fail)).Reply.data!;
        // At least two entries are needed so that one is left after the join: a tournament that
        // starts with 2 must show 1.
        var sprint = tournaments.First(t => t.freeEntryTournament && t.freeEntriesRemaining >= 2 && t.secondsLeft > 0);
        c.Kolvane.m_AllTournaments = tournaments;
        var join = c.Kolvane.node.AddComponent<JoinMatchAssistant>();
        var game = new RecordingGame();
        c.Kolvane.ShowTournamentLobby(game, game);
        join.JoinTournamentMatch(sprint.id);
        c.RunUntil(() => !join.IsJoining, "the join");
        Assert.True(c.Kolvane.CurrentUsingFreeEntry);

        // The count the client holds is stale (another device used one meanwhile, say): the server's word wins.
        c.Kolvane.CurrentTounamentFreeEntries = 5;
        c.UI.EnableUI(true);
        c.UI.ShowLeaderboardWithScore(GameType.TOURNAMENT, RankingType.LEADERBOARD, 300, "Level 3", "m");
        // The results ask the server for the count, so the replies have to be in before the stale
        // 5 can be seen replaced.
        c.Settle();

        Assert.Equal(sprint.freeEntriesRemaining - 1, c.Kolvane.CurrentTounamentFreeEntries);
        var results = windows.tournamentLobbyScreenUI!.leaderboardWindow!.GetComponent<LeaderboardWindowUI>()!;
        string text = results.FreeEntriesRemainingText!.GetComponentInChildren<Gemfall.Engine.Label>()!.text;
        Assert.Equal(LeaderboardWindowUI.FreeEntriesText(sprint.freeEntriesRemaining - 1), text);
    }

    /// <summary>
    /// Only 1 takes the singular; 0 reads as a plural like 2.
    /// </summary>
    [Theory]
    [InlineData(0, "0 Free Entries")]
    [InlineData(1, "1 Free Entry")]
    [InlineData(2, "2 Free Entries")]
    public void Free_entries_left(int n, string text) => Assert.Equal(text, LeaderboardWindowUI.FreeEntriesText(n));
}
