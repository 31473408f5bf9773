/*
 * Plays one practice result of 300 points through the real leaderboard window, with AdsManager
 * between it and a scripted ad network. Results builds that chain and records each score the
 * helper is asked to save. A test presses an offer, decides how the video ends through
 * FinishVideo, then ticks a frame so that the outcome reaches the window before it is checked.
 */
using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>The results window's offer to double the score by a video, with the headless ad network behind it.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class ResultsDoublingTests(ServerFixture server)
{
    /// <summary>
    /// Owns the client harness, so disposing of it ends the whole client. Once constructed, the
    /// results window is showing and has had its leaderboard reply.
    /// </summary>
    private sealed class Results : IDisposable
    {
        public ClientHarness C { get; }
        public HeadlessAdMediation Network { get; }
        public AdsManager Ads { get; }
        public LeaderboardWindowUI Window { get; }
        public List<(int Score, GameType Kind)> Submitted { get; } = new();

        public Results(string baseUrl, bool video)
        {
            C = new ClientHarness(baseUrl);
            Network = (HeadlessAdMediation)C.World.Services.Ads;
            // Set before AdsManager is added and before the window opens, so both find the video's
            // availability already decided.
            Network.rewardedVideoAvailable = video;
            Ads = C.Kolvane.node.AddComponent<AdsManager>();
            Ads.fullScreenAnswer = true;
            var glue = new Node(C.World, "KolvaneHelper").AddComponent<KolvaneHelper>();
            // Stands at the point where a score goes out for saving and keeps the score and the
            // kind of match, leaving out the middle argument.
            glue.ScoreSaving += (s, _, k) => Submitted.Add((s, k));
            var windows = KolvaneWindows.Build(C.World, OverlayHarness.Art);
            C.Loop.Tick(1f / 60f);
            var game = new RecordingGame();
            C.Kolvane.ShowTournamentLobby(game, game);
            C.UI.EnableUI(true);
            C.UI.ShowLeaderboardWithScore(GameType.PRACTICE, RankingType.LEADERBOARD, 300, "Level 3", "m");
            C.Settle();
            Window = windows.tournamentLobbyScreenUI!.leaderboardWindow!.GetComponent<LeaderboardWindowUI>()!;
            // Hands the window a successful reply directly, with no leaderboard data in it; the
            // tests read the offers after this.
            Window.OnLeaderboardResponse(new ViewLeaderboardResponse { success = "true" });
        }

        /// <summary>
        /// Two nodes can carry the offer, one on each view of the window; either one counts as
        /// shown.
        /// </summary>
        public bool OfferShown => Window.HasNotWatchedDoublerAd!.activeSelf || Window.DoublePointsWithAd!.activeSelf;

        /// <summary>
        /// Finds the first button under the offer, even a switched-off one, and runs its handler
        /// directly.
        /// </summary>
        public void Press(Node offer) => offer.GetComponentInChildren<Button>(includeInactive: true)!.onClick.Invoke();

        public void Dispose() => C.Dispose();
    }

    [Fact]
    public void With_a_video_ready_the_offer_shows_and_a_watched_video_submits_the_doubled_score_once()
    {
        using var r = new Results(server.BaseUrl, video: true);

        Assert.True(r.Window.HasNotWatchedDoublerAd!.activeSelf);
        Assert.True(r.Window.DoublePointsWithAd!.activeSelf);
        Assert.False(r.Window.WatchedDoublerAd!.activeSelf);
        // 300 points times 2 is 600, and both places that carry the offer must agree.
        Assert.Equal(("x2", "600"), (r.Window.hasNotWatchedMultiplierTxt!.text, r.Window.hasNotWatchedValueTxt!.text));
        Assert.Equal(("x2", "600"), (r.Window.doublePointsMultiplierTxt!.text, r.Window.doublePointsValueTxt!.text));
        // The game-over offer keeps a way on without doubling.
        var buttons = new List<Button>();
        r.Window.HasNotWatchedDoublerAd.GetComponentsInChildren(buttons, includeInactive: true);
        Assert.Contains(buttons, b => b.node.name == "ContinueBtn");

        r.Press(r.Window.HasNotWatchedDoublerAd);
        r.C.Loop.Tick(1f / 60f);
        // Starting the video pays nothing; the score is submitted after it has been watched to the
        // end.
        Assert.Empty(r.Submitted);
        Assert.Equal(1, r.Network.VideosShown);

        r.Network.FinishVideo(watchedToTheEnd: true);
        r.C.Loop.Tick(1f / 60f);
        // A press that was under way when the offer closed pays nothing more.
        r.Window.DoubleBtn_OnClick();
        r.C.Loop.Tick(1f / 60f);

        // Submitted as the practice match it doubles, once; the offers closed and the Continue back.
        Assert.Equal([(600, GameType.PRACTICE)], r.Submitted);
        Assert.True(r.Window.doubler.hasWatchedDoublePoints);
        Assert.False(r.OfferShown);
        Assert.True(r.Window.WatchedDoublerAd.activeSelf);

        // The next result starts fresh.
        r.Window.BackBtn_OnClick();
        // Going back clears the watched mark, which would otherwise keep the offer from the next
        // result.
        Assert.False(r.Window.doubler.hasWatchedDoublePoints);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_leaves_the_offer_open()
    {
        using var r = new Results(server.BaseUrl, video: true);

        r.Press(r.Window.HasNotWatchedDoublerAd!);
        // Closing early takes the same route as finishing, apart from the flag, so this flag alone
        // decides whether the score is paid.
        r.Network.FinishVideo(watchedToTheEnd: false);
        r.C.Loop.Tick(1f / 60f);

        Assert.Empty(r.Submitted);
        Assert.True(r.OfferShown);
    }

    [Fact]
    public void With_no_video_the_offer_stays_closed_and_the_continue_shows()
    {
        using var r = new Results(server.BaseUrl, video: false);

        Assert.False(r.OfferShown);
        Assert.True(r.Window.WatchedDoublerAd!.activeSelf);
        // Calls the handler although the offer is closed: with no video to show, none may start
        // and the multiplier must stay at its minimum.
        r.Window.DoubleBtn_OnClick();
        r.C.Loop.Tick(1f / 60f);
        Assert.Equal(0, r.Network.VideosShown);
        Assert.Equal(r.Ads.m_MinMultiplier, r.Ads.m_VideRewardMultiplier);
    }
}
