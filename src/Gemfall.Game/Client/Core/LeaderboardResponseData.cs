namespace Gemfall.Game.Client.Core;

/// <summary>The ranked players and the calling player's own line.</summary>
public sealed class LeaderboardResponseData
{
    public List<LeaderboardData>? players;
    public LeaderboardData? me;
}
