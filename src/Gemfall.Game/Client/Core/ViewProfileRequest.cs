using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>A profile: the caller's own without a code, another player's with their user code.</summary>
public sealed class ViewProfileRequest : Request
{
    public string? appGameUID;
    public string? code;

    public override HttpRequestData GetWWW(string url) =>
        Get(url + "?appGameUid=" + appGameUID + (code != null ? "&code=" + code : ""), "AV");
}
