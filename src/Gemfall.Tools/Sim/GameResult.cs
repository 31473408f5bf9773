namespace Gemfall.Tools.Sim;

/// <summary>The end of one simulated game.</summary>
/// <param name="Won">The level ended in a win.</param>
/// <param name="Score">The final score, end-of-level bonus included.</param>
/// <param name="Stars">Stars reached, 0–3.</param>
/// <param name="Moves">Swaps the bot made that the board accepted.</param>
/// <param name="Stuck">The game did not come to an end by itself (no move left, or the time cap was reached).</param>
public readonly record struct GameResult(bool Won, int Score, int Stars, int Moves, bool Stuck);
