namespace Gemfall.Game.Client.Core;

/// <summary>Which leaderboard a results window shows; the tournament's own is the only kind.</summary>
public enum LeaderboardType
{
    LEADERBOARD = 0,
}
