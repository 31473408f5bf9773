namespace Gemfall.Engine;

/// <summary>
/// An ad mediation network: banner, interstitial, rewarded video and offer wall. Calls come from the loop and
/// every event is raised on the loop, never from inside the call that caused it, so a handler may call back in.
/// </summary>
public interface IAdMediation
{
    /// <summary>Starts the network with the game's app key; nothing loads before this.</summary>
    void Init(string appKey);

    /// <summary>Writes to the log whether the network is set up; changes nothing.</summary>
    void ValidateIntegration();

    void LoadBanner();

    /// <summary>Shows the loaded banner at the bottom of the screen; nothing when none is loaded.</summary>
    void DisplayBanner();

    void HideBanner();

    void LoadInterstitial();

    bool IsInterstitialReady();

    /// <summary>Shows the loaded interstitial (it is used up); nothing when none is ready.</summary>
    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    /// <summary>Parameters the network passes back to the game's server with the reward of the next video.</summary>
    void SetRewardedVideoServerParameters(IReadOnlyDictionary<string, string> parameters);

    /// <summary>Plays a video when one is available; when none is, nothing is shown and no event follows.</summary>
    void ShowRewardedVideo();

    bool IsOfferwallAvailable();

    /// <summary>Parameters the network passes back to the game's server with each completed offer.</summary>
    void SetOfferwallCustomParameters(IReadOnlyDictionary<string, string> parameters);

    void ShowOfferwall();

    event Action? BannerLoaded;

    /// <summary>With the network's reason.</summary>
    event Action<string>? BannerLoadFailed;

    event Action? InterstitialOpened;

    event Action? InterstitialClosed;

    event Action? RewardedVideoOpened;

    event Action? RewardedVideoClosed;

    /// <summary>The video was watched to its end: the player has earned its reward.</summary>
    event Action? RewardedVideoRewarded;

    event Action? OfferwallClosed;
}
