namespace Gemfall.Game.Client.Core;

/// <summary>What pressing play on a tournament leads to, before anything is asked of the server.</summary>
public enum EntryDecision
{
    /// <summary>The balance covers the fee, or a free entry does: send the join.</summary>
    Join,

    /// <summary>A registered player short of tokens: offer the store.</summary>
    CreditsWarning,

    /// <summary>A guest short of tokens: offer registration, which buying tokens needs.</summary>
    RegistrationWarning,

    /// <summary>A tournament behind a password: the lobby's password window asks, the server checks and lets in.</summary>
    PasswordWindow,
}
