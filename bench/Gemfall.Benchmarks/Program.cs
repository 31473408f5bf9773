using BenchmarkDotNet.Running;
using Gemfall.Benchmarks;
using Gemfall.Engine;

// "alloc" is a quick check without BenchmarkDotNet: bytes allocated per frame over many frames.
if (args.Length > 0 && args[0] == "alloc")
{
    Report("idle start screen", BenchWorlds.StartScreen());
    Report("100 waiting routines", BenchWorlds.WaitingRoutines(100));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);

static void Report(string name, GameLoop loop)
{
    const int frames = 10_000;
    loop.World.MakeCurrent();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) loop.Tick(BenchWorlds.Frame);
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{name}: {(double)bytes / frames:0.##} bytes per frame over {frames} frames");
}
