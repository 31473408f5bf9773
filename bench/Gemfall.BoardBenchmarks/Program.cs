using BenchmarkDotNet.Running;

namespace Gemfall.BoardBenchmarks;

public static class Program
{
    /// <summary>
    /// Runs the board benchmarks, for example
    /// <c>dotnet run -c Release --project bench/Gemfall.BoardBenchmarks -- --filter '*' --job short</c>.
    /// </summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
