using BenchmarkDotNet.Attributes;
using Gemfall.Game.Board;

namespace Gemfall.BoardBenchmarks.Board;

/// <summary>
/// Reading level texts: a shipped-style 9 × 9 level, and the size lines that once built a whole board each
/// (100 and 1,000 lines of <c>SIZE 1000/1000</c>, and 1,000 lines of the largest valid size before its grid).
/// </summary>
[MemoryDiagnoser]
public class LevelReadBenchmarks
{
    private static readonly string Header =
        "MODE 0\nSIZE 9/9\nLIMIT 0/30\nCOLOR LIMIT 5\nSTARS 1500/2400/3000\nCOLLECT COUNT 0/0\nCOLLECT ITEMS 0/0\n";

    private readonly Dictionary<string, string> texts = new()
    {
        ["level 9x9"] = Header + Grid(9, 9),
        ["100 x SIZE 1000/1000"] = Repeat("SIZE 1000/1000\n", 100),
        ["1000 x SIZE 1000/1000"] = Repeat("SIZE 1000/1000\n", 1000),
        ["1000 x SIZE 10/13 + grid"] = Repeat("SIZE 10/13\n", 1000) + Grid(10, 13),
    };

    private readonly LevelManager manager = new();
    private string text = "";

    [Params("level 9x9", "100 x SIZE 1000/1000", "1000 x SIZE 1000/1000", "1000 x SIZE 10/13 + grid")]
    public string Input { get; set; } = "";

    [GlobalSetup]
    public void Setup() => text = texts[Input];

    [Benchmark]
    public bool Read()
    {
        manager.ProcessGameDataFromString(text);
        return manager.levelLoaded;
    }

    private static string Repeat(string line, int count) => string.Concat(Enumerable.Repeat(line, count));

    private static string Grid(int cols, int rows) => Repeat(string.Join(" ", Enumerable.Repeat("11", cols)) + "\n", rows);
}
