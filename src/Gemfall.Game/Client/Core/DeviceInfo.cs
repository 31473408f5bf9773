using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>The identities the client sends to the server.</summary>
public static class DeviceInfo
{
    /// <summary>
    /// The device identifier; after a logout it gets "-" and the length of the used-token list, so the
    /// next guest registration is a new account rather than the old one.
    /// </summary>
    public static string DeviceToken
    {
        get
        {
            var id = World.Current.Services.Device.deviceUniqueIdentifier;
            var used = KolvanePrefs.DeviceTokens;
            return used.Length == 0 ? id : id + "-" + used.Length;
        }
    }

    /// <summary>The platform name the Kolvane servers know this client by.</summary>
    public static string DeviceType => "Android";

    public static string Platform => "Android";

    /// <summary>There is no push service on the desktop, so there is never a subscription id.</summary>
    public static string NotificationID => "";

    public static string AdvertisingID => Kolvane.Instance?.AdvertisingID ?? "";
}
