/*
 * Carries the renewed token pair in data, beside the success flag and message inherited from
 * Response.
 */
namespace Gemfall.Game.Client.Core;

public sealed class RefreshAccessTokenResponse : Response
{
    public RefreshAccessTokenResponseData? data;
}
