using BenchmarkDotNet.Attributes;
using Gemfall.Tools.Sim;

namespace Gemfall.Benchmarks;

/// <summary>
/// Simulated games of level 1 with the greedy bot and seed 1, as the sim command plays them. Each invocation
/// plays the same four games of 30 accepted swaps, and the figures are per swap: the mean is the time of one
/// move (1 s / mean = moves per second) and Allocated is the bytes of one move.
/// </summary>
[MemoryDiagnoser]
public class SimBenchmarks
{
    private const int Level = 1;
    private const int Games = 4;
    private const int Seed = 1;
    private const int MovesPerInvoke = 120;

    [GlobalSetup]
    public void Setup()
    {
        SimProbe.Figures f = SimProbe.Play(Level, Games, Seed, SimBot.Greedy);
        if (f.Moves != MovesPerInvoke)
        {
            throw new InvalidOperationException($"The benchmark's games made {f.Moves} moves, not {MovesPerInvoke}: the board changed.");
        }
    }

    [Benchmark(Description = "Simulated move, level 1, greedy bot", OperationsPerInvoke = MovesPerInvoke)]
    public long Move() => SimProbe.Play(Level, Games, Seed, SimBot.Greedy).Moves;
}
