/*
 * Wraps the count in an object, so a missing count (null) differs from 0.
 */
namespace Gemfall.Game.Client.Core;

public sealed class GetFreeTokensCountResponse : Response
{
    public FreeTokens? data;
}
