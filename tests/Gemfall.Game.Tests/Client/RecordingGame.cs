using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

/// <summary>The game's side of the client as the tests see it: what the client asked it to start.</summary>
internal sealed class RecordingGame : IJoinGameCallback, ILandingOptionsListener
{
    public List<(GameType Type, Dictionary<string, string?> Meta)> Started { get; } = new();
    public List<string> Events { get; } = new();

    public void StartGame(GameType gameType, IReadOnlyDictionary<string, string?>? metaData) =>
        Started.Add((gameType, metaData is null ? new() : new Dictionary<string, string?>(metaData)));

    public void PurchaseTokens(int numberOfTokens) => Events.Add("purchase " + numberOfTokens);

    public void OnPlayGameClicked() => Events.Add("play");

    public void OnUserLoggedIn(string userId) => Events.Add("login " + userId);

    public void OnUserRegistered(string userId) => Events.Add("registered " + userId);
}
