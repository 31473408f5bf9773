namespace Gemfall.Game.Client.Core;

/// <summary>One line of a leaderboard; a player without a score yet has none.</summary>
public sealed class LeaderboardData
{
    public long? score;
    public string? username;
    public int position;
    public string? code;
    public string? image;
    public string? flag;
    public int isCash;
    public string? created_at;
    public string? payoutAmount;
}
