using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// Turns the current guest into an e-mail account. The password travels only in the "Kolvane" header
/// (Base64 of email:password, no scheme word), never in the body.
/// </summary>
public sealed class RegisterRequestEmail : RegisterRequest
{
    public override HttpRequestData GetWWW(string url)
    {
        var r = HttpRequestData.Post(url, AsciiBody(("device_token", device_token), ("device_type", device_type), ("email", email)));
        r.SetRequestHeader("Kolvane", Convert.ToBase64String(AsciiBytes(email + ":" + password)));
        return AddHeaders(r, "ACV");
    }
}
