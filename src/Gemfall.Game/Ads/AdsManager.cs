using Gemfall.Engine;

namespace Gemfall.Game.Ads;

/// <summary>
/// The app's one contact with ads: full-screen house ads asked of the ad server and the mediation interstitial
/// shown when the server says so. No ad server or mediation service is joined yet, so requests are counted and
/// logged; <see cref="fullScreenAnswer"/> stands in for the server's answer.
/// </summary>
public sealed class AdsManager : SingletonBehaviour<AdsManager>
{

    /// <summary>The ad manager of this world, or none.</summary>
    public static AdsManager? instance => Instance;

    /// <summary>Tournament matches finished since the last full-screen ad request.</summary>
    public int m_TournamentPlayCount;

    /// <summary>Full-screen ads asked of the ad server in this run.</summary>
    public int fullScreenRequests;

    /// <summary>Mediation interstitials asked for in this run.</summary>
    public int interstitialRequests;

    /// <summary>
    /// What the ad server answers a full-screen request: true when a mediation ad is to be shown, false when it
    /// names a house ad, none when it cannot be reached (the caller is then not called back).
    /// </summary>
    public bool? fullScreenAnswer;

    /// <summary>Whether banner ads are shown, so screens leave room for them.</summary>
    public bool bannersInUse;

    protected override bool LivesForTheRun => true;

    /// <summary>
    /// Asks the ad server for a full-screen ad. <paramref name="isShowing"/> learns true when a mediation ad should
    /// be shown instead of a house ad.
    /// </summary>
    public void ApiCall_FullScreen(Action<bool> isShowing)
    {
        ArgumentNullException.ThrowIfNull(isShowing);
        fullScreenRequests += 1;
        if (fullScreenAnswer is { } answer)
        {
            isShowing(answer);
        }
        else
        {
            Log.Info("Full-screen ad asked for; no ad server is joined.");
        }
    }

    /// <summary>Shows a mediation interstitial when one is ready; none is, until a mediation service is joined.</summary>
    public void ShowInterstitial()
    {
        interstitialRequests += 1;
        Log.Warning("Showing Interstitial");
    }

    /// <summary>The end-of-level request: a full-screen house ad, or the interstitial when the server says so.</summary>
    public void RequestFullScreen() => ApiCall_FullScreen(mediation =>
    {
        if (mediation)
        {
            ShowInterstitial();
        }
    });
}
