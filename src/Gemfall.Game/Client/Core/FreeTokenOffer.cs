using Gemfall.Game.Ads;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The free-tokens panel's way to the ad manager: what is in stock, the video that carries the player's id and the
/// offer wall. The windows do not name the ad layer, so the facade side reaches it for them.
/// </summary>
public static class FreeTokenOffer
{
    private static AdsManager? Ads => Kolvane.Instance?.m_AdsManager ?? AdsManager.instance;

    public static bool IsRewardedVideoAvailable => Ads?.IsRewardedVideoAvailable() ?? false;

    public static bool IsOfferwallAvailable => Ads?.IsOfferwallAvailable() ?? false;

    /// <summary>A video whose reward the network credits on the server; the balance is read back afterwards.</summary>
    public static void ShowVideoAdForFreeTokens() => FreeTokenAds.ShowVideoAdForFreeTokens();

    public static void OpenOfferWall() => FreeTokenAds.OpenOfferWall();
}
