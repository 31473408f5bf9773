using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>The token balance; the server knows the player from the bearer token, so the id is not sent.</summary>
public sealed class CheckCreditsRequest : Request
{
    public string? userId;

    public override HttpRequestData GetWWW(string url) => Get(url, "ACV");
}
