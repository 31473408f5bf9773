namespace Gemfall.Game.Board.HandOver;

/// <summary>
/// Everything the board hands to the rest of the game: opening and closing menus, the player's boosters and
/// lives, the ads, and the tournament glue that takes a match's score. The board knows nothing of who answers;
/// the app wires one in (<see cref="BoardHandOver.Current"/>).
/// </summary>
public interface IBoardHandOver
{
    /// <summary>Opens the menu of this name.</summary>
    void OpenMenu(string name);

    /// <summary>Closes the menu of this name.</summary>
    void CloseMenu(string name);

    /// <summary>True when a shop or the booster information over the board takes the back key for itself.</summary>
    bool BackKeyTaken { get; }

    /// <summary>Opens the booster shop on <paramref name="type"/>.</summary>
    void OpenBoostShop(BoostType type);

    /// <summary>How many boosters of this kind the player owns.</summary>
    int BoostCount(BoostType type);

    /// <summary>Takes one booster of this kind from the player's stock.</summary>
    void SpendBoost(BoostType type);

    /// <summary>The board's status changed: the economy counts it for its ad events.</summary>
    void CheckAdsEvents(GameState state);

    /// <summary>A level is about to be played: the life refill timer goes off screen from now.</summary>
    void LeavingMap();

    /// <summary>A level is won: the life it took comes back unless every game costs one.</summary>
    void GiveBackLife();

    /// <summary>The stored key of a level's best stars.</summary>
    string GetLevelKey(int level);

    /// <summary>True while a banner ad takes the bottom of the screen.</summary>
    bool BannersInUse { get; }

    /// <summary>Asks for a full-screen ad.</summary>
    void RequestFullScreen();

    /// <summary>Kind of the level being played; <see cref="GameType.OFFLINE"/> outside tournament play.</summary>
    GameType gameType { get; set; }

    /// <summary>Best score of the match being played.</summary>
    int bestScore { get; set; }

    /// <summary>A tournament or practice game of kind <paramref name="kind"/> ended: its ads and the glue's record of it.</summary>
    void MatchEnded(GameType kind);

    /// <summary>Hands a finished match's score to the tournament client.</summary>
    void SaveUserScore(int withScore, string metaData);
}
