/*
 * Posts no body fields, so the bearer token is what identifies the player.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

public sealed class ResendVerificationEmailRequest : Request
{
    public override HttpRequestData GetWWW(string url) => Post(url, "ACJV");
}
