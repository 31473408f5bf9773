using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Ads;

/// <summary>A pre-level booster of tournament play, paid for with a video.</summary>
public static class BoosterVideo
{
    public const string AttributionEvent = "VideoAdForBooster";

    private static AdsManager? Ads => Kolvane.Instance?.m_AdsManager ?? AdsManager.instance;

    /// <summary>Whether a booster can be had by video now: a button that could only do nothing is not offered.</summary>
    public static bool Available => Ads is { } ads && ads.IsRewardedVideoAvailable();

    /// <summary>
    /// Booster <paramref name="id"/> (0 colour bomb, 1 packages, else stripes) once the full-screen house ad is on
    /// screen or, when the ad server wants a mediation ad, once the rewarded video paid out; then
    /// <paramref name="granted"/> runs (the button shows it is taken).
    /// </summary>
    public static void ShowVideoForBooster(int id, Action? granted = null)
    {
        if (Ads is not { } ads) return;
        ads.world.Services.Attribution.TrackEvent(AttributionEvent);
        ads.ApiCall_FullScreen(showMediation =>
        {
            if (showMediation) ads.ShowRewardedVideo(() => Grant(id, granted), false);
            else Grant(id, granted);
        });
    }

    private static void Grant(int id, Action? granted)
    {
        if (LevelManager.THIS is not { } board) return;
        switch (id)
        {
            case 0: board.BoostColorfullBomb = 1; break;
            case 1: board.BoostPackage = 5; break;
            default: board.BoostStriped = 5; break;
        }
        Log.Info($"Booster {id} granted for a video.");
        granted?.Invoke();
    }
}
