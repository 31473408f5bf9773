/*
 * Simulates the ad formats behind IAdMediation by building each ad as nodes and stocking it with
 * timers. Init starts the first video refill, the Load methods stock the banner and the
 * interstitial, and a full-screen ad opens only if it is available, no other one is up and a world
 * exists. Timers and video progress run as coroutines on SimulatedAdDriver components. A finished
 * video or completed offer goes to Report, which sends a signed GET request and records its
 * outcome in Callbacks. Server parameters must be set before the ad opens, because the user id is
 * read at that moment.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Gemfall.Engine;
using Gemfall.Engine.Net;

namespace Gemfall.Desktop.Platform;

/// <summary>How the simulated ad network behaves: ads on, nothing in stock, or switched off.</summary>
public enum AdsMode { On, NoFill, Off }

/// <summary>
/// An ad network of our own for the desktop: every ad it shows is a plainly labelled test overlay drawn with the
/// engine's own nodes on a canvas above the game. A video pays out only when watched to its end; each ad used up
/// is restocked after a moment. A video or offer that carries a player's id ("R_…" / "O_…") is reported to the
/// game server's reward callback, as a real network reports it to the game's server: the client credits nothing.
/// </summary>
public sealed class SimulatedAdNetwork : IAdMediation
{
    public const string CanvasName = "TestAds";

    private readonly AdsMode _mode;
    private readonly ILog _log;
    private bool _initialised;
    private bool _bannerLoaded;
    private bool _interstitialReady;
    private bool _videoReady;
    /// <summary>
    /// True while an interstitial, a video or the offer wall is on screen. The three share it, so a
    /// second one cannot open over the first; the banner ignores it.
    /// </summary>
    private bool _showing;
    private Dictionary<string, string> _videoParameters = new();
    private Dictionary<string, string> _offerParameters = new();
    private string _rewardServer = "";
    private string _rewardKey = "";
    /// <summary>
    /// Built on first use by Canvas(), and rebuilt there when it was destroyed or belongs to a
    /// world that is no longer current.
    /// </summary>
    private Node? _canvas;
    private Node? _banner;
    private Texture? _white;

    public SimulatedAdNetwork(AdsMode mode, ILog log)
    {
        _mode = mode;
        _log = log;
    }

    /// <summary>Seconds a test video runs.</summary>
    public float VideoSeconds { get; set; } = 6f;

    /// <summary>Seconds before the test interstitial can be closed.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Seconds before a used-up ad is in stock again.</summary>
    public float RefillSeconds { get; set; } = 2f;

    /// <summary>Tokens the test offers of the offer wall are worth.</summary>
    public IReadOnlyList<int> OfferTokens { get; set; } = [50, 100, 200];

    /// <summary>Reward callbacks sent to the server and their outcome ("" for success), oldest first.</summary>
    public List<(string UserId, string Outcome)> Callbacks { get; } = new();

    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoRewarded;
    public event Action? OfferwallClosed;

    /// <summary>Where rewards are reported: the game server's base URL and the key it checks their signature with.</summary>
    public void ConfigureRewardCallback(string serverBaseUrl, string key)
    {
        // Report appends "/ad_reward", so a base URL that kept its closing slash would give
        // "//ad_reward".
        _rewardServer = serverBaseUrl.TrimEnd('/');
        _rewardKey = key;
    }

    public void Init(string appKey)
    {
        // Of the ads, only the video and the offer wall check this flag; the banner and the
        // interstitial go by the mode.
        _initialised = _mode != AdsMode.Off;
        _log.Info(_mode switch
        {
            AdsMode.Off => "Test ad network: off.",
            AdsMode.NoFill => "Test ad network: started with nothing in stock.",
            _ => "Test ad network: started (simulated ads, no real network).",
        });
        // No video is available until RefillSeconds have passed. A world must already be current
        // here, since After starts no timer without one.
        if (_mode == AdsMode.On) After(RefillSeconds, () => _videoReady = true);
    }

    public void ValidateIntegration() =>
        _log.Info(_initialised ? "Test ad network: integration is fine (simulated)." : "Test ad network: not started.");

    public void LoadBanner()
    {
        // Failure is reported through the event and not by an exception, with a text that tells
        // "switched off" from "nothing in stock".
        if (_mode != AdsMode.On)
        {
            Post(() => BannerLoadFailed?.Invoke(_mode == AdsMode.Off ? "Ads are off" : "No fill"));
            return;
        }
        After(0.5f, () =>
        {
            // Set before the event is raised, so a handler can call DisplayBanner at once.
            _bannerLoaded = true;
            BannerLoaded?.Invoke();
        });
    }

    public void DisplayBanner()
    {
        if (!_bannerLoaded || !World.HasCurrent) return;
        // The banner is built once and then only shown and hidden. It is built again after its
        // node was destroyed or after Canvas() cleared the field for a new canvas.
        if (_banner is null || _banner.IsDestroyed)
        {
            _banner = Panel("TestAdBanner", new Vector2(720, 100), new Color(0.97f, 0.85f, 0.3f, 1f));
            // Anchor and pivot are both the bottom centre, so the 100-unit strip stands on the
            // bottom edge of the screen.
            _banner.anchor = new Vector2(0.5f, 0f);
            _banner.pivot = new Vector2(0.5f, 0f);
            Text(_banner, "Label", "TEST AD  ·  simulated ad network", 30, new Vector2(0, 0), new Color(0.1f, 0.05f, 0.2f, 1f));
        }
        _banner.SetActive(true);
    }

    /// <summary>
    /// Does nothing before the first DisplayBanner. The banner stays loaded, so DisplayBanner can
    /// show it again without another load.
    /// </summary>
    public void HideBanner() => _banner?.SetActive(false);

    public void LoadInterstitial()
    {
        // This is the one place that restocks the interstitial: showing it uses it up, and closing
        // it starts no refill as closing a video does.
        if (_mode == AdsMode.On && !_interstitialReady) After(1f, () => _interstitialReady = true);
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public void ShowInterstitial()
    {
        if (!_interstitialReady || _showing || !World.HasCurrent) return;
        _interstitialReady = false;
        _showing = true;
        Node panel = FullScreen("TestInterstitial", "TEST INTERSTITIAL", "A simulated full-screen ad.\nNo advertiser is behind it.");
        // The flag is cleared before the event, so a handler of InterstitialClosed may open
        // another ad straight away.
        Node close = ButtonNode(panel, "Close", "Close", new Vector2(0, -420), () =>
        {
            Node.Destroy(panel);
            _showing = false;
            InterstitialClosed?.Invoke();
        });
        // The button exists from the start but stays hidden until ShowAfter activates it, 3
        // seconds later by default.
        close.SetActive(false);
        Driver(panel).StartCoroutine(ShowAfter(close, InterstitialCloseDelay));
        Post(() => InterstitialOpened?.Invoke());
    }

    // Stock, as a real network reports it: an interstitial on screen does not empty it, so a results window opened
    // under one still offers its video.
    public bool IsRewardedVideoAvailable() => _initialised && _mode == AdsMode.On && _videoReady;

    /// <summary>
    /// Replaces the whole earlier set with a copy, so later changes to the caller's dictionary have
    /// no effect here.
    /// </summary>
    public void SetRewardedVideoServerParameters(IReadOnlyDictionary<string, string> parameters) =>
        _videoParameters = new Dictionary<string, string>(parameters);

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable() || _showing || !World.HasCurrent) return;
        _videoReady = false;
        _showing = true;
        // Read once on opening, so parameters set while the video runs count only for the next
        // one. Without a "userId" it is empty, and Report then sends nothing.
        string userId = _videoParameters.GetValueOrDefault("userId", "");
        Node panel = FullScreen("TestVideo", "TEST VIDEO", "Watch to the end for the reward.");
        Node track = Panel("Progress", new Vector2(560, 28), new Color(0.2f, 0.15f, 0.35f, 1f), panel);
        Node fill = Panel("Fill", new Vector2(560, 28), new Color(0.1f, 0.76f, 0.69f, 1f), track);
        // The fill relies on the white sprite that Panel gives every image: the renderer draws an
        // image without a sprite as a full rectangle, whatever its fill type.
        var bar = fill.GetComponent<Image>()!;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        var left = Text(panel, "TimeLeft", "", 28, new Vector2(0, -60), new Color(0.8f, 0.8f, 0.9f, 1f)).GetComponent<Label>()!;
        var driver = Driver(panel);
        // Shared by Skip and Close. The video is still out of stock while RewardedVideoClosed is
        // handled; the refill timer starts afterwards, and runs on the canvas because the panel is
        // being destroyed.
        void Close()
        {
            Node.Destroy(panel);
            _showing = false;
            RewardedVideoClosed?.Invoke();
            After(RefillSeconds, () => _videoReady = true);
        }
        // Both buttons sit in the same place and do the same on a click, so only one may be active
        // at a time. The reward depends on PlayVideo reaching its end, not on which button is
        // pressed.
        Node skip = ButtonNode(panel, "Skip", "Skip (no reward)", new Vector2(0, -420), Close);
        Node done = ButtonNode(panel, "Close", "Close", new Vector2(0, -420), Close);
        done.SetActive(false);
        // Runs when the countdown ends, with the panel still open, so RewardedVideoRewarded comes
        // before RewardedVideoClosed.
        driver.StartCoroutine(PlayVideo(bar, left, () =>
        {
            left.text = "Reward earned";
            skip.SetActive(false);
            done.SetActive(true);
            RewardedVideoRewarded?.Invoke();
            Report(userId, "R_", "0");
        }));
        Post(() => RewardedVideoOpened?.Invoke());
    }

    public bool IsOfferwallAvailable() => _initialised && _mode == AdsMode.On;

    public void SetOfferwallCustomParameters(IReadOnlyDictionary<string, string> parameters) =>
        _offerParameters = new Dictionary<string, string>(parameters);

    public void ShowOfferwall()
    {
        if (!IsOfferwallAvailable() || _showing || !World.HasCurrent) return;
        _showing = true;
        string userId = _offerParameters.GetValueOrDefault("userId", "");
        Node panel = FullScreen("TestOfferwall", "TEST OFFER WALL", "Simulated offers: press one to complete it.");
        for (int i = 0; i < OfferTokens.Count; i++)
        {
            int tokens = OfferTokens[i];
            // Declared before the button is made because the click handler refers to the button
            // itself; it is assigned by the time a click can arrive.
            Node offer = null!;
            bool completed = false;
            // Offers run downwards 130 units apart: the first three are at y = 120, -10 and -140.
            // Buttons are 96 high, which leaves gaps of 34, and Close stands at -420.
            offer = ButtonNode(panel, "Offer" + i, $"Test offer: {tokens} tokens", new Vector2(0, 120 - i * 130), () =>
            {
                // An offer is completed once.
                if (completed) return;
                completed = true;
                offer.GetComponent<Button>()!.interactable = false;
                offer.GetComponentInChildren<Label>()!.text = $"Completed: {tokens} tokens";
                Report(userId, "O_", tokens.ToString(CultureInfo.InvariantCulture));
            });
        }
        ButtonNode(panel, "Close", "Close", new Vector2(0, -420), () =>
        {
            Node.Destroy(panel);
            _showing = false;
            OfferwallClosed?.Invoke();
        });
    }

    /// <summary>Tells the game server about a reward, signed with the key the server gave; only for the player's id.</summary>
    private void Report(string userId, string prefix, string amount)
    {
        // Videos pass "R_" and offers "O_", so an empty id, or one meant for the other kind of ad,
        // is dropped without a log line.
        if (!userId.StartsWith(prefix, StringComparison.Ordinal)) return;
        if (_rewardServer.Length == 0 || _rewardKey.Length == 0)
        {
            _log.Warning("Test ad network: no reward callback is set up; the reward is not reported.");
            return;
        }
        string eventId = Guid.NewGuid().ToString("N");
        // The signed text is "eventId|userId|amount" with the id unescaped, while the URL carries
        // it escaped. The server must therefore decode the id before it checks the signature, and
        // the order of the three parts must match on both sides.
        string signature = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(_rewardKey), Encoding.UTF8.GetBytes($"{eventId}|{userId}|{amount}")));
        string url = $"{_rewardServer}/ad_reward?event_id={eventId}&user_id={Uri.EscapeDataString(userId)}&amount={amount}&signature={signature}";
        World world = World.Current;
        HttpOperation op = world.Services.Http.Send(HttpRequestData.Get(url), world.Dispatcher);
        op.Completed += done =>
        {
            // A transport error wins; otherwise the body must contain exactly "success":"true",
            // with no space after the colon, to count as success. Any other body is itself kept as
            // the outcome.
            string outcome = done.error.Length > 0 ? done.error : done.text.Contains("\"success\":\"true\"", StringComparison.Ordinal) ? "" : done.text;
            Callbacks.Add((userId, outcome));
            if (outcome.Length > 0) _log.Warning($"Test ad network: the reward callback failed: {done.error}");
        };
    }

    /// <summary>
    /// Counts VideoSeconds up frame by frame and calls finished once the loop ends. The bar follows
    /// the time shown: 1.5 of 6 seconds fills a quarter of it.
    /// </summary>
    private IEnumerator PlayVideo(Image bar, Label left, Action finished)
    {
        float shown = 0f;
        int secondsShown = -1;
        while (shown < VideoSeconds)
        {
            int seconds = (int)MathF.Ceiling(VideoSeconds - shown);
            // The text is rewritten only when the whole second changes. With 6 seconds it reads 6
            // at the start, still 6 at 0.5 shown, and 1 at 5.5; the starting value -1 forces the
            // first write.
            if (seconds != secondsShown)
            {
                secondsShown = seconds;
                left.text = $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s";
            }
            yield return null;
            shown += Time.unscaledDeltaTime;
            bar.fillAmount = Math.Clamp(shown / VideoSeconds, 0f, 1f);
        }
        finished();
    }

    private static IEnumerator ShowAfter(Node node, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        node.SetActive(true);
    }

    /// <summary>
    /// Runs the action later on the canvas's driver, not on an ad's panel, so the timer does not
    /// depend on a panel that closes. Without a current world the action is dropped.
    /// </summary>
    private void After(float seconds, Action action)
    {
        if (!World.HasCurrent) return;
        Driver(Canvas()).StartCoroutine(Later(seconds, action));
    }

    private static IEnumerator Later(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }

    private static void Post(Action raise)
    {
        if (World.HasCurrent) World.Current.Dispatcher.Post(raise);
    }

    private static SimulatedAdDriver Driver(Node node) => node.GetOrAddComponent<SimulatedAdDriver>();

    private Node Canvas()
    {
        // The canvas is tied to one world, so a cached one from another world must not be reused.
        if (_canvas is { IsDestroyed: false } && _canvas.world == World.Current) return _canvas;
        World world = World.Current;
        _canvas = new Node(world, CanvasName);
        _canvas.AddComponent<Canvas>().sortingOrder = 1000;
        world.Scenes.DontDestroyOnLoad(_canvas);
        // The old banner belonged to the former canvas; clearing it makes DisplayBanner build one
        // on the new canvas.
        _banner = null;
        return _canvas;
    }

    private Node FullScreen(string name, string title, string text)
    {
        // Opaque: a full-screen ad covers the game, whose texts would otherwise show through it.
        Node panel = Panel(name, new Vector2(720, 1280), new Color(0.06f, 0.04f, 0.14f, 1f));
        // Panel turns this off by default; here it is on, so the ad takes the taps instead of the
        // game behind it.
        panel.GetComponent<Image>()!.raycastTarget = true;
        Text(panel, "Title", title, 56, new Vector2(0, 420), new Color(0.97f, 0.85f, 0.3f, 1f));
        Text(panel, "Text", text, 30, new Vector2(0, 280), Color.white);
        Text(panel, "Notice", "Simulated ad network: a test ad, not a real one.", 24, new Vector2(0, 560), new Color(0.8f, 0.8f, 0.9f, 1f));
        return panel;
    }

    private Node Panel(string name, Vector2 size, Color color, Node? parent = null)
    {
        var node = new Node(World.Current, name, parent ?? Canvas()) { size = size };
        var image = node.AddComponent<Image>();
        // One white texture serves all panels of this network, and the image's colour tints it.
        _white ??= WhiteTexture();
        image.sprite = Sprite.Whole(_white);
        image.color = color;
        image.raycastTarget = false;
        return node;
    }

    private static Node Text(Node parent, string name, string text, float size, Vector2 position, Color color)
    {
        // The box is three times the font size high, so a size of 30 gives 90 units, room for the
        // interstitial's two lines.
        var node = new Node(parent.world, name, parent) { size = new Vector2(680, size * 3) };
        node.localPosition = new Vector3(position, 0f);
        var label = node.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        return node;
    }

    private Node ButtonNode(Node parent, string name, string text, Vector2 position, Action click)
    {
        Node node = Panel(name, new Vector2(460, 96), new Color(1f, 0.55f, 0.15f, 1f), parent);
        node.localPosition = new Vector3(position, 0f);
        node.GetComponent<Image>()!.raycastTarget = true;
        node.AddComponent<Button>().onClick.AddListener(click);
        Text(node, "Label", text, 30, Vector2.Zero, Color.white);
        return node;
    }

    private static Texture WhiteTexture()
    {
        var t = new Texture("test-ad-white", 4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.white);
        t.MarkChanged();
        return t;
    }
}

/// <summary>Runs the simulated network's timers and video progress on the loop.</summary>
internal sealed class SimulatedAdDriver : Behaviour
{
}
