/*
 * Wraps a player's profile in data, beside the inherited success and message.
 */
namespace Gemfall.Game.Client.Core;

public sealed class ViewProfileResponse : Response
{
    public ViewProfileData? data;
}
