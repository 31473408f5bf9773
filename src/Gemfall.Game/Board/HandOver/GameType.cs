namespace Gemfall.Game.Board.HandOver;

/// <summary>The kind of level being played: map play, a tournament match or a practice match.</summary>
public enum GameType
{
    OFFLINE = 0,
    TOURNAMENT = 1,
    PRACTICE = 2,
}
