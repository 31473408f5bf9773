namespace Gemfall.Game.Client.Core;

/// <summary>One score of a list; a null score makes the whole reply unreadable.</summary>
public sealed class ScoreboardResponseData
{
    public long score;
    public string? created_at;
    public string? name;
}
