using System.Collections;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Ads;

/// <summary>
/// Free tokens: a rewarded video that carries the player's id, and the offer wall. The network credits the server;
/// the game only reads the balance back afterwards and refreshes every token display.
/// </summary>
public static class FreeTokenAds
{
    public const string AttributionEvent = "VideoAdForFreeTokens";

    /// <summary>Balance reads after a video when the server has not credited yet, and the seconds between them.</summary>
    public const int BalanceReads = 3;
    public const float SecondsBetweenReads = 1.5f;

    private static AdsManager? Ads => Kolvane.Instance?.m_AdsManager ?? AdsManager.instance;

    /// <summary>
    /// The free-tokens panel's video button: a full-screen house ad, or the rewarded video when the ad server wants a
    /// mediation ad; the balance is read again once the house ad shows or the video paid out.
    /// </summary>
    public static void ShowVideoAdForFreeTokens()
    {
        if (Ads is not { } ads) return;
        ads.world.Services.Attribution.TrackEvent(AttributionEvent);
        ads.ApiCall_FullScreen(showMediation =>
        {
            if (!showMediation)
            {
                RefreshBalance();
                return;
            }
            float before = KolvanePrefs.CurrentTokenBalance;
            ads.ShowRewardedVideo(() => ads.StartCoroutine(ReadUntilCredited(before)), true);
        });
    }

    /// <summary>The free-tokens panel's offer-wall button.</summary>
    public static void OpenOfferWall() => Ads?.OpenMediationOfferWall();

    /// <summary>Reads the balance from the server and refreshes every token display; failures only go to the log.</summary>
    public static void RefreshBalance(Action<bool>? changed = null)
    {
        if (KolvaneWebService.Instance is not { } web)
        {
            changed?.Invoke(false);
            return;
        }
        float before = KolvanePrefs.CurrentTokenBalance;
        web.GetCredits(KolvanePrefs.UserId, reply =>
        {
            if (reply.success != "true" || reply.data is null)
            {
                Log.Info("Getting credits FAILED");
                changed?.Invoke(false);
                return;
            }
            KolvanePrefs.CurrentTokenBalance = reply.data.credits;
            Ads?.updateAllTokenTexts?.Invoke();
            changed?.Invoke(reply.data.credits != before);
        }, _ =>
        {
            Log.Info("Getting credits FAILED");
            changed?.Invoke(false);
        });
    }

    // The network tells the game and the server apart, in no fixed order: a balance read at once may come before the
    // credit, so it is read a few more times while it has not moved.
    private static IEnumerator ReadUntilCredited(float before)
    {
        for (int read = 0; read < BalanceReads; read++)
        {
            bool? moved = null;
            RefreshBalance(m => moved = m);
            yield return Wait.Until(() => moved.HasValue);
            if (moved == true || KolvanePrefs.CurrentTokenBalance != before) yield break;
            yield return Wait.RealSeconds(SecondsBetweenReads);
        }
    }
}
