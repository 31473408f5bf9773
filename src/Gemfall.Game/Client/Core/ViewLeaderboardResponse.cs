/*
 * Carries the leaderboard in data, with the page count beside it rather than inside.
 */
namespace Gemfall.Game.Client.Core;

public sealed class ViewLeaderboardResponse : Response
{
    public int total_pages;
    public LeaderboardResponseData? data;
}
