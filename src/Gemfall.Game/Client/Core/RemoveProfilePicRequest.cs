using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>Forgets the player's picture on the server.</summary>
public sealed class RemoveProfilePicRequest : Request
{
    public override HttpRequestData GetWWW(string url) => Post(url, "ACV");
}
