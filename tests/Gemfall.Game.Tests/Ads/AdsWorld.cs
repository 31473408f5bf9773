/*
 * Wires an AdsManager to hand-made views and lets a test run the loop until an ad request is
 * answered. The constructor fills in the manager's fields before the first tick, and the views
 * start hidden, so an active one means that an ad was shown. Ask starts a request and RunUntil
 * ticks until its handler is called. Waiting is measured in real time, because replies come over
 * HTTP and not with the frames.
 */
using System.Diagnostics;
using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Ads;

/// <summary>
/// A headless world with the ad manager on the headless network, the house-ad screen and every house-ad view, asking
/// the ad server at <c>baseUrl</c>.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public World World { get; }
    public GameLoop Loop { get; }
    public HeadlessAdMediation Network { get; } = new();
    public RecordingLog Log { get; } = new();
    public LoggingUrlOpener Urls { get; } = new();
    public SilentAudio Audio { get; } = new();
    public AdsManager Ads { get; }
    public Refresh? Screen { get; }

    public AdsWorld(string baseUrl, bool withScreen = true, Action<HeadlessAdMediation>? stock = null)
    {
        // Runs before the world exists, so whatever the caller stocks is in place before the
        // manager can ask the network for anything.
        stock?.Invoke(Network);
        World = new World(new Services { Store = new MemoryStore(), Log = Log, Ads = Network, Urls = Urls, Audio = Audio });
        World.MakeCurrent();
        Loop = new GameLoop(World);
        KolvanePrefs.UserId = 42;
        var canvas = new Node(World, "HouseAds");
        canvas.AddComponent<Canvas>();
        // Without the screen the Screen property stays null, which is how a test reaches the
        // manager's fallback to the mediation ad.
        if (withScreen)
        {
            Screen = new Node(World, "Refresh", canvas).AddComponent<Refresh>();
            Screen.redirectionButton = Screen.node.AddComponent<Button>();
            Screen.touchCount = new Node(World, "touchCount", Screen.node).AddComponent<Label>();
        }
        var adsNode = new Node(World, "AdsManager");
        Ads = adsNode.AddComponent<AdsManager>();
        Ads.baseUrl = baseUrl;
        Ads.adImage1 = View(canvas, "adImage1");
        Ads.adImage = View(canvas, "adImage");
        // The player shares its node with the RawImage, so activating that one node shows both.
        Ads.m_gifImageView = Ads.adImage.node.AddComponent<AnimatedPicture>();
        Ads.canvasObj = new Node(World, "canvasObj", canvas);
        Ads.canvasObj.SetActive(false);
        Ads.adVideo1 = View(Ads.canvasObj, "adVideo1");
        Ads.advideo = View(Ads.canvasObj, "advideo");
        Ads.m_gifVideoView = Ads.advideo.node.AddComponent<AnimatedPicture>();
        Ads.background = new Node(World, "background", Ads.canvasObj);
        Ads.crossButtonState = new Node(World, "crossButtonState", Ads.canvasObj);
        Ads.crossButtonState.SetActive(false);
        Ads.redirectionButtonBanner = new Node(World, "redirectionButtonBanner", canvas).AddComponent<Button>();
        // Comes last so that components find their fields set when they first run.
        Loop.Tick(1f / 60f);
    }

    private RawImage View(Node parent, string name)
    {
        var view = new Node(World, name, parent).AddComponent<RawImage>();
        view.node.SetActive(false);
        return view;
    }

    /// <summary>Runs frames in real time until the condition holds; fails after 15 s.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        // Another world may have been made current since the constructor ran, so this one takes
        // over again before it ticks.
        World.MakeCurrent();
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("Timed out waiting for " + what);
            Loop.Tick(1f / 60f);
            // Sleeps only while still waiting, to give network threads time. The condition can run
            // twice per round, so it must have no side effects.
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>Asks for an ad and waits for the handler's answer.</summary>
    public bool Ask(bool banner)
    {
        var answers = new List<bool>();
        if (banner) Ads.ApiCall_Banner(answers.Add);
        else Ads.ApiCall_FullScreen(answers.Add);
        RunUntil(() => answers.Count > 0, "the ad server's answer");
        // One more frame gives a wrong second answer the chance to arrive, so that the check for a
        // single one can catch it.
        Loop.Tick(1f / 60f);
        Assert.Single(answers);
        return answers[0];
    }

    /// <summary>Whether any house-ad view is on screen.</summary>
    public bool AnyHouseAdShown =>
        Ads.adImage1!.node.activeSelf || Ads.adImage!.node.activeSelf || Ads.canvasObj!.activeSelf;

    public void Dispose() => World.Services.Store.DeleteAll();
}
