/*
 * Checks the two places where watching an ad earns something in play, from the click to the
 * payout. A click either opens a network video, which pays after FinishVideo and a tick, or is
 * answered by a house ad, which pays inside the call; fullScreenAnswer selects the route. Doubled
 * scores are followed from DoublePointsOffer through KolvaneHelper to its ScoreSaving event,
 * boosters from BoosterVideo to the counters on LevelManager.
 */
using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Ads;

/// <summary>Where a rewarded video pays: the doubled score of a result and the booster before a tournament match.</summary>
public class PayingVideoTests
{
    /// <summary>
    /// Each refused row breaks a single condition while the others hold, so a failing row points at
    /// the condition that was missed.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool, string, string> Offers => new()
    {
        // case, video ready, already doubled, score, shown, multiplier, value
        { "no video", false, false, 300, false, "", "" },
        { "already doubled", true, true, 300, false, "", "" },
        { "score 0", true, false, 0, false, "", "" },
        { "normal", true, false, 300, true, "x2", "600" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_doubling_offer_is_made_only_for_a_fresh_score_with_a_video_ready(string what, bool video, bool doubled, int score, bool shown, string multiplier, string value)
    {
        using var w = new AdsWorld("", stock: n => n.rewardedVideoAvailable = video);
        // 3 is only a marker that shows whether the call reset the multiplier or left it alone. It
        // does not reach the offer: the "normal" row still reads "x2" and 300 * 2 = 600.
        w.Ads.m_VideRewardMultiplier = 3;
        var offer = new DoublePointsOffer { hasWatchedDoublePoints = doubled };

        DoublingOfferView view = offer.RewardMultiplierLogic(score);

        Assert.Equal((shown, multiplier, value), (view.Shown, view.MultiplierText, view.ValueText));
        // Without a video or a score the multiplier falls back to its minimum; an open or earned offer leaves it.
        int expected = what is "no video" or "score 0" ? w.Ads.m_MinMultiplier : 3;
        Assert.Equal(expected, w.Ads.m_VideRewardMultiplier);
    }

    /// <summary>
    /// A finished match with one video in stock, wired so that each submitted score is recorded. It
    /// owns its world, so a test disposes the Result and not the world.
    /// </summary>
    private sealed class Result : IDisposable
    {
        public AdsWorld W { get; }
        public KolvaneHelper Glue { get; }
        public List<(int Score, string Meta, GameType Kind)> Submitted { get; } = new();
        public DoublePointsOffer Offer { get; } = new();
        public int Granted;

        public Result(bool? fullScreenAnswer)
        {
            W = new AdsWorld("", stock: n => n.rewardedVideoAvailable = true);
            W.Ads.fullScreenAnswer = fullScreenAnswer;
            Glue = new Node(W.World, "KolvaneHelper").AddComponent<KolvaneHelper>();
            Glue.ScoreSaving += (s, m, k) => Submitted.Add((s, m, k));
            // Ends up in the submitted meta text as "Level 7".
            PlayerPrefs.SetInt("OpenLevel", 7);
            // Gives the new component a frame in the loop before a test clicks anything.
            W.Loop.Tick(0.02f);
        }

        /// <summary>
        /// 450 is the score before doubling, so a payout is submitted as 900.
        /// </summary>
        public void Double() => Offer.DoubleBtn_OnClick(450, GameType.TOURNAMENT, () => Granted++);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_doubled_score_goes_through_the_glue_once_when_the_video_pays_out()
    {
        using var r = new Result(fullScreenAnswer: true);

        r.Double();
        r.W.Loop.Tick(0.02f);
        Assert.Empty(r.Submitted);
        Assert.Equal(new Dictionary<string, string> { ["userId"] = "" }, r.W.Network.RewardedVideoParameters);

        r.W.Network.FinishVideo(watchedToTheEnd: true);
        r.W.Loop.Tick(0.02f);
        // A second click after the payout must change nothing. The finish and tick below would
        // deliver a second reward if one had been registered, and Submitted and Granted would show
        // it.
        r.Double();
        r.W.Network.FinishVideo(watchedToTheEnd: true);
        r.W.Loop.Tick(0.02f);

        // Submitted as the tournament match it doubles, although the glue is back in map play.
        Assert.Equal([(900, "Level 7", GameType.TOURNAMENT)], r.Submitted);
        Assert.Equal(GameType.OFFLINE, r.Glue.gameType);
        Assert.True(r.Offer.hasWatchedDoublePoints);
        Assert.Equal(1, r.Granted);
        Assert.Equal(r.W.Ads.m_MinMultiplier, r.W.Ads.m_VideRewardMultiplier);
        Assert.Contains((DoublePointsOffer.AttributionEvent, (string?)null), ((RecordingAttribution)r.W.World.Services.Attribution).Events);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_offer_can_be_taken_again()
    {
        using var r = new Result(fullScreenAnswer: true);

        r.Double();
        r.W.Network.FinishVideo(watchedToTheEnd: false);
        r.W.Loop.Tick(0.02f);
        Assert.Empty(r.Submitted);
        // The flag is set by the payout and not by the click, which is why the offer stays open
        // after an early close.
        Assert.False(r.Offer.hasWatchedDoublePoints);

        r.Double();
        r.W.Network.FinishVideo(watchedToTheEnd: true);
        r.W.Loop.Tick(0.02f);
        // Exactly one: the abandoned video must not pay late alongside the completed one.
        Assert.Single(r.Submitted);
    }

    [Fact]
    public void A_house_ad_on_screen_pays_the_double_at_once_and_the_next_result_starts_fresh()
    {
        using var r = new Result(fullScreenAnswer: false);

        r.Double();
        // No tick or finish comes between the clicks, so the first has to pay and close the offer
        // before it returns.
        r.Double();

        Assert.Equal([(900, "Level 7", GameType.TOURNAMENT)], r.Submitted);
        Assert.Equal(0, r.W.Network.VideosShown);
        // Without the reset the offer would stay hidden, as in the "already doubled" row above.
        r.Offer.Reset();
        Assert.True(r.Offer.RewardMultiplierLogic(10).Shown);
    }

    /// <summary>
    /// Id 0 adds one colour bomb, id 1 five packages and id 2 five stripes. The last row repeats id
    /// 0 by way of the house ad, where no video is shown.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, 0, 0)]
    [InlineData(1, true, 0, 5, 0)]
    [InlineData(2, true, 0, 0, 5)]
    [InlineData(0, false, 1, 0, 0)]
    public void A_booster_by_video_is_granted_when_the_video_pays_or_the_house_ad_shows(int id, bool mediation, int bomb, int packages, int stripes)
    {
        using var w = new AdsWorld("", stock: n => n.rewardedVideoAvailable = true);
        w.Ads.fullScreenAnswer = mediation;
        var board = new Node(w.World, "LevelManager").AddComponent<LevelManager>();
        w.Loop.Tick(0.02f);
        int granted = 0;

        // No board is passed in: the call has to find the LevelManager created above by itself.
        BoosterVideo.ShowVideoForBooster(id, () => granted++);
        // On the house-ad route the grant is already complete here, without a finish or a tick.
        if (mediation)
        {
            Assert.Equal(0, granted);
            w.Network.FinishVideo(watchedToTheEnd: true);
            w.Loop.Tick(0.02f);
        }

        Assert.Equal((1, bomb, packages, stripes), (granted, board.BoostColorfullBomb, board.BoostPackage, board.BoostStriped));
        Assert.Equal(mediation ? 1 : 0, w.Network.VideosShown);
    }
}
