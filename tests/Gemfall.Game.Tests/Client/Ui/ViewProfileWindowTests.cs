/*
 * Checks that a tap on a leaderboard row opens that player's profile, and that rows lacking what
 * the window needs open nothing. A rival client first scores in a free and a paid tournament; a
 * second client then joins the same free one, finds the rival's row by user code and taps it. The
 * two rival scores differ, so the figures on each profile tab show which kind of record was read.
 * The clients run one after the other because the login is kept in static preferences.
 */
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>Another player's profile opened from a leaderboard row, against the local server.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class ViewProfileWindowTests(ServerFixture server)
{
    /// <summary>
    /// The free score must turn up only under Practices and the paid one only under Tournaments, so
    /// the two must stay different.
    /// </summary>
    private const int RivalFreeScore = 4321, RivalPaidScore = 777;

    /// <summary>
    /// Both clients pick the first entry that passes this test, which is how they meet on one
    /// leaderboard without passing an id around. Password tournaments are left out because the
    /// joins here supply none.
    /// </summary>
    private static bool Playable(LevelsResponseData t) => t.secondsLeft > 0 && t.entryFee == 0 && !t.askPassword;

    /// <summary>
    /// A player of their own scores in the free tournament (the server counts that as practice) and in a paid one;
    /// returns their name and code.
    /// </summary>
    private (string Name, string Code) Rival()
    {
        // Disposed when the method returns, before the viewing player's client is built, so the
        // two logins do not overlap.
        using var b = new ClientHarness(server.BaseUrl);
        string name = b.RegisterGuest().data!.username!;
        var list = b.Call<LevelsResponse>((ok, fail) => b.Web.GetLevels("gemfall", GameType.TOURNAMENT, ok, fail)).Reply.data!;
        var free = list.First(Playable);
        // The fee may not exceed the credits a new guest starts with, or the join would yield no
        // token to save the score with.
        var paid = list.First(t => t.secondsLeft > 0 && t.entryFee > 0 && t.entryFee <= ServerFixture.Options().StartingCredits && !t.askPassword);
        // The join reply's token is what ties the score to this entry, so every score needs its
        // own join first.
        void Play(LevelsResponseData t, int score)
        {
            string token = b.Call<JoinMatchResponse>((ok, fail) => b.Web.JoinTournament(t.id, ok, fail)).Reply.data!.token!;
            Assert.True(b.Call<SaveScoreResponse>((ok, fail) => b.Web.SaveScore(token, score, ok, fail)).Reply.IsSuccess);
        }
        Play(free, RivalFreeScore);
        Play(paid, RivalPaidScore);
        // The rival's code is taken from the "me" entry of the free tournament's board, so this
        // call has to come after the score there is saved.
        var board = b.Call<ViewLeaderboardResponse>((ok, fail) => b.Web.ViewLeaderboard("gemfall", free.id, "", "", GameType.TOURNAMENT, ok, fail)).Reply;
        return (name, board.data!.me!.code!);
    }

    [Fact]
    public void A_tapped_row_shows_that_players_name_and_record_and_back_returns_to_the_leaderboard()
    {
        var rival = Rival();

        using var c = new ClientHarness(server.BaseUrl);
        c.RegisterGuest();
        var windows = KolvaneWindows.Build(c.World, OverlayHarness.Art);
        var tournaments = c.Call<LevelsResponse>((ok, fail) => c.Web.GetLevels("gemfall", GameType.TOURNAMENT, ok, fail)).Reply.data!;
        c.Kolvane.m_AllTournaments = tournaments;
        var join = c.Kolvane.node.AddComponent<JoinMatchAssistant>();
        var game = new RecordingGame();
        c.Kolvane.ShowTournamentLobby(game, game);
        // The same rule as in Rival chooses the tournament; a different choice here would leave
        // the rival's row out of the results.
        join.JoinTournamentMatch(tournaments.First(Playable).id);
        // The score is saved only once the game has been started, since that marks the end of the
        // asynchronous join.
        c.RunUntil(() => game.Started.Count > 0, "the match");
        bool saved = false;
        c.Kolvane.SaveScore(120, "Level 1", GameType.TOURNAMENT, () => saved = true, _ => { });
        c.RunUntil(() => saved, "the score");
        c.Settle();

        var lobby = windows.tournamentLobbyScreenUI!;
        var rows = new List<LeaderboardItem>();
        lobby.leaderboardWindow!.GetComponent<LeaderboardWindowUI>()!.HighScoreView!.listItemsHolder!.GetComponentsInChildren(rows, includeInactive: true);
        // Exactly one row may carry the rival's code; the player's own row with 120 points is told
        // apart by its code.
        var row = Assert.Single(rows, r => r.userCode == rival.Code);
        row.node.GetComponent<Button>()!.onClick.Invoke();
        c.Settle();

        Assert.Equal(KolvaneUI.ViewProfileWindow, c.UI.LastWindow);
        Assert.True(lobby.viewProfileWindow!.activeSelf);
        Assert.False(lobby.leaderboardWindow.activeSelf);
        var profile = lobby.viewProfileWindow.GetComponent<ViewProfileWindowUI>()!;
        Assert.Equal(rival.Code, profile.viewingUserCode);
        Assert.Equal(rival.Name, profile.userNameTxt!.text);
        // The paid tournament alone counts here: no wins, one played, best score 777. The free
        // game's 4321 must not leak in.
        Assert.Equal(("Tournaments", "0", "1", "777"), Stats(profile));

        profile.PracticeBtn_OnClick();
        c.Settle();
        Assert.Equal(("Practices", "0", "1", "4321"), Stats(profile));
        Assert.Equal(ClientLook.Accent, profile.practiceBtn!.btnTxt!.color);
        Assert.False(profile.tournamentsBtn!.underline!.activeSelf);

        profile.BackBtn_OnClick();
        c.Settle();
        Assert.Equal(KolvaneUI.LeaderboardWindow, c.UI.LastWindow);
        Assert.True(lobby.leaderboardWindow.activeSelf);
        Assert.False(lobby.viewProfileWindow.activeSelf);
    }

    /// <summary>
    /// Each row misses one of the two conditions. The first has a user code but sits in the lobby,
    /// and the second sits in the leaderboard window but has no code.
    /// </summary>
    [Fact]
    public void Rows_outside_the_leaderboard_window_and_rows_without_a_player_open_nothing()
    {
        using var h = new OverlayHarness();
        h.UI.EnableUI(true);
        var look = new ClientLook(OverlayHarness.Art);
        var lobbyRow = LeaderboardItem.Build(look, h.Lobby.tournamentLobby!, "Row", 640);
        lobbyRow.userCode = "someone";
        lobbyRow.OnRowClicked();
        var emptyRow = LeaderboardItem.Build(look, h.Lobby.leaderboardWindow!, "Row", 640);
        emptyRow.OnRowClicked();
        h.Frame();

        Assert.NotEqual(KolvaneUI.ViewProfileWindow, h.UI.LastWindow);
        Assert.False(h.Lobby.viewProfileWindow!.activeSelf);
    }

    /// <summary>
    /// Gathers the four labels into one tuple, so a failing comparison shows the tab's heading and
    /// its figures together.
    /// </summary>
    private static (string, string, string, string) Stats(ViewProfileWindowUI p) =>
        (p.profileTournamentType!.text, p.profileWinCount!.text, p.profileTournamentCount!.text, p.profileHighestScore!.text);
}
