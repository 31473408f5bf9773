using BenchmarkDotNet.Attributes;
using Gemfall.Game.Board;

namespace Gemfall.BoardBenchmarks.Board;

/// <summary>
/// The match searches on a full 9 × 9 board: a settled board (nothing to find, the common question "is there any
/// match?") and a board in the middle of a cascade with an L, a row of four and a row of three.
/// </summary>
[MemoryDiagnoser]
public class MatchingBenchmarks
{
    private BenchBoard settled = null!;
    private BenchBoard withLines = null!;

    [GlobalSetup]
    public void Setup()
    {
        settled = new BenchBoard(9, 9, 5, seed: 11);
        withLines = new BenchBoard(9, 9, 5, seed: 11);
        withLines.Paint(5, (0, 0), (0, 1), (0, 2), (1, 2), (2, 2));
        withLines.Paint(6, (4, 4), (5, 4), (6, 4), (7, 4));
        withLines.Paint(7, (2, 7), (2, 8), (2, 6));
        // Each board owns its world; the searches only read the current one for random draws.
        withLines.World.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        settled.Dispose();
        withLines.Dispose();
    }

    [Benchmark]
    public int GetCombine_settled() => settled.Manager.combineManager.GetCombine().Count;

    [Benchmark]
    public int GetCombine_cascade() => withLines.Manager.combineManager.GetCombine().Count;

    [Benchmark]
    public int GetMatches_settled() => settled.Manager.GetMatches(FindSeparating.NONE, 3).Count;

    [Benchmark]
    public int GetMatches_cascade() => withLines.Manager.GetMatches(FindSeparating.NONE, 3).Count;
}
