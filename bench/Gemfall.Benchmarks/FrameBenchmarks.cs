using BenchmarkDotNet.Attributes;
using Gemfall.Engine;

namespace Gemfall.Benchmarks;

/// <summary>One frame of the loop: the idle start screen, and a world full of waiting routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameLoop _idle = null!;
    private GameLoop _routines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _idle = BenchWorlds.StartScreen();
        _routines = BenchWorlds.WaitingRoutines(100);
    }

    [Benchmark(Description = "Idle start screen frame")]
    public void IdleFrame() => _idle.Tick(BenchWorlds.Frame);

    [Benchmark(Description = "Frame with 100 routines waiting seconds")]
    public void RoutineFrame() => _routines.Tick(BenchWorlds.Frame);
}
