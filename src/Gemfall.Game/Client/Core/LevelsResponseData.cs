/*
 * Plain data, one element of the LevelsResponse list; it computes nothing itself.
 */
namespace Gemfall.Game.Client.Core;

/// <summary>One tournament as the server describes it.</summary>
public sealed class LevelsResponseData
{
    public bool cash_tournament;
    public int id;
    public string? name;
    public string? message;
    public float entryFee;
    public string? start;
    public string? end;
    public int secondsLeft;
    public int secondsToStart;
    public bool f2p;
    public string? imageUrl;
    public string? payout;
    /// <summary>
    /// Null when the reply has no payout table, and its inner list can be null too, so check both.
    /// </summary>
    public LevelsPayoutData? payouts;
    public bool askPassword;
    public bool freeEntryTournament;
    public int freeEntriesRemaining;
}
