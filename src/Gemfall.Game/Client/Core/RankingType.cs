namespace Gemfall.Game.Client.Core;

/// <summary>Which list a leaderboard window shows: a tournament's ranking or the player's own history.</summary>
public enum RankingType
{
    LEADERBOARD = 0,
    HISTORY = 1,
}
