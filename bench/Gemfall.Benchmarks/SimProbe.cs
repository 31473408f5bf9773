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

    /// <summary>What one thread of <see cref="PlayOnThreads"/> did: its moves, its time on a core, its time ready to
    /// run but waiting for one, and when it finished after the start (all seconds).</summary>
    public readonly record struct ThreadFigures(long Moves, double CpuSeconds, double WaitSeconds, double FinishedAt);

    /// <summary>The figures of a run of several threads; the collections' counts and pauses are the whole process's.</summary>
    public sealed record ThreadedFigures(ThreadFigures[] Threads, double Seconds, int Collections, int Gen2Collections, double PauseSeconds)
    {
        public long Moves => Threads.Sum(t => t.Moves);

        public double MovesPerSecond => Moves / Seconds;

        /// <summary>Microseconds of processor time per move, over every thread.</summary>
        public double CpuMicrosecondsPerMove => Threads.Sum(t => t.CpuSeconds) / Moves * 1e6;

        /// <summary>Mean seconds a thread was ready but waited for a core (the machine's other load, or too few cores).</summary>
        public double MeanWaitSeconds => Threads.Average(t => t.WaitSeconds);

        /// <summary>Seconds between the first and the last thread finishing: the tail where fewer threads run.</summary>
        public double FinishSpread => Threads.Max(t => t.FinishedAt) - Threads.Min(t => t.FinishedAt);
    }

    /// <summary>
    /// Moves per second of <paramref name="jobs"/> threads at once playing <paramref name="jobs"/> times
    /// <paramref name="games"/> games between them, each thread taking the next game not yet taken, as the simulator's
    /// jobs do. Cores of this kind of machine run at different speeds under the other load: with a fixed share of games
    /// each, the fast threads finished up to a third of the run before the slowest and the cores stood idle.
    /// </summary>
    public static ThreadedFigures PlayOnThreads(int jobs, int level, int games, int seed, SimBot bot)
    {
        ArtWarmUp.Run(1);
        var figures = new ThreadFigures[jobs];
        using var start = new Barrier(jobs + 1);
        var threads = new Thread[jobs];
        var watch = new Stopwatch();
        int total = jobs * games;
        int next = -1;
        for (int j = 0; j < jobs; j++)
        {
            int index = j;
            threads[j] = new Thread(() =>
            {
                var game = new SimGame(level, bot);
                start.SignalAndWait();
                var (cpu, wait) = ThreadSchedule();
                long moves = 0;
                for (int g = Interlocked.Increment(ref next); g < total; g = Interlocked.Increment(ref next))
                {
                    moves += game.Play(SimRunner.GameSeed(seed, level, g), SimRunner.BotSeed(seed, level, g)).Moves;
                }

                double finished = watch.Elapsed.TotalSeconds;
                var (cpuAfter, waitAfter) = ThreadSchedule();
                figures[index] = new ThreadFigures(moves, cpuAfter - cpu, waitAfter - wait, finished);
            }, 16 * 1024 * 1024) { IsBackground = true };
            threads[j].Start();
        }

        int collections = GC.CollectionCount(0);
        int gen2 = GC.CollectionCount(2);
        TimeSpan paused = GC.GetTotalPauseDuration();
        watch.Start();
        start.SignalAndWait();
        foreach (Thread t in threads)
        {
            t.Join();
        }

        watch.Stop();
        return new ThreadedFigures(figures, watch.Elapsed.TotalSeconds, GC.CollectionCount(0) - collections, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - paused).TotalSeconds);
    }

    // The calling thread's time on a core and its time ready but waiting for one, in seconds (Linux's schedstat, in
    // nanoseconds); zeros where it cannot be read.
    private static (double Cpu, double Wait) ThreadSchedule()
    {
        try
        {
            string[] fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return (long.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture) / 1e9,
                long.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) / 1e9);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return (0, 0);
        }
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
