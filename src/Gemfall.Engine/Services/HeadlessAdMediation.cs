namespace Gemfall.Engine;

/// <summary>
/// A mediation network without a screen, for tests and headless runs: what it has in stock is set by the test,
/// every call is recorded, and a shown ad is opened at once and stays open until the test closes it (or watches
/// the video to its end). Events are posted to the loop of the world the call came from.
/// </summary>
public sealed class HeadlessAdMediation : IAdMediation
{
    public bool Initialised { get; private set; }
    public string AppKey { get; private set; } = "";
    // Nothing in stock unless a test says so, so a headless game never lays itself out around a banner.
    public bool bannerFills;
    public bool interstitialFills;
    public bool rewardedVideoAvailable;
    public bool offerwallAvailable;
    public bool IsBannerLoaded { get; private set; }
    public bool BannerShown { get; private set; }
    public bool InterstitialReady { get; private set; }
    public bool InterstitialOpen { get; private set; }
    public bool VideoOpen { get; private set; }
    public bool OfferwallOpen { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int VideosShown { get; private set; }
    public int OfferwallsShown { get; private set; }
    public IReadOnlyDictionary<string, string> RewardedVideoParameters { get; private set; } = new Dictionary<string, string>();
    public IReadOnlyDictionary<string, string> OfferwallParameters { get; private set; } = new Dictionary<string, string>();

    /// <summary>Every call, by name, in order.</summary>
    public List<string> Calls { get; } = new();

    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoRewarded;
    public event Action? OfferwallClosed;

    public void Init(string appKey)
    {
        Calls.Add(nameof(Init));
        AppKey = appKey ?? "";
        Initialised = true;
    }

    public void ValidateIntegration() => Calls.Add(nameof(ValidateIntegration));

    public void LoadBanner()
    {
        Calls.Add(nameof(LoadBanner));
        if (!Initialised) return;
        IsBannerLoaded = bannerFills;
        if (bannerFills) Post(() => BannerLoaded?.Invoke());
        else Post(() => BannerLoadFailed?.Invoke("No fill"));
    }

    public void DisplayBanner()
    {
        Calls.Add(nameof(DisplayBanner));
        if (IsBannerLoaded) BannerShown = true;
    }

    public void HideBanner()
    {
        Calls.Add(nameof(HideBanner));
        BannerShown = false;
    }

    public void LoadInterstitial()
    {
        Calls.Add(nameof(LoadInterstitial));
        if (Initialised && interstitialFills) InterstitialReady = true;
    }

    public bool IsInterstitialReady() => InterstitialReady;

    public void ShowInterstitial()
    {
        Calls.Add(nameof(ShowInterstitial));
        if (!InterstitialReady) return;
        InterstitialReady = false;
        InterstitialOpen = true;
        InterstitialsShown++;
        Post(() => InterstitialOpened?.Invoke());
    }

    /// <summary>The player closes the open interstitial.</summary>
    public void CloseInterstitial()
    {
        if (!InterstitialOpen) return;
        InterstitialOpen = false;
        Post(() => InterstitialClosed?.Invoke());
    }

    public bool IsRewardedVideoAvailable() => Initialised && rewardedVideoAvailable;

    public void SetRewardedVideoServerParameters(IReadOnlyDictionary<string, string> parameters)
    {
        Calls.Add(nameof(SetRewardedVideoServerParameters));
        RewardedVideoParameters = new Dictionary<string, string>(parameters);
    }

    public void ShowRewardedVideo()
    {
        Calls.Add(nameof(ShowRewardedVideo));
        if (!IsRewardedVideoAvailable()) return;
        VideoOpen = true;
        VideosShown++;
        Post(() => RewardedVideoOpened?.Invoke());
    }

    /// <summary>Ends the open video: watched to the end it pays out, then it closes.</summary>
    public void FinishVideo(bool watchedToTheEnd)
    {
        if (!VideoOpen) return;
        VideoOpen = false;
        if (watchedToTheEnd) Post(() => RewardedVideoRewarded?.Invoke());
        Post(() => RewardedVideoClosed?.Invoke());
    }

    public bool IsOfferwallAvailable() => Initialised && offerwallAvailable;

    public void SetOfferwallCustomParameters(IReadOnlyDictionary<string, string> parameters)
    {
        Calls.Add(nameof(SetOfferwallCustomParameters));
        OfferwallParameters = new Dictionary<string, string>(parameters);
    }

    public void ShowOfferwall()
    {
        Calls.Add(nameof(ShowOfferwall));
        if (!IsOfferwallAvailable()) return;
        OfferwallOpen = true;
        OfferwallsShown++;
    }

    public void CloseOfferwall()
    {
        if (!OfferwallOpen) return;
        OfferwallOpen = false;
        Post(() => OfferwallClosed?.Invoke());
    }

    private static void Post(Action raise)
    {
        if (World.HasCurrent) World.Current.Dispatcher.Post(raise);
        else raise();
    }
}
