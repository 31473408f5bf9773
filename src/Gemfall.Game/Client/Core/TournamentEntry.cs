namespace Gemfall.Game.Client.Core;

/// <summary>
/// The client's own check before a tournament join: every entry path (the lobby, the single tournament window,
/// the tournament list) asks this, so a player short of tokens is warned instead of being refused by the server.
/// </summary>
public static class TournamentEntry
{
    /// <summary>
    /// A balance equal to the fee is enough; a free tournament or a free entry left needs no tokens at all. Short
    /// of tokens, a registered player is offered the store and anyone else registration.
    /// </summary>
    public static EntryDecision Decide(float balance, float entryFee, int freeEntriesRemaining, bool isRegistered)
    {
        if (entryFee <= 0f || freeEntriesRemaining > 0 || balance >= entryFee) return EntryDecision.Join;
        return isRegistered ? EntryDecision.CreditsWarning : EntryDecision.RegistrationWarning;
    }

    /// <summary>
    /// The decision for a tournament record with the stored balance and registration. One behind a password goes to
    /// the password window whatever the balance: the server refuses its join until the password is given, and then
    /// counts the tokens itself.
    /// </summary>
    public static EntryDecision Decide(LevelsResponseData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        if (tournament.askPassword) return EntryDecision.PasswordWindow;
        int free = tournament.freeEntryTournament ? tournament.freeEntriesRemaining : 0;
        return Decide(KolvanePrefs.CurrentTokenBalance, tournament.entryFee, free, KolvanePrefs.IsRegisteredKolvaneUser);
    }
}
