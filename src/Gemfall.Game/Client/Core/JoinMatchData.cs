namespace Gemfall.Game.Client.Core;

/// <summary>The match token to send back with the score, and what the game is to play.</summary>
public sealed class JoinMatchData
{
    public string? token;
    public Dictionary<string, string?>? metaData;
    public string? level;
}
