/*
 * Posts the device token and type as JSON, with appGameUid in the query string; header letters C
 * and V leave out the bearer token.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>Guest registration by device token.</summary>
public sealed class RegisterFirstTimeUserRequest : RegisterRequest
{
    public override HttpRequestData GetWWW(string url) =>
        Post(url + "?appGameUid=" + appGameUid, "CV", ("device_token", device_token), ("device_type", device_type));
}
