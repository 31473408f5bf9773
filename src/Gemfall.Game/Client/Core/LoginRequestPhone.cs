using System.Globalization;
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>Phone login: the server sends a one-time code to the number.</summary>
public sealed class LoginRequestPhone : LoginRequest
{
    public override HttpRequestData GetWWW(string url) =>
        Post(url + "?appGameUid=" + appGameUid, "CV",
            ("device_token", device_token),
            ("device_type", device_type.ToString(CultureInfo.InvariantCulture)),
            ("phone_number", phone_number),
            ("username", username));
}
