namespace Gemfall.Tools.Sim;

/// <summary>A swap of the item at (<see cref="Col"/>, <see cref="Row"/>) with its neighbour to the right or below.</summary>
/// <param name="Points">The points the swap earns at once, as the bot estimates them.</param>
public readonly record struct SwapMove(int Col, int Row, bool Down, int Points);
