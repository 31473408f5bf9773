using System.Globalization;
using BenchmarkDotNet.Running;
using Gemfall.Benchmarks;
using Gemfall.Engine;

if (args is ["--help" or "-h", ..] || (args is [var check, "--help" or "-h"] && BenchCommandLine.Checks.Contains(check)))
{
    Console.WriteLine(BenchCommandLine.Usage);
    return 0;
}

// "alloc" is a quick check without BenchmarkDotNet: bytes allocated per frame over many frames.
if (args.Length > 0 && args[0] == "alloc")
{
    if (args.Length > 1) return BadUsage("alloc", $"takes no arguments, not {args[1]}");
    Report("idle start screen", BenchWorlds.StartScreen());
    Report("100 waiting routines", BenchWorlds.WaitingRoutines(100));
    using (var level = MapPlayWorld.LevelFromMap(2, MapPlayFrameBenchmarks.SettleSeconds))
    {
        Report("level 2 from the map, idle", level.Loop, frames: 600);
        ReportRelayouts(level, frames: 600);
    }

    return 0;
}

// "alloc-breakdown" finds who allocates on an idle level from the map: every kind of behaviour in turn is
// switched off for a while and the bytes per frame compared with everything on.
if (args.Length > 0 && args[0] == "alloc-breakdown")
{
    if (BenchCommandLine.BreakdownLevel(args[1..], out string? problem) is not int levelNumber) return BadUsage("alloc-breakdown", problem);
    using var level = MapPlayWorld.LevelFromMap(levelNumber, MapPlayFrameBenchmarks.SettleSeconds);
    double all = BytesPerFrame(level.Loop, 600);
    Console.WriteLine($"everything on: {all:0.##} bytes per frame; {level.World.Routines.Count} routines");
    foreach (var group in level.AllBehaviours().Where(b => b.enabled && b.node.activeInHierarchy).GroupBy(b => b.GetType()).OrderBy(g => g.Key.Name))
    {
        var members = group.ToList();
        foreach (var b in members) b.enabled = false;
        double without = BytesPerFrame(level.Loop, 600);
        foreach (var b in members) b.enabled = true;
        if (Math.Abs(all - without) > 0.5)
        {
            Console.WriteLine($"  without {group.Key.Name} ({members.Count}): {without:0.##} bytes per frame ({all - without:+0.##;-0.##})");
        }
    }

    return 0;
}

// "alloc-frames" lists the idle frames that allocate at all, with the game time: a cycle shows as its period.
if (args.Length > 0 && args[0] == "alloc-frames")
{
    if (args.Length > 1) return BadUsage("alloc-frames", $"takes no arguments, not {args[1]}");
    using var level = MapPlayWorld.LevelFromMap(2, MapPlayFrameBenchmarks.SettleSeconds);
    for (int i = 0; i < 3600; i++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        level.Loop.Tick(BenchWorlds.Frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) Console.WriteLine($"t={Time.timeAsDouble:0.00} s: {bytes} bytes; {level.World.Routines.Count} routines");
    }

    return 0;
}

// "sim [level] [games] [seed] [greedy|random] [runs]" (or the same as --level, --games, --seed, --bot, --runs) plays simulator games on one thread: moves per second,
// bytes per move and a checksum of the results (which must not move when the board is only made faster).
if (args.Length > 0 && args[0] == "sim")
{
    if (BenchCommandLine.Sim(args[1..], out string? problem) is not { } sim) return BadUsage("sim", problem);
    (int level, int games, int seed, var bot, int runs) = (sim.Level, sim.Games, sim.Seed, sim.Bot, sim.Runs);
    SimProbe.Play(level, games, seed + 1000, bot); // warm-up: the JIT tiers up and the board fills its caches
    var rates = new List<double>();
    var cpuRates = new List<double>();
    var bytes = new List<double>();
    for (int r = 0; r < runs; r++)
    {
        var f = SimProbe.Play(level, games, seed, bot);
        rates.Add(f.MovesPerSecond);
        cpuRates.Add(f.MovesPerCpuSecond);
        bytes.Add(f.BytesPerMove);
        Console.WriteLine(FormattableString.Invariant($"run {r + 1}: level {level}, {games} games, {f.Moves} moves, {f.MovesPerSecond:0} moves/s ({f.MovesPerCpuSecond:0} a processor second), {f.BytesPerMove / 1024:0.0} KiB/move, checksum {f.Checksum:x16}"));
    }

    rates.Sort();
    cpuRates.Sort();
    bytes.Sort();
    Console.WriteLine(FormattableString.Invariant($"median: {rates[runs / 2]:0} moves/s ({cpuRates[runs / 2]:0} a processor second), {bytes[runs / 2] / 1024:0.0} KiB/move"));
    return 0;
}

// "sim-jobs [level] [games] [seed] [greedy|random] [runs]" runs one thread and then 8 threads at once (taking games
// from one pool, as the simulator's jobs), run after run, and gives the moves per second of both and their ratio.
if (args.Length > 0 && args[0] == "sim-jobs")
{
    if (BenchCommandLine.Sim(args[1..], out string? problem) is not { } sim) return BadUsage("sim-jobs", problem);
    const int Jobs = 8;
    Console.WriteLine($"server GC: {System.Runtime.GCSettings.IsServerGC}, {Environment.ProcessorCount} processors");
    SimProbe.PlayOnThreads(Jobs, sim.Level, sim.Games / 2 + 1, sim.Seed + 1000, sim.Bot); // warm-up on every thread
    var one = new List<double>();
    var many = new List<double>();
    var cpuRatios = new List<double>();
    for (int r = 0; r < sim.Runs; r++)
    {
        var a = SimProbe.PlayOnThreads(1, sim.Level, sim.Games, sim.Seed, sim.Bot);
        var b = SimProbe.PlayOnThreads(Jobs, sim.Level, sim.Games, sim.Seed, sim.Bot);
        one.Add(a.MovesPerSecond);
        many.Add(b.MovesPerSecond);
        cpuRatios.Add(b.CpuMicrosecondsPerMove / a.CpuMicrosecondsPerMove);
        Console.WriteLine(FormattableString.Invariant($"run {r + 1}: 1 job {a.MovesPerSecond:0} moves/s, {Jobs} jobs {b.MovesPerSecond:0} moves/s, {b.MovesPerSecond / a.MovesPerSecond:0.00}x"));
        // Where the 8 jobs lose against 8 times one: more processor time per move (the threads slow each other),
        // time ready but without a core, a tail where some threads have finished, or the collections' pauses.
        foreach ((string name, var f) in new[] { ("1 job", a), ($"{Jobs} jobs", b) })
        {
            Console.WriteLine(FormattableString.Invariant(
                $"  {name}: {f.CpuMicrosecondsPerMove:0.0} us of processor a move, {f.Seconds:0.000} s, per thread {f.MeanWaitSeconds:0.000} s waiting for a core, finish spread {f.FinishSpread:0.000} s, {f.Collections} collections ({f.Gen2Collections} gen 2), paused {f.PauseSeconds:0.000} s"));
            if (Environment.GetEnvironmentVariable("SIM_JOBS_THREADS") == "1")
            {
                foreach (var t in f.Threads)
                {
                    Console.WriteLine(FormattableString.Invariant($"    {t.Moves} moves, {t.CpuSeconds:0.000} s on a core ({t.CpuSeconds / t.Moves * 1e6:0.0} us a move), {t.WaitSeconds:0.000} s waiting, done at {t.FinishedAt:0.000} s"));
                }
            }
        }
    }

    one.Sort();
    many.Sort();
    cpuRatios.Sort();
    Console.WriteLine(FormattableString.Invariant($"median: 1 job {one[sim.Runs / 2]:0} moves/s, {Jobs} jobs {many[sim.Runs / 2]:0} moves/s, {many[sim.Runs / 2] / one[sim.Runs / 2]:0.00}x; processor time a move {cpuRatios[sim.Runs / 2]:0.00}x that of 1 job"));
    return 0;
}

// "sim-alloc [level] [games] [seed] [greedy|random]" says where the simulator's bytes go: setting a game up against
// playing it, and the types the runtime's allocation samples name, per move.
if (args.Length > 0 && args[0] == "sim-alloc")
{
    if (BenchCommandLine.Sim(args[1..], out string? problem) is not { } sim) return BadUsage("sim-alloc", problem);
    SimProbe.Play(sim.Level, sim.Games, sim.Seed + 1000, sim.Bot);
    using var sampler = new AllocationSampler();
    sampler.Begin();
    var f = SimProbe.Play(sim.Level, sim.Games, sim.Seed, sim.Bot);
    var types = sampler.End();
    Console.WriteLine(FormattableString.Invariant(
        $"level {sim.Level}, {sim.Games} games, {f.Moves} moves: {f.BytesPerMove / 1024:0.00} KiB/move, of which setting up {(double)f.SetupBytes / f.Moves / 1024:0.00} KiB/move ({(double)f.SetupBytes / sim.Games / 1024:0.0} KiB a game) and playing {f.PlayBytesPerMove / 1024:0.00} KiB/move"));
    Console.WriteLine("sampled types (about one sample per 100 KB, so only the big ones are seen):");
    foreach ((string type, long bytes) in types.Take(30))
    {
        Console.WriteLine(FormattableString.Invariant($"  {(double)bytes / f.Moves,10:0} B/move  {type}"));
    }

    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
return 0;

static int BadUsage(string check, string? problem)
{
    Console.Error.WriteLine($"{check}: {problem}");
    Console.Error.WriteLine(BenchCommandLine.Usage);
    return 2;
}

static double BytesPerFrame(GameLoop loop, int frames)
{
    loop.World.MakeCurrent();
    for (int i = 0; i < 60; i++) loop.Tick(BenchWorlds.Frame);
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) loop.Tick(BenchWorlds.Frame);
    return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
}

static void Report(string name, GameLoop loop, int frames = 10_000)
{
    loop.World.MakeCurrent();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) loop.Tick(BenchWorlds.Frame);
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{name}: {(double)bytes / frames:0.##} bytes per frame over {frames} frames");
}

// The host lays a label out again whenever its text changes: those labels cost the draw.
static void ReportRelayouts(MapPlayWorld level, int frames)
{
    var changes = new Dictionary<Label, int>();
    var last = level.DrawnLabelVersions();
    for (int i = 0; i < frames; i++)
    {
        level.Loop.Tick(BenchWorlds.Frame);
        var now = level.DrawnLabelVersions();
        foreach (var (label, version) in now)
        {
            if (last.TryGetValue(label, out int was) && was != version) changes[label] = changes.GetValueOrDefault(label) + 1;
        }

        last = now;
    }

    Console.WriteLine($"  drawn labels whose text changed over {frames} frames: {changes.Count}");
    foreach (var (label, n) in changes.OrderByDescending(p => p.Value))
    {
        Console.WriteLine($"    {MapPlayWorld.PathOf(label.node)} \"{label.text}\": {n} changes");
    }
}
