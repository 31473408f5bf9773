using System.Diagnostics;

namespace Gemfall.Tools.Sim;

/// <summary>
/// Plays the games of one level, on one thread or on several. Game g of level L with seed S always gets the same
/// board seed and bot seed, and the results are kept in game order, so the summary does not depend on the number
/// of threads.
/// </summary>
public static class SimRunner
{
    /// <summary>The seed of the board in game <paramref name="game"/> of <paramref name="level"/>.</summary>
    public static int GameSeed(int seed, int level, int game) => Mix(seed, level, game, 0x5EED);

    /// <summary>The seed of the bot's tie-breaking in that game.</summary>
    public static int BotSeed(int seed, int level, int game) => Mix(seed, level, game, 0xB07);

    private static long s_frames;
    private static long s_jumps;

    /// <summary>Frames run by every game so far, and how many of them jumped ahead in time.</summary>
    public static (long Frames, long Jumps) FrameCounts => (Interlocked.Read(ref s_frames), Interlocked.Read(ref s_jumps));

    public static LevelSummary RunLevel(int level, int games, int seed, SimBot bot, int jobs, float frameStep, float thinkSeconds = SimGame.DefaultThinkSeconds)
    {
        var results = new GameResult[games];
        var watch = Stopwatch.StartNew();
        int next = -1;
        Exception? failure = null;

        void Work()
        {
            var game = new SimGame(level, bot, frameStep, thinkSeconds);
            while (true)
            {
                int g = Interlocked.Increment(ref next);
                if (g >= games || Volatile.Read(ref failure) is not null)
                {
                    return;
                }

                try
                {
                    results[g] = game.Play(GameSeed(seed, level, g), BotSeed(seed, level, g));
                    Interlocked.Add(ref s_frames, game.Frames);
                    Interlocked.Add(ref s_jumps, game.Jumps);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                    return;
                }
            }
        }

        int threads = Math.Clamp(jobs, 1, Math.Max(1, games));
        if (threads == 1)
        {
            Work();
        }
        else
        {
            // Each thread has its own world per game; the board's statics are per thread.
            var workers = new Thread[threads];
            for (int i = 0; i < threads; i++)
            {
                workers[i] = new Thread(Work, 16 * 1024 * 1024) { IsBackground = true, Name = $"sim-{i}" };
                workers[i].Start();
            }

            foreach (Thread worker in workers)
            {
                worker.Join();
            }
        }

        if (failure is not null)
        {
            throw new InvalidOperationException($"Level {level}: a game failed: {failure.Message}", failure);
        }

        watch.Stop();
        return LevelSummary.From(level, results, watch.Elapsed.TotalSeconds);
    }

    private static int Mix(int seed, int level, int game, int salt)
    {
        // SplitMix-style mixing, so neighbouring games get unrelated seeds.
        ulong z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)level << 32 ^ (ulong)(uint)game * 0xBF58476D1CE4E5B9UL ^ (ulong)salt;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
