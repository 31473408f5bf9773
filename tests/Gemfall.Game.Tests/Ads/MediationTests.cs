/*
 * Exercises the ad manager against a recording ad network in a small simulated world, checking
 * what it shows, pays, mutes and sends. Each test builds its own AdsWorld, whose stock callback
 * decides which ads the network can offer, then acts through w.Ads as a button would. The network
 * side is played by hand: w.Network finishes or closes the ad, and w.Loop is ticked so that the
 * outcome has been handled before the assertions read it. Callbacks such as openFreeTokensPanel
 * are replaced by counters.
 */
using Gemfall.Engine;
using Gemfall.Game.Ads;

namespace Gemfall.Game.Tests.Ads;

public class MediationTests
{
    // No ad server: every house-ad request falls back to the mediation ad at once.
    private static AdsWorld Stocked() => new("", stock: n =>
    {
        n.bannerFills = true;
        n.interstitialFills = true;
        n.rewardedVideoAvailable = true;
        n.offerwallAvailable = true;
    });

    /// <summary>
    /// The second argument of ShowRewardedVideo separates the cases: true sends "R_42", false sends
    /// the key with an empty value. The offer wall has its own id, "O_42".
    /// </summary>
    [Theory]
    [InlineData("free tokens", "R_42")]
    [InlineData("booster", "")]
    [InlineData("double score", "")]
    [InlineData("offer wall", "O_42")]
    public void Each_caller_hands_the_network_its_user_id_parameter(string caller, string userId)
    {
        using var w = Stocked();
        switch (caller)
        {
            case "free tokens": w.Ads.ShowRewardedVideo(() => { }, true); break;
            case "offer wall": w.Ads.OpenMediationOfferWall(); break;
            default: w.Ads.ShowRewardedVideo(() => { }, false); break;
        }

        var sent = caller == "offer wall" ? w.Network.OfferwallParameters : w.Network.RewardedVideoParameters;
        // Compares the whole dictionary, so an extra parameter fails the test just as a wrong id
        // does.
        Assert.Equal(new Dictionary<string, string> { ["userId"] = userId }, sent);
    }

    [Fact]
    public void Without_an_offer_wall_nothing_opens_and_without_a_video_the_offer_wall_opens_directly()
    {
        using var w = new AdsWorld("", stock: n => n.offerwallAvailable = true);
        int panels = 0;
        w.Ads.openFreeTokensPanel = () => panels++;

        // Only the offer wall is in stock, so the choice the panel would give is skipped: no
        // panel, one wall.
        w.Ads.ShowOfferwall();
        Assert.Equal((0, 1), (panels, w.Network.OfferwallsShown));

        // Stock changes on the live network between calls, so the manager has to ask again on each
        // press. With both kinds ready the panel opens and the wall count stays at 1.
        w.Network.rewardedVideoAvailable = true;
        w.Ads.ShowOfferwall();
        Assert.Equal((1, 1), (panels, w.Network.OfferwallsShown));

        w.Network.offerwallAvailable = false;
        w.Ads.OpenMediationOfferWall();
        Assert.Equal(1, w.Network.OfferwallsShown);
    }

    [Fact]
    public void With_nothing_in_stock_the_free_tokens_button_opens_the_panel_to_say_so()
    {
        using var w = new AdsWorld("");
        int panels = 0;
        w.Ads.openFreeTokensPanel = () => panels++;

        w.Ads.ShowOfferwall();
        Assert.Equal((1, 0), (panels, w.Network.OfferwallsShown));
    }

    [Fact]
    public void The_start_of_the_app_is_sent_to_the_attribution_service_once()
    {
        using var w = Stocked();
        w.Loop.Tick(1f / 60f);
        var events = ((RecordingAttribution)w.World.Services.Attribution).Events;
        // Comparing the full list proves both that the event was sent and that nothing followed
        // it.
        Assert.Equal([(AdsManager.OpenAppEvent, (string?)null)], events);
    }

    [Theory]
    [InlineData("replaced")]
    [InlineData("cleared")]
    [InlineData("kept")]
    public void The_pending_reward_is_replaced_cleared_or_kept(string path)
    {
        using var w = Stocked();
        var paid = new List<string>();
        w.Ads.ShowRewardedVideo(() => paid.Add("first"), false);
        switch (path)
        {
            case "replaced":
                // Requested before the first video has finished, so this callback overwrites the
                // pending one and the single finish pays only "second".
                w.Ads.ShowRewardedVideo(() => paid.Add("second"), false);
                w.Network.FinishVideo(watchedToTheEnd: true);
                w.Loop.Tick(0.02f);
                Assert.Equal(["second"], paid);
                break;
            case "cleared":
                w.Network.FinishVideo(watchedToTheEnd: true);
                w.Loop.Tick(0.02f);
                // Starts a video on the network directly, past the manager, so no new callback is
                // registered. A reward left over from the first video would show up as a second
                // "first".
                w.Network.ShowRewardedVideo();
                w.Network.FinishVideo(watchedToTheEnd: true);
                w.Loop.Tick(0.02f);
                Assert.Equal(["first"], paid);
                Assert.Null(w.Ads.onReward);
                break;
            case "kept":
                // Closing early must not drop the callback: the next video watched to the end
                // still pays "first".
                w.Network.FinishVideo(watchedToTheEnd: false);
                w.Loop.Tick(0.02f);
                Assert.Empty(paid);
                Assert.NotNull(w.Ads.onReward);
                w.Network.ShowRewardedVideo();
                w.Network.FinishVideo(watchedToTheEnd: true);
                w.Loop.Tick(0.02f);
                Assert.Equal(["first"], paid);
                break;
        }
    }

    [Fact]
    public void A_reward_that_starts_the_next_video_keeps_that_videos_reward()
    {
        using var w = Stocked();
        int second = 0;
        // The outer reward registers the inner one while it is itself being paid. If the manager
        // cleared onReward after the call instead of before it, the inner callback would be wiped
        // and second would stay 0.
        w.Ads.ShowRewardedVideo(() => w.Ads.ShowRewardedVideo(() => second++, false), false);
        w.Network.FinishVideo(true);
        w.Loop.Tick(0.02f);
        w.Network.FinishVideo(true);
        w.Loop.Tick(0.02f);
        Assert.Equal(1, second);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Music_is_muted_under_an_ad_only_when_it_is_on(int musicSetting, bool musicOn)
    {
        using var w = Stocked();
        PlayerPrefs.SetInt("Music", musicSetting);
        // Setting and mute flag must agree at the start: 1 begins unmuted, 0 begins muted. After
        // the ad the same state has to return, so closing an ad may not switch on music the player
        // turned off.
        w.Audio.MusicMuted = !musicOn;

        w.Ads.ShowRewardedVideo(() => { }, false);
        w.Loop.Tick(0.02f);
        Assert.True(w.Audio.MusicMuted);
        w.Network.FinishVideo(true);
        w.Loop.Tick(0.02f);
        Assert.Equal(!musicOn, w.Audio.MusicMuted);

        w.Ads.ShowInterstitial();
        w.Loop.Tick(0.02f);
        Assert.True(w.Audio.MusicMuted);
        w.Network.CloseInterstitial();
        w.Loop.Tick(0.02f);
        Assert.Equal(!musicOn, w.Audio.MusicMuted);
        // The closed interstitial is replaced at once.
        Assert.True(w.Network.IsInterstitialReady());
    }

    [Fact]
    public void An_interstitial_that_is_not_ready_is_asked_for_and_nothing_shows()
    {
        using var w = new AdsWorld("");
        w.Ads.ShowInterstitial();
        Assert.Equal(0, w.Network.InterstitialsShown);
        // Calls is not cleared after construction, so the 2 takes in requests made while the world
        // was built as well as those from ShowInterstitial.
        Assert.Equal(2, w.Network.Calls.Count(c => c == nameof(IAdMediation.LoadInterstitial)));
    }

    [Fact]
    public void A_banner_loaded_under_the_open_client_is_hidden_and_shown_once_the_client_hides()
    {
        bool clientShown = true;
        using var w = new AdsWorld("", stock: n => n.bannerFills = true);
        // The lambda captures the local, so changing clientShown later changes what the manager
        // sees.
        w.Ads.isUIenabled = () => clientShown;
        w.Network.LoadBanner();
        w.Loop.Tick(0.02f);
        Assert.False(w.Network.BannerShown);

        clientShown = false;
        // No second load happens here: the banner that arrived while the client was open has been
        // kept and only needs showing.
        w.Ads.DisplayBanner(true);
        Assert.True(w.Network.BannerShown);
        Assert.False(w.Ads.redirectionButtonBanner!.interactable);
    }

    [Fact]
    public void The_offer_wall_closing_refreshes_nothing_while_the_client_is_hidden()
    {
        // isUIenabled is not set in this test, so it depends on the world's default standing for a
        // hidden client.
        using var w = Stocked();
        int refreshed = 0;
        w.Ads.updateAllTokenTexts = () => refreshed++;
        w.Ads.OpenMediationOfferWall();
        w.Network.CloseOfferwall();
        w.Loop.Tick(0.02f);
        Assert.Equal(0, refreshed);
    }
}
