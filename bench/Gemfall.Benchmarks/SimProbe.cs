using System.Diagnostics;
using Gemfall.Tools.Sim;

namespace Gemfall.Benchmarks;

/// <summary>
/// Plays games of the headless simulator on the calling thread and measures moves per second and bytes allocated
/// per accepted move. Also gives a checksum over every game's result, so a speed-up that changed a game shows.
/// </summary>
public static class SimProbe
{
    public readonly record struct Figures(long Moves, double Seconds, long Bytes, ulong Checksum, long SetupBytes = 0, double CpuSeconds = 0)
    {
        public double MovesPerSecond => Moves / Seconds;

        /// <summary>
        /// Moves per second of the playing thread's processor time (the process's where a thread's cannot be read):
        /// on a loaded machine the thread waits for a core, which the wall clock counts and this does not.
        /// </summary>
        public double MovesPerCpuSecond => Moves / CpuSeconds;

        public double BytesPerMove => (double)Bytes / Moves;

        /// <summary>Bytes per move of play alone, without setting the games up.</summary>
        public double PlayBytesPerMove => (double)(Bytes - SetupBytes) / Moves;
    }

    /// <summary>
    /// Moves per second of <paramref name="jobs"/> threads at once, each playing <paramref name="games"/> games of its
    /// own (seeds apart, so the threads do not play the same games), as the simulator's jobs do.
    /// </summary>
    public static double PlayOnThreads(int jobs, int level, int games, int seed, SimBot bot)
    {
        long moves = 0;
        using var start = new Barrier(jobs + 1);
        var threads = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            int own = seed + j * 7919;
            threads[j] = new Thread(() =>
            {
                start.SignalAndWait();
                Interlocked.Add(ref moves, Play(level, games, own, bot).Moves);
            }, 16 * 1024 * 1024) { IsBackground = true };
            threads[j].Start();
        }

        start.SignalAndWait();
        var watch = Stopwatch.StartNew();
        foreach (Thread t in threads)
        {
            t.Join();
        }

        return moves / watch.Elapsed.TotalSeconds;
    }

    // The processor time of the calling thread alone (Linux: /proc/thread-self/stat, in ticks of 10 ms), so time the
    // thread spent waiting for a core on a loaded machine is not counted; null elsewhere.
    private static TimeSpan? ThreadProcessorTime()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // After the name: state is field 3, utime field 14 and stime field 15 of the whole line.
            long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture)
                + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    public static Figures Play(int level, int games, int seed, SimBot bot, Action<int, GameResult>? each = null)
    {
        ArtWarmUp.Run(1);
        var game = new SimGame(level, bot);
        long moves = 0;
        long setup = 0;
        ulong checksum = 14695981039346656037UL;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        TimeSpan cpuBefore = ThreadProcessorTime() ?? Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (int g = 0; g < games; g++)
        {
            GameResult result = game.Play(SimRunner.GameSeed(seed, level, g), SimRunner.BotSeed(seed, level, g));
            moves += result.Moves;
            setup += game.SetupBytes;
            checksum = (checksum ^ (ulong)result.GetHashCode()) * 1099511628211UL;
            each?.Invoke(g, result);
        }

        watch.Stop();
        double cpu = ((ThreadProcessorTime() ?? Process.GetCurrentProcess().TotalProcessorTime) - cpuBefore).TotalSeconds;
        return new Figures(moves, watch.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - bytesBefore, checksum, setup, cpu);
    }
}
