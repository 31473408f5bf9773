/*
 * Posts the tournament id and password as the body, then adds the device headers to the built
 * request before returning it.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>Checks a password-protected tournament's password; also sends the device headers.</summary>
public sealed class GetPasswordCheckRequest : Request
{
    public string? tournamentID;
    public string? password;

    public override HttpRequestData GetWWW(string url)
    {
        var r = Post(url, "ACV", ("tournamentId", tournamentID), ("password", password));
        r.SetRequestHeader("Platform", DeviceInfo.Platform);
        r.SetRequestHeader("NotificationsId", DeviceInfo.NotificationID);
        r.SetRequestHeader("AdvertisingId", DeviceInfo.AdvertisingID);
        // DeviceToken gains a suffix once used tokens exist: id "abc" with two used tokens goes
        // out as "abc-2".
        r.SetRequestHeader("VendorId", DeviceInfo.DeviceToken);
        return r;
    }
}
