namespace Gemfall.Game.Board;

/// <summary>Status of a level; changed only through <see cref="LevelManager.gameStatus"/>.</summary>
public enum GameState
{
    Map = 0,
    PrepareGame = 1,
    Playing = 2,
    Highscore = 3,
    GameOver = 4,
    Pause = 5,
    PreWinAnimations = 6,
    Win = 7,
    WaitForPopup = 8,
    WaitAfterClose = 9,
    BlockedGame = 10,
    Tutorial = 11,
    PreTutorial = 12,
    WaitForPotion = 13,
    PreFailed = 14,
    RegenLevel = 15,
}
