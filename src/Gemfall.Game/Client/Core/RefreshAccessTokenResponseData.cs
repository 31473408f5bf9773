namespace Gemfall.Game.Client.Core;

/// <summary>The new token pair.</summary>
public sealed class RefreshAccessTokenResponseData
{
    public string? token;
    public string? refresh;
}
