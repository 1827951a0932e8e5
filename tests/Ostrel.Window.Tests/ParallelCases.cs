using System.Collections.Concurrent;

namespace Ostrel.Window.Tests;

/// <summary>
/// Runs the cases of a table at once, each on its own thread and display, for tables whose every case
/// plays the game for half a minute of real frames: one after another they made the longest test class.
/// </summary>
public static class ParallelCases
{
    /// <summary>Runs <paramref name="check"/> for every case; fails naming each case that failed and why.</summary>
    public static void Run<T>(IEnumerable<T> cases, Action<T> check)
    {
        var failures = new ConcurrentQueue<string>();
        var threads = cases.Select(c => new Thread(() =>
        {
            try
            {
                check(c);
            }
            catch (Exception e)
            {
                failures.Enqueue($"{c}: {e}");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
    }
}
