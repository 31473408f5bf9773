using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gemfall.Engine;
using Gemfall.Engine.Net;
using Gemfall.Game.Ads;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

/// <summary>
/// Free tokens by video and the ad manager hooked into the window manager, against the local server: the network
/// credits the server, the client only reads the balance back.
/// </summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class FreeTokenAdsTests(ServerFixture server)
{
    private sealed class Player : IDisposable
    {
        public ClientHarness H { get; }
        public AdsManager Ads { get; }
        public HeadlessAdMediation Network { get; }
        public int Refreshes;

        public Player(string baseUrl)
        {
            H = new ClientHarness(baseUrl);
            Network = (HeadlessAdMediation)H.World.Services.Ads;
            Network.rewardedVideoAvailable = true;
            Network.offerwallAvailable = true;
            Network.bannerFills = true;
            Ads = H.Kolvane.node.AddComponent<AdsManager>();
            Ads.fullScreenAnswer = true;
            H.Loop.Tick(1f / 60f);
            H.RegisterGuest();
            KolvanePrefs.CurrentTokenBalance = 0;
            // The window manager refreshes the balances through this; counted here on top of it.
            Action texts = Ads.updateAllTokenTexts!;
            Ads.updateAllTokenTexts = () => { Refreshes++; texts(); };
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>What the network's server-to-server call does: a signed reward for the id it was given.</summary>
    private void Credit(ClientHarness h, string userId)
    {
        string eventId = Guid.NewGuid().ToString("N");
        string signature = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(server.Server.AdRewardKey),
            Encoding.UTF8.GetBytes($"{eventId}|{userId}|0")));
        HttpOperation op = h.World.Services.Http.Send(HttpRequestData.Get(
            $"{server.BaseUrl.TrimEnd('/')}/ad_reward?event_id={eventId}&user_id={Uri.EscapeDataString(userId)}&amount=0&signature={signature}"), h.World.Dispatcher);
        h.RunUntil(() => op.isDone, "the reward callback");
        Assert.Contains("\"success\":\"true\"", op.text, StringComparison.Ordinal);
    }

    private static int CreditReads(ClientHarness h) => h.Http.Paths.Count(path => path.EndsWith("show_credit", StringComparison.Ordinal));

    [Fact]
    public void The_free_token_video_raises_the_balance_by_the_servers_amount_once_the_server_credited()
    {
        using var p = new Player(server.BaseUrl);
        float start = p.H.Call<CheckCreditsResponse>((ok, fail) => p.H.Web.GetCredits(KolvanePrefs.UserId, ok, fail)).Reply.data!.credits;
        KolvanePrefs.CurrentTokenBalance = start;

        FreeTokenAds.ShowVideoAdForFreeTokens();
        string userId = "R_" + KolvanePrefs.UserId.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(new Dictionary<string, string> { ["userId"] = userId }, p.Network.RewardedVideoParameters);

        // The game hears of the reward before the server does: its first read finds the old balance.
        int reads = CreditReads(p.H);
        p.Network.FinishVideo(watchedToTheEnd: true);
        p.H.RunUntil(() => CreditReads(p.H) > reads && p.H.Web.PendingRequests == 0, "the first balance read");
        Assert.Equal(start, KolvanePrefs.CurrentTokenBalance);

        Credit(p.H, userId);
        p.H.RunUntil(() => KolvanePrefs.CurrentTokenBalance != start, "the credited balance");
        Assert.Equal(start + 25, KolvanePrefs.CurrentTokenBalance);
        Assert.True(p.Refreshes >= 2);
        Assert.Contains((FreeTokenAds.AttributionEvent, (string?)null), ((RecordingAttribution)p.H.World.Services.Attribution).Events);
    }

    [Fact]
    public void A_banner_loaded_under_the_open_client_is_hidden_and_the_offer_wall_refreshes_the_balance_only_then()
    {
        using var p = new Player(server.BaseUrl);
        p.H.UI.EnableUI(true);

        p.Network.LoadBanner();
        p.H.Loop.Tick(1f / 60f);
        Assert.False(p.Network.BannerShown);

        p.Ads.OpenMediationOfferWall();
        p.Network.CloseOfferwall();
        p.H.RunUntil(() => p.Refreshes > 0, "the balance refresh after the offer wall");

        // Without a free-tokens panel in the overlay, the store's free row opens the offer wall itself.
        int walls = p.Network.OfferwallsShown;
        p.Ads.ShowOfferwall();
        Assert.Equal(walls + 1, p.Network.OfferwallsShown);
    }
}
