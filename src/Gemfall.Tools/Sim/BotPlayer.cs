namespace Gemfall.Tools.Sim;

/// <summary>Picks one of the accepted swaps. Its own seeded random, apart from the game's, breaks ties.</summary>
public sealed class BotPlayer
{
    private readonly SimBot _kind;
    private readonly TieBreaker _random;

    public BotPlayer(SimBot kind, int seed)
    {
        _kind = kind;
        _random = new TieBreaker(seed);
    }

    /// <summary>Plays the next game as a bot made with <paramref name="seed"/> would.</summary>
    public void Reseed(int seed) => _random.Reseed(seed);

    /// <summary>The chosen swap, or null when there is none.</summary>
    public SwapMove? Choose(List<SwapMove> moves)
    {
        if (moves.Count == 0)
        {
            return null;
        }

        if (_kind == SimBot.Random)
        {
            return moves[_random.Next(moves.Count)];
        }

        // Reservoir choice among the best, so each tied swap is equally likely without a second list.
        int best = int.MinValue;
        int ties = 0;
        SwapMove chosen = moves[0];
        foreach (SwapMove move in moves)
        {
            if (move.Points > best)
            {
                best = move.Points;
                ties = 1;
                chosen = move;
            }
            else if (move.Points == best && _random.Next(++ties) == 0)
            {
                chosen = move;
            }
        }

        return chosen;
    }
}
