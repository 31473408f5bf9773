namespace Gemfall.Server.Data;

/// <summary>Registration states as the client reads them.</summary>
internal static class AccountStatus
{
    public const int EmailConfirmed = 1;

    /// <summary>Registered with an e-mail that has not been confirmed yet; the client counts it as registered.</summary>
    public const int EmailUnconfirmed = 5;

    public const int Guest = 7;
    public const int PhoneRegistered = 11;
}
