using BenchmarkDotNet.Attributes;
using Gemfall.Engine;

namespace Gemfall.Benchmarks;

/// <summary>One frame of a level started from the map and left idle: the board, its bar, the menus behind it.</summary>
[MemoryDiagnoser]
public class MapPlayFrameBenchmarks
{
    /// <summary>Idle play before measuring: the board's slide-in, the goal banner and the first hint are over.</summary>
    public const float SettleSeconds = 12f;

    private MapPlayWorld _level = null!;

    [GlobalSetup]
    public void Setup() => _level = MapPlayWorld.LevelFromMap(2, SettleSeconds);

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Description = "Idle frame of level 2 started from the map")]
    public void IdleLevelFrame() => _level.Loop.Tick(BenchWorlds.Frame);
}
