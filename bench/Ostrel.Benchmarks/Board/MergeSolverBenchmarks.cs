using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Logging;
using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Board;

/// <summary>The game-over search on boards where it has to examine every reachable table.</summary>
[MemoryDiagnoser]
public class MergeSolverBenchmarks
{
    private Block?[,] _table = null!;

    [Params("full-jam", "12-distinct", "24-distinct", "48-distinct")]
    public string Board { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // The solver logs its history size on every "no"; keep that off the console.
        Log.RemoveStandardError();
        _table = HardBoards.Table(Board);
    }

    [Benchmark]
    public bool Evaluate() => MergeSolver.Evaluate(_table);
}
