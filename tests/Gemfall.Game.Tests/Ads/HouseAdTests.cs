/*
 * Checks what the caller of the ad manager hears: false once a house ad is up, true when the
 * mediation network's ad is to be used. HouseAdServers runs two real servers shared by the tests
 * of the class, while unusual replies come from a CannedHttpServer made for each case. Every test
 * builds its own AdsWorld on one of these addresses, or on one that does not answer. It then
 * triggers an ad and reads the answer, the views, the log or the opened links.
 */
using System.Net;
using System.Net.Sockets;
using Gemfall.Game.Ads;
using Gemfall.Game.Tests.Client;
using Gemfall.Server;

namespace Gemfall.Game.Tests.Ads;

/// <summary>Two local ad servers, one that always names a house PNG and one a house GIF.</summary>
public sealed class HouseAdServers : IAsyncLifetime
{
    public KolvaneServerHost Png { get; private set; } = null!;
    public KolvaneServerHost Gif { get; private set; } = null!;

    /// <summary>
    /// xUnit awaits this before the first test of the class runs, so tests can use both properties
    /// although they begin as null.
    /// </summary>
    public async Task InitializeAsync()
    {
        Png = await KolvaneServer.StartAsync(new() { ConfigureLogging = _ => { }, Ads = { Mode = HouseAdMode.HousePng } });
        Gif = await KolvaneServer.StartAsync(new() { ConfigureLogging = _ => { }, Ads = { Mode = HouseAdMode.HouseGif } });
    }

    public async Task DisposeAsync()
    {
        await Png.DisposeAsync();
        await Gif.DisposeAsync();
    }
}

public class HouseAdTests(HouseAdServers servers) : IClassFixture<HouseAdServers>
{
    /// <summary>
    /// Nothing goes with a true answer in the rows below. Still stands for the adVideo1 view and
    /// Gif for advideo, and only the expected one of the two may be active.
    /// </summary>
    public enum Shown { Nothing, Still, Gif }

    /// <summary>What the ad server says, and what the game makes of it; "{png}" and "{gif}" are real pictures.</summary>
    public static TheoryData<string, int, string, bool, Shown> Replies => new()
    {
        { "empty picture", 200, """{"success":"true","data":{"code":"http://click/1","imageUrl":""}}""", true, Shown.Nothing },
        { "no picture key", 200, """{"success":"true","data":{"code":"http://click/1"}}""", true, Shown.Nothing },
        { "png with ironsource", 200, """{"data":{"code":"http://click/1","imageUrl":"{png}","ironsource":true}}""", true, Shown.Nothing },
        { "jpeg ending", 200, """{"data":{"code":"http://click/1","imageUrl":"http://127.0.0.1:1/ad.jpeg"}}""", true, Shown.Nothing },
        { "gif and png in one url", 200, """{"data":{"code":"http://click/1","imageUrl":"{gif}?kind=.png"}}""", false, Shown.Gif },
        { "png", 200, """{"data":{"code":"http://click/1","imageUrl":"{png}"}}""", false, Shown.Still },
        { "not an object", 200, "[1, 2, 3]", true, Shown.Nothing },
        { "not json", 200, "<html>busy</html>", true, Shown.Nothing },
        { "error status naming a picture", 503, """{"data":{"code":"http://click/1","imageUrl":"{png}"}}""", false, Shown.Still },
        { "picture not found", 200, """{"data":{"code":"http://click/1","imageUrl":"{base}/images/ads/none.png"}}""", true, Shown.Nothing },
        { "picture is no picture", 200, """{"data":{"code":"http://click/1","imageUrl":"{canned}/fake.png"}}""", true, Shown.Nothing },
        { "gif claiming a huge canvas", 200, """{"data":{"code":"http://click/1","imageUrl":"{canned}/huge.gif"}}""", true, Shown.Nothing },
    };

    /// <summary>
    /// The rows show what decides: the body counts and not the status, so a 503 that names a
    /// picture still shows it. The ironsource flag overrules a usable PNG, and an address
    /// containing both .gif and .png plays as a GIF.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void The_caller_hears_house_ad_only_once_one_is_on_screen(string what, int status, string reply, bool mediation, Shown shown)
    {
        using var canned = new CannedHttpServer();
        // The server addresses are known only once the servers run, so the static rows carry
        // placeholders that are filled in here.
        string body = reply.Replace("{png}", servers.Png.BaseUrl + "/images/ads/fullscreen.png", StringComparison.Ordinal)
            .Replace("{gif}", servers.Gif.BaseUrl + "/images/ads/fullscreen.gif", StringComparison.Ordinal)
            .Replace("{base}", servers.Png.BaseUrl, StringComparison.Ordinal)
            .Replace("{canned}", canned.BaseUrl, StringComparison.Ordinal);
        // Both broken pictures have an accepted ending, so they get past the check of the address
        // and must be turned down when loaded. The GIF is 14 bytes long yet claims over a thousand
        // million pixels.
        canned.On("/direct_fullscreen", status, body)
            .On("/fake.png", 200, "not a picture at all")
            // A GIF header that declares a canvas of 32639 x 32639.
            .On("/huge.gif", 200, "GIF89a\u007f\u007f\u007f\u007f\0\0\0;");
        using var w = new AdsWorld(canned.BaseUrl + "/");

        bool answer = w.Ask(banner: false);

        // The row's description is the failure message, as the two booleans alone would not tell
        // which case broke.
        Assert.True(answer == mediation, what);
        Assert.Equal(shown != Shown.Nothing, w.Ads.canvasObj!.activeSelf);
        Assert.Equal(shown == Shown.Gif, w.Ads.advideo!.node.activeSelf);
        Assert.Equal(shown == Shown.Still, w.Ads.adVideo1!.node.activeSelf);
        if (shown == Shown.Gif) Assert.True(w.Ads.m_gifVideoView!.FrameCount > 1, "the GIF's frames");
        // The link is stored even in rows where no picture comes up, so a stored link does not
        // mean that an ad is showing.
        if (body.Contains("http://click/1", StringComparison.Ordinal)) Assert.Equal("http://click/1", w.Screen!.interstialcode);
        Assert.Equal(shown != Shown.Nothing, w.Screen!.redirectionButton!.interactable);
    }

    [Fact]
    public void An_ad_server_that_is_down_or_silent_falls_back_to_the_mediation_ad()
    {
        // Port 0 lets the system pick a free port. The listener never accepts or replies, so a
        // client can connect but gets no answer, and only the request's own time limit ends the
        // wait.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            int port = ((IPEndPoint)silent.LocalEndpoint).Port;
            using var w = new AdsWorld($"http://127.0.0.1:{port}/");
            // Well below the 15 seconds that RunUntil allows, so the manager gives up before the
            // test does.
            w.Ads.adRequestTimeout = 0.5f;
            Assert.True(w.Ask(banner: false));
            Assert.False(w.AnyHouseAdShown);
            Assert.Contains(w.Log.Lines, l => l.Message.StartsWith("direct_fullscreen?appGameUid=gemfall: Error: ", StringComparison.Ordinal));
        }
        finally
        {
            silent.Stop();
        }

        // Nothing is expected to listen on port 1, so this covers a refused connection, and the
        // banner request as well as the full-screen one.
        using var closed = new AdsWorld("http://127.0.0.1:1/");
        Assert.True(closed.Ask(banner: true));
    }

    [Fact]
    public void A_banner_asked_for_while_the_games_own_server_starts_waits_for_its_address()
    {
        // The base address is empty, so the manager has to get one from the Kolvane component. The
        // mediation banner is stocked, so a house banner below wins by choice and not for want of
        // another.
        using var w = new AdsWorld("", stock: n => n.bannerFills = true);
        var kolvane = new Gemfall.Engine.Node(w.World, "KolvaneRoot").AddComponent<Gemfall.Game.Client.Core.Kolvane>();
        kolvane.SetServerStarting();
        var answers = new List<bool>();
        w.Ads.ApiCall_Banner(answers.Add);
        // Half a second of game time passes without any answer; a fallback to mediation at this
        // stage would also fail the test.
        for (int i = 0; i < 30; i++) w.Loop.Tick(1f / 60f);
        Assert.Empty(answers);

        kolvane.SetServerReady(servers.Png.BaseUrl);
        w.RunUntil(() => answers.Count > 0, "the banner's answer");
        Assert.Equal([false], answers);
        Assert.True(w.Ads.adImage1!.node.activeSelf);
    }

    [Fact]
    public void Without_the_house_ad_screen_the_mediation_ad_is_asked_for()
    {
        using var w = new AdsWorld(servers.Png.BaseUrl + "/", withScreen: false);
        // The server is up and names a PNG, so only the missing screen can account for the true
        // answer.
        Assert.True(w.Ask(banner: false));
        Assert.False(w.AnyHouseAdShown);
    }

    [Fact]
    public void A_full_screen_house_gif_plays_and_gets_its_close_button_after_the_delay()
    {
        using var w = new AdsWorld(servers.Gif.BaseUrl + "/");
        // Long enough for the button to be seen hidden after the answer, and short enough to keep
        // the wait brief.
        w.Ads.crossButtonDelay = 0.3f;
        var shown = new List<bool>();
        w.Ads.HouseAdShown += shown.Add;

        Assert.False(w.Ask(banner: false));

        // The event carries false for a full-screen ad, and the single entry shows that it was
        // raised once.
        Assert.Equal([false], shown);
        Assert.Equal(servers.Gif.BaseUrl + "/images/ads/fullscreen.gif", w.Screen!.adUrl);
        Assert.False(w.Ads.crossButtonState!.activeSelf);
        // Noted now so that the last check can show the GIF moved on while the close button was
        // still pending.
        int first = w.Ads.m_gifVideoView!.FrameIndex;
        w.RunUntil(() => w.Ads.crossButtonState.activeSelf, "the close button");
        Assert.NotEqual(first, w.Ads.m_gifVideoView.FrameIndex);
    }

    [Fact]
    public void A_house_banner_is_shown_instead_of_the_mediation_banner_and_clicks_open_its_link()
    {
        using var w = new AdsWorld(servers.Png.BaseUrl + "/", stock: n => n.bannerFills = true);
        // Nothing asks for a banner here: the manager requests it by itself once the loop runs.
        w.RunUntil(() => w.Ads.adImage1!.node.activeSelf, "the house banner");

        Assert.False(w.Network.BannerShown);
        w.Ads.redirectionButtonBanner!.onClick.Invoke();
        Assert.Equal([servers.Png.BaseUrl + "/ad_click?ad=night-mine"], w.Urls.Opened);
    }

    [Fact]
    public void Clicking_the_full_screen_ad_counts_and_opens_only_web_links()
    {
        using var w = new AdsWorld(servers.Png.BaseUrl + "/");
        Assert.False(w.Ask(banner: false));

        for (int i = 0; i < 3; i++) w.Screen!.redirectionButton!.onClick.Invoke();
        Assert.Equal("3", w.Screen!.touchCount!.text);
        Assert.Equal(3, w.Urls.Opened.Count);

        // A link of another scheme must be dropped, so the number of opened links stays at the
        // three from the clicks above.
        w.Screen.interstialcode = "file:///etc/passwd";
        w.Screen.InterstialAdUrl();
        Assert.Equal(3, w.Urls.Opened.Count);
    }
}
