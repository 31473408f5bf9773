using Gemfall.Game.Board;

namespace Gemfall.Game.Meta;

/// <summary>One rule of the ad schedule: every <see cref="everyLevel"/>-th time the level enters <see cref="gameEvent"/>, a full-screen ad is asked for.</summary>
public sealed class AdEvents
{
    public GameState gameEvent;

    /// <summary>Ask on every n-th occurrence; 0 or less never asks.</summary>
    public int everyLevel = 1;

    /// <summary>Occurrences counted so far in this run.</summary>
    public int calls;
}
