/*
 * Plays tournament matches against the shared local server and checks where a score ends up once
 * it is handed to SaveScore. Match prepares a client that has registered, joined and started a
 * game, so a test using it begins with a live match token. Its Save method drives the client loop
 * until an outcome shows, and RankedScore then asks the server, so the client's own state is
 * compared with what was really stored. The last test uses a bare harness instead, because it
 * needs a client that has joined nothing.
 */
using System.Net;
using System.Net.Sockets;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

/// <summary>A finished match's score on its way to the local server: saved and ranked, or kept for a retry.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class SaveScoreTests(ServerFixture server)
{
    private sealed class Match : IDisposable
    {
        public ClientHarness H { get; }
        public RecordingGame Game { get; } = new();
        public List<string> Outcomes { get; } = new();

        /// <summary>
        /// The order matters: the guest must exist before the lobby and the join, and the
        /// tournament list must be on the facade before the join, which is given only an id.
        /// </summary>
        public Match(string baseUrl)
        {
            H = new ClientHarness(baseUrl);
            var join = H.Kolvane.node.AddComponent<JoinMatchAssistant>();
            H.RegisterGuest();
            H.Kolvane.ShowTournamentLobby(Game, Game);
            var list = H.Call<LevelsResponse>((ok, fail) => H.Web.GetLevels("gemfall", GameType.TOURNAMENT, ok, fail)).Reply.data!;
            H.Kolvane.m_AllTournaments = list;
            // Only a running, free tournament without a password will do, so the join needs no
            // credits and no extra input; First throws if the server lists none.
            join.JoinTournamentMatch(list.First(t => t.secondsLeft > 0 && t.entryFee == 0 && !t.askPassword).id);
            H.RunUntil(() => Game.Started.Count > 0);
        }

        public void Save(int score)
        {
            H.Kolvane.SaveScore(score, "Level 1", GameType.PRACTICE, () => Outcomes.Add("saved"), e => Outcomes.Add("failed " + e));
            // A kept score may show on the UI without a callback, so either sign ends the wait. An
            // outcome left over from an earlier save would end it at once, hence the Clear calls
            // between saves.
            H.RunUntil(() => Outcomes.Count > 0 || H.UI.LastUnsavedScore != null, "the score's outcome");
            H.Settle();
        }

        /// <summary>
        /// Null when the reply has no data or no entry for this player.
        /// </summary>
        public long? RankedScore()
        {
            var board = H.Call<ViewLeaderboardResponse>((ok, fail) =>
                H.Web.ViewLeaderboard("gemfall", H.Kolvane.CurrentTournamentId, "", "", GameType.PRACTICE, ok, fail)).Reply;
            return board.data?.me?.score;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_saved_score_is_ranked_and_opens_the_leaderboard_with_it()
    {
        using var m = new Match(server.BaseUrl);

        m.Save(1250);

        Assert.Equal(["saved"], m.Outcomes);
        Assert.True(m.H.UI.isUIenabled);
        Assert.Equal(KolvaneUI.LeaderboardWindow, m.H.UI.LastWindow);
        Assert.Equal((GameType.PRACTICE, RankingType.LEADERBOARD, 1250, "Level 1", m.H.Kolvane.currentTournamentToken), m.H.UI.LastLeaderboardWithScore);
        Assert.Null(m.H.Kolvane.UnsavedScore);
        Assert.Equal(1250, m.RankedScore());
    }

    [Fact]
    public void A_refused_score_is_kept_with_its_token_and_the_player_lands_on_the_lobby()
    {
        using var m = new Match(server.BaseUrl);
        m.Save(900);
        m.Outcomes.Clear();

        // One score per match: the server refuses a second one for the same token.
        m.Save(950);

        Assert.Single(m.Outcomes, o => o.StartsWith("failed ", StringComparison.Ordinal));
        var kept = m.H.Kolvane.UnsavedScore!;
        Assert.Equal((950, m.H.Kolvane.currentTournamentToken, true), (kept.Score, kept.TournamentToken, kept.CanRetry));
        Assert.Equal(kept, m.H.UI.LastUnsavedScore);
        Assert.Equal(KolvaneUI.ScoreNotSavedTitle, m.H.UI.LastPopup?.Title);
        Assert.Equal(KolvaneUI.TournamentLobbyWindow, m.H.UI.LastWindow);
        Assert.True(m.H.UI.isUIenabled);
        // The refused 950 must not replace the 900 already ranked.
        Assert.Equal(900, m.RankedScore());
    }

    [Fact]
    public void A_score_that_cannot_reach_the_server_is_kept_and_a_retry_sends_it_with_its_own_token()
    {
        using var m = new Match(server.BaseUrl);
        string token = m.H.Kolvane.currentTournamentToken;
        // Nothing listens on this port, so the request fails in transport instead of getting a
        // refusal from the server.
        m.H.Kolvane.customDeployment = "http://127.0.0.1:" + ClosedPort();

        m.Save(1500);

        Assert.Single(m.Outcomes, o => o.StartsWith("failed ", StringComparison.Ordinal));
        Assert.Equal((1500, token, true), (m.H.Kolvane.UnsavedScore!.Score, m.H.Kolvane.UnsavedScore.TournamentToken, m.H.Kolvane.UnsavedScore.CanRetry));
        Assert.Equal(KolvaneUI.TournamentLobbyWindow, m.H.UI.LastWindow);

        // Back online, another match's token in the facade meanwhile: the retry sends the kept one.
        m.H.Kolvane.customDeployment = server.BaseUrl;
        // If the retry read the facade's token instead of the kept one, this value would be sent
        // and 1500 would not be ranked for the match joined above.
        m.H.Kolvane.currentTournamentToken = "another-match";
        m.Outcomes.Clear();
        Assert.True(m.H.Kolvane.RetrySaveScore(() => m.Outcomes.Add("saved")));
        m.H.RunUntil(() => m.Outcomes.Count > 0);
        m.H.Settle();

        Assert.Equal(["saved"], m.Outcomes);
        Assert.Null(m.H.Kolvane.UnsavedScore);
        Assert.Equal(1500, m.H.UI.LastLeaderboardWithScore?.Score);
        Assert.Equal(1500, m.RankedScore());
    }

    [Fact]
    public void A_score_without_a_match_token_sends_nothing_and_is_shown_without_a_retry()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var outcomes = new List<string>();
        // Drops requests made while the harness was set up, so the empty list below speaks for
        // SaveScore alone.
        h.Http.Clear();

        h.Kolvane.SaveScore(700, "Level 2", GameType.TOURNAMENT, () => outcomes.Add("saved"), e => outcomes.Add("failed"));
        // Neither callback is expected here, so there is no outcome to wait for and the loop is
        // just left to settle.
        h.Settle();

        Assert.Empty(h.Http.Paths);
        Assert.Empty(outcomes);
        Assert.Equal((700, false), (h.Kolvane.UnsavedScore!.Score, h.Kolvane.UnsavedScore.CanRetry));
        Assert.False(h.Kolvane.RetrySaveScore());
        Assert.True(h.UI.isUIenabled);
        Assert.Equal(KolvaneUI.TournamentLobbyWindow, h.UI.LastWindow);
        Assert.Equal(KolvaneUI.ScoreNotSavedTitle, h.UI.LastPopup?.Title);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; the listener is disposed on return, which leaves
    /// the number closed for the caller.
    /// </summary>
    private static int ClosedPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
