namespace Gemfall.Game.Client.Core;

/// <summary>The account's state as the server reports it. 5 has no name but counts as registered.</summary>
public enum RegistationStatus
{
    EMAILCONFIRMED = 1,
    UNREGISTERED = 7,
    PHONEREGISTERED = 11,
    FBREGISTERED = 13,
}
