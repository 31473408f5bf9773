namespace Gemfall.Game.Client.Core;

/// <summary>How the tournament client asks the game to play a joined match's level, or to buy tokens.</summary>
public interface IJoinGameCallback
{
    void StartGame(GameType gameType, IReadOnlyDictionary<string, string?>? metaData);

    void PurchaseTokens(int numberOfTokens);
}
