using System.Diagnostics;
using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Board;

internal static class SolverTiming
{
    public static void Run()
    {
        foreach (var name in HardBoards.Layouts.Keys)
        {
            var table = HardBoards.Table(name);
            var samples = new double[15];
            for (var s = 0; s < samples.Length; s++)
            {
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < 2000; i++)
                {
                    MergeSolver.Evaluate(table, out _, out _);
                }

                samples[s] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / 2000;
            }

            Array.Sort(samples);
            Console.WriteLine($"{name,-16} min {samples[0]:F2} med {samples[7]:F2} max {samples[^1]:F2} us");
            var levels = PlayedBoards.Levels(table);
            for (var s = 0; s < samples.Length; s++)
            {
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < 2000; i++)
                {
                    MergeSolver.Evaluate(levels, 6, 10, out _, out _);
                }

                samples[s] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / 2000;
            }

            Array.Sort(samples);
            Console.WriteLine($"{"  levels",-16} min {samples[0]:F2} med {samples[7]:F2} max {samples[^1]:F2} us");
        }
    }
}
