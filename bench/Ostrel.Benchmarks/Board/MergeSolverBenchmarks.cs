using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ostrel.Engine.Logging;
using Ostrel.Game.Presentation;
using Ostrel.SolverChecks;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// The game-over question on the hardest boards known, against the plain search that examines every
/// reachable table (the baseline). On all but two of them the answer is no, so the count is worked out
/// and logged too (into no sink here).
/// </summary>
[MemoryDiagnoser]
public class MergeSolverBenchmarks
{
    private Block?[,] _table = null!;

    [Params("full-jam", "12-distinct", "24-distinct", "48-distinct", "hardest", "15-game-levels", "slowest-found", "deep-yes")]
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

    [Benchmark(Baseline = true)]
    public bool PlainSearch() => ReferenceMergeSearch.Run(_table)!.Value.Merges;
}

/// <summary>
/// Boards of real play: the solver after every swipe of 64 random games (typical), and at each game's
/// end, where the answer is no; each against the plain search on the same boards.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MergeSolverPlayedBenchmarks
{
    private const int Swipes = 4096;
    private const int Games = 64;

    private Block?[][,] _afterEachSwipe = null!;
    private Block?[][,] _ends = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardError();
        var (afterEachSwipe, ends) = PlayedBoards.Play(Games, seed: 1);
        _afterEachSwipe = new Block?[Swipes][,];
        for (var i = 0; i < Swipes; i++)
        {
            _afterEachSwipe[i] = PlayedBoards.Table(afterEachSwipe[i % afterEachSwipe.Count]);
        }

        _ends = ends.Select(PlayedBoards.Table).ToArray();
    }

    [Benchmark(OperationsPerInvoke = Swipes)]
    [BenchmarkCategory("after each swipe")]
    public int AfterEachSwipe()
    {
        var yes = 0;
        foreach (var table in _afterEachSwipe)
        {
            yes += MergeSolver.Evaluate(table) ? 1 : 0;
        }

        return yes;
    }

    [Benchmark(OperationsPerInvoke = Swipes, Baseline = true)]
    [BenchmarkCategory("after each swipe")]
    public int PlainAfterEachSwipe()
    {
        var yes = 0;
        foreach (var table in _afterEachSwipe)
        {
            yes += ReferenceMergeSearch.Run(table)!.Value.Merges ? 1 : 0;
        }

        return yes;
    }

    [Benchmark(OperationsPerInvoke = Games)]
    [BenchmarkCategory("game end")]
    public int GameEnd()
    {
        var yes = 0;
        foreach (var table in _ends)
        {
            yes += MergeSolver.Evaluate(table) ? 1 : 0;
        }

        return yes;
    }

    [Benchmark(OperationsPerInvoke = Games, Baseline = true)]
    [BenchmarkCategory("game end")]
    public int PlainGameEnd()
    {
        var yes = 0;
        foreach (var table in _ends)
        {
            yes += ReferenceMergeSearch.Run(table)!.Value.Merges ? 1 : 0;
        }

        return yes;
    }
}
