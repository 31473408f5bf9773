/*
 * Turns the results of one level's games into the counts, means and rates that SimCommand prints,
 * with From doing all the arithmetic.
 */
namespace Gemfall.Tools.Sim;

/// <summary>The games of one level, summed up.</summary>
public sealed record LevelSummary(
    int Level,
    int Games,
    int Wins,
    double WinRate,
    double MeanScore,
    double MedianScore,
    double MeanStars,
    double MeanMoves,
    double MovesPerSecond,
    int Stuck,
    long TotalMoves,
    double Seconds)
{
    /// <summary>Sums up the results of one level's games, played in <paramref name="seconds"/> of wall time.</summary>
    public static LevelSummary From(int level, IReadOnlyList<GameResult> games, double seconds)
    {
        int n = games.Count;
        int wins = games.Count(static g => g.Won);
        // Summed as long so that many games cannot overflow an int.
        long moves = games.Sum(static g => (long)g.Moves);
        double[] scores = games.Select(static g => (double)g.Score).Order().ToArray();
        // Scores are sorted, so 10, 20, 30, 40 give (20 + 30) / 2 = 25, and an odd count gives the
        // middle one.
        double median = n == 0 ? 0 : n % 2 == 1 ? scores[n / 2] : (scores[n / 2 - 1] + scores[n / 2]) / 2;
        // The tests for zero games matter: Average throws on an empty sequence.
        return new LevelSummary(
            level,
            n,
            wins,
            n == 0 ? 0 : (double)wins / n,
            n == 0 ? 0 : scores.Average(),
            median,
            n == 0 ? 0 : games.Average(static g => g.Stars),
            n == 0 ? 0 : (double)moves / n,
            seconds > 0 ? moves / seconds : 0,
            games.Count(static g => g.Stuck),
            moves,
            seconds);
    }
}
