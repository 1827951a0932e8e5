using System.Diagnostics;
using System.Globalization;
using Ostrel.Engine.Logging;
using Ostrel.Game.Presentation;
using Ostrel.SolverChecks;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// The solver against the plain search on the same boards, in turn over several rounds so that a drift
/// in the machine's speed hits both: time per call of each, and their ratio, as min / median / max.
/// </summary>
internal static class SolverTiming
{
    private const int Rounds = 7;
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(30);

    public static void Run()
    {
        Log.RemoveStandardError();
        var (afterEachSwipe, ends) = PlayedBoards.Play(64, seed: 1);
        var sets = new List<(string Name, Block?[][,] Tables)>();
        foreach (var name in HardBoards.Layouts.Keys)
        {
            sets.Add((name, [HardBoards.Table(name)]));
        }

        sets.Add(("played, each swipe", afterEachSwipe.Select(PlayedBoards.Table).ToArray()));
        sets.Add(("played, game ends", ends.Select(PlayedBoards.Table).ToArray()));

        // Both sides at full speed before the first round: the jit promotes hot code only once start-up
        // work has quietened down.
        for (var pass = 0; pass < 3; pass++)
        {
            foreach (var (_, tables) in sets)
            {
                PerCall(tables, static t => MergeSolver.Evaluate(t));
            }

            PerCall(sets[^1].Tables, static t => ReferenceMergeSearch.Run(t)!.Value.Merges);
            PerCall(sets[^2].Tables, static t => ReferenceMergeSearch.Run(t)!.Value.Merges);
            Thread.Sleep(300);
        }

        Console.WriteLine($"{"boards",-20} {"solver us/call (min med max)",-30} {"plain us/call (min med max)",-36} plain/solver (min med max)");
        foreach (var (name, tables) in sets)
        {
            var solver = new double[Rounds];
            var plain = new double[Rounds];
            var ratio = new double[Rounds];
            for (var round = 0; round < Rounds; round++)
            {
                solver[round] = PerCall(tables, static t => MergeSolver.Evaluate(t));
                plain[round] = PerCall(tables, static t => ReferenceMergeSearch.Run(t)!.Value.Merges);
                ratio[round] = plain[round] / solver[round];
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-20} {Spread(solver, "F2"),-30} {Spread(plain, "F1"),-36} {Spread(ratio, "F0")}"));
        }
    }

    /// <summary>Microseconds per call, over whole passes through the boards for at least one slice.</summary>
    private static double PerCall(Block?[][,] tables, Func<Block?[,], bool> ask)
    {
        var calls = 0L;
        var start = Stopwatch.GetTimestamp();
        do
        {
            foreach (var table in tables)
            {
                ask(table);
            }

            calls += tables.Length;
        }
        while (Stopwatch.GetElapsedTime(start) < Slice);

        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / calls;
    }

    private static string Spread(double[] values, string format)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return string.Join(" ", sorted[0].ToString(format, CultureInfo.InvariantCulture), sorted[sorted.Length / 2].ToString(format, CultureInfo.InvariantCulture), sorted[^1].ToString(format, CultureInfo.InvariantCulture));
    }
}
