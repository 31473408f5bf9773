namespace Gemfall.Game.Client.Core;

/// <summary>
/// A finished match's score that did not reach the server, kept with the match token it belongs to so it can be
/// sent again. <see cref="Reason"/> is what the server or the transport said.
/// </summary>
public sealed record UnsavedScore(int Score, string MetaString, GameType GameType, string TournamentToken, string Reason)
{
    /// <summary>Without a match token there is nothing the server would take; the score is only shown.</summary>
    public bool CanRetry => TournamentToken.Length > 0;
}
