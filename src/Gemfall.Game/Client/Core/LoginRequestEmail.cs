using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>E-mail login with HTTP Basic credentials; the body is empty.</summary>
public sealed class LoginRequestEmail : LoginRequest
{
    public override HttpRequestData GetWWW(string url)
    {
        var r = HttpRequestData.Post(url + "?appGameUid=" + appGameUid, AsciiBody());
        r.SetRequestHeader("Authorization", KolvaneWebService.Authenticate(email ?? "", password ?? ""));
        return AddHeaders(r, "CV");
    }
}
