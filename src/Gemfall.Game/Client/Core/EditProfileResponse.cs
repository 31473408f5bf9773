/*
 * Pairs the reply with a profile record that is null until set.
 */
namespace Gemfall.Game.Client.Core;

public sealed class EditProfileResponse : Response
{
    public EditProfileData? data;
}
