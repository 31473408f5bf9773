/*
 * Carries the leaderboard block together with a page count; data may be null.
 */
namespace Gemfall.Game.Client.Core;

public sealed class LastTournamentResultResponse : Response
{
    public int total_pages;
    public LeaderboardResponseData? data;
}
