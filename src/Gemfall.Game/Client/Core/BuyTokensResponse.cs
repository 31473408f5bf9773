/*
 * Adds one nullable text payload to Response, a plain string rather than an object.
 */
namespace Gemfall.Game.Client.Core;

public sealed class BuyTokensResponse : Response
{
    public string? data;
}
