/*
 * Drives the simulated ad network through its stock, its on-screen ads and its reward callbacks.
 * Start builds a world and a network with short timings and records events in the caller's list;
 * RunUntil runs frames until a condition holds, and Tap presses a button on the ad canvas. The
 * last test also starts a real tournament server and checks that watched videos and taken offers
 * reach the player's balance. A test has to wait for stock before it shows an ad.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Gemfall.Desktop.Platform;
using Gemfall.Engine;
using Gemfall.Server;

namespace Gemfall.Desktop.Tests.Platform;

public class SimulatedAdNetworkTests
{
    /// <summary>
    /// The condition is tested before the first frame, so one that already holds costs nothing. The
    /// limit is wall-clock time, and the short sleep leaves room for work outside the frame loop,
    /// such as HTTP callbacks.
    /// </summary>
    private static void RunUntil(TestWorld w, Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("Timed out waiting for " + what);
            w.Frame();
            Thread.Sleep(1);
        }
    }

    private static void Tap(TestWorld w, string path)
    {
        Node node = w.World.RootNodes.First(n => n.name == SimulatedAdNetwork.CanvasName).Find(path)
            ?? throw new InvalidOperationException("No node " + path);
        // Invoking onClick directly skips hit testing, so a hidden button would react too; this
        // check rules that out.
        Assert.True(node.activeInHierarchy, path + " is not on screen");
        node.GetComponent<Button>()!.onClick.Invoke();
    }

    private static (TestWorld World, SimulatedAdNetwork Network) Start(AdsMode mode, List<string> events)
    {
        var w = new TestWorld();
        var n = new SimulatedAdNetwork(mode, w.Log) { VideoSeconds = 0.3f, RefillSeconds = 0.1f, InterstitialCloseDelay = 0.2f };
        // The handlers are attached before Init, so no event can be missed.
        n.RewardedVideoRewarded += () => events.Add("rewarded");
        n.RewardedVideoClosed += () => events.Add("closed");
        n.OfferwallClosed += () => events.Add("offer wall closed");
        n.Init("test");
        return (w, n);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_one_watched_to_the_end_pays_once()
    {
        var events = new List<string>();
        var (w, n) = Start(AdsMode.On, events);
        using var _ = w;
        RunUntil(w, n.IsRewardedVideoAvailable, "a video in stock");

        n.ShowRewardedVideo();
        // Showing a video takes it out of stock, so the next one has to wait for the refill.
        Assert.False(n.IsRewardedVideoAvailable());
        Tap(w, "TestVideo/Skip");
        w.Frame();
        Assert.Equal(["closed"], events);

        RunUntil(w, n.IsRewardedVideoAvailable, "the video to come back");
        n.ShowRewardedVideo();
        RunUntil(w, () => events.Contains("rewarded"), "the end of the video");
        Tap(w, "TestVideo/Close");
        // The list covers both videos: the skipped one added only "closed", the watched one
        // "rewarded" at its end and then "closed" on the tap.
        Assert.Equal(["closed", "rewarded", "closed"], events);
    }

    [Fact]
    public void A_video_in_stock_stays_offered_under_an_interstitial_and_plays_only_once_it_is_closed()
    {
        var events = new List<string>();
        var (w, n) = Start(AdsMode.On, events);
        using var _ = w;
        // Interstitials are loaded on request, while rewarded videos come into stock by themselves
        // after Init.
        n.LoadInterstitial();
        RunUntil(w, () => n.IsRewardedVideoAvailable() && n.IsInterstitialReady(), "a video and an interstitial in stock");

        // A results window opens under the end-of-match interstitial and asks whether to offer its video.
        n.ShowInterstitial();
        Assert.True(n.IsRewardedVideoAvailable());
        // The request is ignored while the interstitial is open and does not use up the video, so
        // the same call succeeds further down without waiting for a refill.
        n.ShowRewardedVideo();
        Node ads = w.World.RootNodes.First(r => r.name == SimulatedAdNetwork.CanvasName);
        Assert.Null(ads.Find("TestVideo"));

        // The close button becomes active only after InterstitialCloseDelay, so tapping at once
        // would fail in Tap.
        RunUntil(w, () => ads.Find("TestInterstitial/Close") is { activeInHierarchy: true }, "the interstitial's close button");
        Tap(w, "TestInterstitial/Close");
        w.Frame();
        n.ShowRewardedVideo();
        Assert.NotNull(ads.Find("TestVideo"));
    }

    [Theory]
    [InlineData(AdsMode.NoFill)]
    [InlineData(AdsMode.Off)]
    public void Without_ads_nothing_is_in_stock_and_showing_does_nothing(AdsMode mode)
    {
        var events = new List<string>();
        var (w, n) = Start(mode, events);
        using var _ = w;
        string? failed = null;
        n.BannerLoadFailed += reason => failed = reason;
        n.LoadBanner();
        n.LoadInterstitial();
        w.Frames(30);

        n.ShowRewardedVideo();
        n.ShowInterstitial();
        n.ShowOfferwall();
        Assert.NotNull(failed);
        Assert.False(n.IsRewardedVideoAvailable() || n.IsInterstitialReady() || n.IsOfferwallAvailable());
        // The ad canvas may exist without ads, but nothing may be on it.
        Assert.DoesNotContain(w.World.RootNodes, r => r.name == SimulatedAdNetwork.CanvasName && r.Children.Count > 0);
    }

    [Fact]
    public async Task A_video_and_an_offer_for_the_player_are_credited_by_the_server_once()
    {
        await using KolvaneServerHost server = await KolvaneServer.StartAsync(new() { ConfigureLogging = _ => { }, FreeTokensPerVideo = 25 });
        using var http = new HttpClient();
        // Registers a guest so that the server has an account to credit; the reply gives the user
        // id for the ads and the token for reading the balance.
        var guest = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "/register_newuser?appGameUid=gemfall")
        {
            Content = JsonContent.Create(new { device_token = "ads-" + Guid.NewGuid().ToString("N"), device_type = "Android" }),
        };
        guest.Headers.Add("KolvaneSDKVersion", "1.1.0");
        JsonNode reply = JsonNode.Parse(await (await http.SendAsync(guest)).Content.ReadAsStringAsync())!;
        long userId = (long)reply["data"]!["userId"]!;
        string access = (string)reply["data"]!["token"]!;

        var events = new List<string>();
        var (w, n) = Start(AdsMode.On, events);
        using var _ = w;
        // The network needs the server's own address and reward key before the first ad is shown.
        n.ConfigureRewardCallback(server.BaseUrl, server.AdRewardKey);
        RunUntil(w, n.IsRewardedVideoAvailable, "a video in stock");
        // The user id is prefixed with "R_" for videos and "O_" for the offer wall, so user 7 is
        // sent as "R_7" and "O_7".
        n.SetRewardedVideoServerParameters(new Dictionary<string, string> { ["userId"] = $"R_{userId}" });
        n.ShowRewardedVideo();
        RunUntil(w, () => n.Callbacks.Count == 1, "the video's reward callback");
        Tap(w, "TestVideo/Close");

        n.SetOfferwallCustomParameters(new Dictionary<string, string> { ["userId"] = $"O_{userId}" });
        n.ShowOfferwall();
        Tap(w, "TestOfferwall/Offer1");
        // Taking the same offer twice must lead to one credit only.
        Tap(w, "TestOfferwall/Offer1");
        RunUntil(w, () => n.Callbacks.Count == 2, "the offer's reward callback");
        Tap(w, "TestOfferwall/Close");
        w.Frame();

        Assert.All(n.Callbacks, c => Assert.Equal("", c.Outcome));
        Assert.Contains("offer wall closed", events);
        var credits = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/show_credit");
        credits.Headers.Add("Authorization", "Bearer " + access);
        credits.Headers.Add("KolvaneSDKVersion", "1.1.0");
        credits.Headers.Add("Accept", "application/json");
        JsonNode balance = JsonNode.Parse(await (await http.SendAsync(credits)).Content.ReadAsStringAsync())!;
        // The video accounts for 25 of the 125 credits; paying it twice would give 150.
        Assert.Equal(125.0, (double)balance["data"]!["credits"]!);
    }
}
