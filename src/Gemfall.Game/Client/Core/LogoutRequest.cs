/*
 * Posts a logout with appGameUid in the query string and no form fields.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

public sealed class LogoutRequest : Request
{
    public string? appGameUid;

    public override HttpRequestData GetWWW(string url) => Post(url + "?appGameUid=" + appGameUid, "ACV");
}
