using Gemfall.Tools.Sim;

namespace Gemfall.Game.Tests.Sim;

/// <summary>
/// The bot's numbers must stay those of a seeded <see cref="Random"/>, or every recorded game changes; a table
/// seeded again must give a fresh one's sequence, whatever it gave before.
/// </summary>
public class TieBreakerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-5)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void It_draws_what_a_seeded_random_draws_also_when_seeded_again(int seed)
    {
        var breaker = new TieBreaker(seed ^ 0x5A5A);
        for (int i = 0; i < 37; i++)
        {
            breaker.Next(i + 1);
        }

        breaker.Reseed(seed);
        var expected = new Random(seed);
        int[] maxima = [1, 2, 3, 7, 10, 81, 1000, int.MaxValue, 0];
        for (int i = 0; i < 2000; i++)
        {
            int max = maxima[i % maxima.Length];
            Assert.Equal(expected.Next(max), breaker.Next(max));
        }
    }
}
