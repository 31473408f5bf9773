namespace Gemfall.Tools.Sim;

/// <summary>
/// The bot's tie-breaking numbers: the very sequence of <c>new Random(seed).Next(max)</c>, which the recorded games
/// were played with, on a table that is seeded again for the next game instead of made anew.
/// </summary>
public sealed class TieBreaker
{
    private const int MSeed = 161803398;
    private readonly int[] _table = new int[56];
    private int _next;
    private int _nextP;

    public TieBreaker(int seed) => Reseed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> over.</summary>
    public void Reseed(int seed)
    {
        int[] table = _table;
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - subtraction;
        table[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55)
            {
                ii -= 55;
            }

            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += int.MaxValue;
            }

            mj = table[ii];
        }

        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55)
                {
                    n -= 55;
                }

                table[i] -= table[1 + n];
                if (table[i] < 0)
                {
                    table[i] += int.MaxValue;
                }
            }
        }

        _next = 0;
        _nextP = 21;
    }

    /// <summary>A number in [0, <paramref name="max"/>); 0 when <paramref name="max"/> is 0.</summary>
    public int Next(int max)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        return (int)(Sample() * (1.0 / int.MaxValue) * max);
    }

    private int Sample()
    {
        int next = _next + 1;
        if (next >= 56)
        {
            next = 1;
        }

        int nextP = _nextP + 1;
        if (nextP >= 56)
        {
            nextP = 1;
        }

        int value = _table[next] - _table[nextP];
        if (value == int.MaxValue)
        {
            value--;
        }

        if (value < 0)
        {
            value += int.MaxValue;
        }

        _table[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }
}
