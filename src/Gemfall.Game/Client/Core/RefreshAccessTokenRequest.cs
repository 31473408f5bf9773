using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>Exchanges the stored token pair for a new one; it carries no bearer token.</summary>
public sealed class RefreshAccessTokenRequest : Request
{
    public string? access_token;
    public string? refresh_token;
    public string? appGameUid;

    public override HttpRequestData GetWWW(string url) =>
        Post(url + "?appGameUid=" + appGameUid, "CJV", ("token", access_token), ("refresh", refresh_token));
}
