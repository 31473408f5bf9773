using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Meta;

namespace Gemfall.Game.Ads;

/// <summary>
/// The app's one contact with ads: the mediation network's banner, interstitial, rewarded video and offer wall, and
/// the house ads of the game's own ad server (the other half of this class). Rewards are never counted here: the
/// player's id goes to the network with the video or the offer, the network credits the server, and the game reads
/// the new balance back.
/// </summary>
public sealed partial class AdsManager : SingletonBehaviour<AdsManager>
{
    /// <summary>The ad manager of this world, or none.</summary>
    public static AdsManager? instance => Instance;

    // Settings.
    public string mediationAppKeyIOS = "gemfall-test-ios";
    public string mediationAppKeyAndroid = "gemfall-test-android";

    /// <summary>What to do when the current rewarded video pays out; at most one is pending.</summary>
    public Action? onReward;

    /// <summary>Score multiplier offered for a video after a match; the results window resets it to <see cref="m_MinMultiplier"/>.</summary>
    public int m_VideRewardMultiplier = 2;
    public int m_MinMultiplier = 2;

    /// <summary>Tournament matches finished since the last full-screen ad request.</summary>
    public int m_TournamentPlayCount;

    /// <summary>Full-screen ads asked of the ad server in this run.</summary>
    public int fullScreenRequests;

    /// <summary>Mediation interstitials asked for in this run.</summary>
    public int interstitialRequests;

    /// <summary>Whether banner ads are shown, so screens leave room for them.</summary>
    public bool bannersInUse;

    // Hooks into the tournament client, set by whoever builds it. Until then the client counts as hidden.
    /// <summary>Whether the tournament client's windows are on screen.</summary>
    public Func<bool> isUIenabled = static () => false;
    /// <summary>Opens the free-tokens panel, which offers a video and the offer wall.</summary>
    public Action? openFreeTokensPanel;
    /// <summary>Refreshes every token display after the balance changed.</summary>
    public Action? updateAllTokenTexts;

    private IAdMediation? _mediation;
    private bool _subscribed;

    public string MediationAppKey => OperatingSystem.IsIOS() ? mediationAppKeyIOS : mediationAppKeyAndroid;

    /// <summary>The mediation network this manager talks to.</summary>
    public IAdMediation Mediation => _mediation ??= world.Services.Ads;

    protected override bool LivesForTheRun => true;

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance) return;
        IAdMediation ads = Mediation;
        ads.BannerLoaded += BannerAdLoadedEvent;
        ads.BannerLoadFailed += OnBannerLoadFailed;
        ads.InterstitialOpened += MuteMusic;
        ads.InterstitialClosed += OnInterstitialClosed;
        ads.RewardedVideoOpened += MuteMusic;
        ads.RewardedVideoClosed += UnmuteMusic;
        ads.RewardedVideoRewarded += OnRewarded;
        ads.OfferwallClosed += OfferwallClosedEvent;
        _subscribed = true;
        ads.Init(MediationAppKey);
        ads.ValidateIntegration();
        ads.LoadInterstitial();
        ads.LoadBanner();
    }

    /// <summary>The attribution service counts the app's starts.</summary>
    public const string OpenAppEvent = "open app";

    protected override void Start()
    {
        if (IsTheInstance) world.Services.Attribution.TrackEvent(OpenAppEvent);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _subscribed = false;
            IAdMediation ads = Mediation;
            ads.BannerLoaded -= BannerAdLoadedEvent;
            ads.BannerLoadFailed -= OnBannerLoadFailed;
            ads.InterstitialOpened -= MuteMusic;
            ads.InterstitialClosed -= OnInterstitialClosed;
            ads.RewardedVideoOpened -= MuteMusic;
            ads.RewardedVideoClosed -= UnmuteMusic;
            ads.RewardedVideoRewarded -= OnRewarded;
            ads.OfferwallClosed -= OfferwallClosedEvent;
        }
        base.OnDestroy();
    }

    /// <summary>Shows an interstitial when one is ready; otherwise asks for one and shows nothing now.</summary>
    public void ShowInterstitial()
    {
        interstitialRequests += 1;
        Log.Warning("Showing Interstitial");
        if (Mediation.IsInterstitialReady()) Mediation.ShowInterstitial();
        else Mediation.LoadInterstitial();
    }

    /// <summary>
    /// Plays a rewarded video; <paramref name="action"/> runs when it pays out. With <paramref name="_shouldAddID"/>
    /// the network is given "R_" and the player's id, so that it credits the player's free tokens on the server.
    /// </summary>
    public void ShowRewardedVideo(Action action, bool _shouldAddID)
    {
        string userId = _shouldAddID ? "R_" + KolvanePrefs.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        Mediation.SetRewardedVideoServerParameters(new Dictionary<string, string> { ["userId"] = userId });
        onReward = action;
        Mediation.ShowRewardedVideo();
    }

    public bool IsRewardedVideoAvailable() => Mediation.IsRewardedVideoAvailable();

    public bool IsOfferwallAvailable() => Mediation.IsOfferwallAvailable();

    /// <summary>
    /// The free-tokens panel when a video is ready (it offers both), else the offer wall itself. With neither in stock
    /// the panel opens too, to say so: a free-tokens button that did nothing at all would look broken.
    /// </summary>
    public void ShowOfferwall()
    {
        bool video = IsRewardedVideoAvailable();
        if ((video || !IsOfferwallAvailable()) && openFreeTokensPanel is { } open) open();
        else OpenMediationOfferWall();
    }

    /// <summary>Opens the offer wall with "O_" and the player's id, so completed offers are credited on the server.</summary>
    public void OpenMediationOfferWall()
    {
        if (!Mediation.IsOfferwallAvailable()) return;
        Mediation.SetOfferwallCustomParameters(new Dictionary<string, string>
        {
            ["userId"] = "O_" + KolvanePrefs.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        Mediation.ShowOfferwall();
    }

    /// <summary>
    /// The video behind the "Reward" menu: lives, gems or a continuation, whichever the economy has pending, granted
    /// when the video pays out.
    /// </summary>
    public void ShowRewardedVideoForEconomy() => ShowRewardedVideo(static () => InitScript.Instance?.CheckRewardedAds(), false);

    /// <summary>False hides the mediation banner; true asks the ad server first, which may name a house banner.</summary>
    public void DisplayBanner(bool _Show)
    {
        if (!_Show)
        {
            Mediation.HideBanner();
            return;
        }
        ApiCall_Banner(needMediation =>
        {
            if (!needMediation) return;
            adImage?.node.SetActive(false);
            adImage1?.node.SetActive(false);
            if (redirectionButtonBanner is not null) redirectionButtonBanner.interactable = false;
            Mediation.DisplayBanner();
        });
    }

    /// <summary>The end-of-level request: a full-screen house ad, or the interstitial when the server says so.</summary>
    public void RequestFullScreen() => ApiCall_FullScreen(mediation =>
    {
        if (mediation)
        {
            ShowInterstitial();
        }
    });

    private void BannerAdLoadedEvent()
    {
        // The banner goes up only while the tournament client is hidden.
        DisplayBanner(!isUIenabled());
        bannersInUse = true;
        LevelManager.THIS?.UpdateUIToFitBanner(true);
    }

    private void OnBannerLoadFailed(string reason)
    {
        Log.Info($"Banner failed to load: {reason}");
        LevelManager.THIS?.UpdateUIToFitBanner(false);
    }

    private void OnInterstitialClosed()
    {
        UnmuteMusic();
        Mediation.LoadInterstitial();
    }

    private void OnRewarded()
    {
        // Cleared before running, so a reward that starts the next video keeps that video's reward.
        Action? reward = onReward;
        onReward = null;
        reward?.Invoke();
    }

    private void OfferwallClosedEvent()
    {
        if (!isUIenabled()) return;
        if (KolvaneWebService.Instance is not { } web) return;
        web.GetCredits(KolvanePrefs.UserId, reply =>
        {
            if (reply.success != "true" || reply.data is null)
            {
                Log.Info("Getting credits FAILED");
                return;
            }
            KolvanePrefs.CurrentTokenBalance = reply.data.credits;
            updateAllTokenTexts?.Invoke();
        }, _ => Log.Info("Getting credits FAILED"));
    }

    // The music follows the player's setting: with music off there is nothing to mute, and unmuting would switch it on.
    private void MuteMusic()
    {
        if (PlayerPrefs.GetInt("Music", 1) != 0) world.Services.Audio.MusicMuted = true;
    }

    private void UnmuteMusic()
    {
        if (PlayerPrefs.GetInt("Music", 1) != 0) world.Services.Audio.MusicMuted = false;
    }
}
