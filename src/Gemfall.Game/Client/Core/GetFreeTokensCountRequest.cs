/*
 * Asks for the free-token count with a plain GET that takes no parameters.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

public sealed class GetFreeTokensCountRequest : Request
{
    public override HttpRequestData GetWWW(string url) => Get(url, "ACV");
}
