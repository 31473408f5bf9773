/*
 * Posts the e-mail address without a bearer token, so no stored login is needed.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

public sealed class ResetPasswordRequest : Request
{
    public string? email;
    public int device_type;

    public override HttpRequestData GetWWW(string url) => Post(url, "CJV", ("email", email));
}
