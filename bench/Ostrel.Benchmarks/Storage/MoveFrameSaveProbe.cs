using System.Diagnostics;
using System.Globalization;

namespace Ostrel.Benchmarks.Storage;

/// <summary>
/// The move frame with and without its save, alternated round by round in one process so both see the same
/// machine; prints the ratio (with save / without) of each round and their minimum, median and maximum.
/// Moves come a couple of milliseconds apart, as in play (a move's animation alone lasts 0.2 s), so the
/// writer has finished the last save when the next arrives; only the move frames are timed.
/// </summary>
public static class MoveFrameSaveProbe
{
    private const int FramesPerRound = 600;

    public static void Run(int rounds)
    {
        var bench = new MoveFrameSaveBenchmark();
        bench.Setup();
        try
        {
            // Warm both paths.
            Time(bench.MoveFrame, FramesPerRound);
            Time(bench.MoveFrameWithSave, FramesPerRound);
            var ratios = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                // Alternate which goes first, so drift favours neither.
                double without, with;
                if (round % 2 == 0)
                {
                    without = Time(bench.MoveFrame, FramesPerRound);
                    with = Time(bench.MoveFrameWithSave, FramesPerRound);
                }
                else
                {
                    with = Time(bench.MoveFrameWithSave, FramesPerRound);
                    without = Time(bench.MoveFrame, FramesPerRound);
                }

                ratios.Add(with / without);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: without save {without * 1e6:F3} us/frame, with save {with * 1e6:F3} us/frame, ratio {with / without:F3}"));
            }

            ratios.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio with/without save over {rounds} rounds: min {ratios[0]:F3}, median {ratios[rounds / 2]:F3}, max {ratios[^1]:F3}"));
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double Time(Action frame, int frames)
    {
        long ticks = 0;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            ticks += Stopwatch.GetTimestamp() - start;
            Thread.Sleep(2);
        }

        return (double)ticks / Stopwatch.Frequency / frames;
    }
}
