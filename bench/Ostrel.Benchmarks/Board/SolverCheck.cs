/*
 * Cross-checks two merge searches on several threads at once. Each worker claims a number from one
 * shared counter, draws a random table, asks both searches about it and adds the outcome to a
 * single Totals object under its lock. Run prints progress while any worker lives, and reads the
 * full totals only after all have been joined. Its result is 0 when nothing disagreed and 1
 * otherwise; skipped tables do not count against it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ostrel.Game.Presentation;
using Ostrel.SolverChecks;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// The solver against the plain search on many random tables: every answer and every count of tables
/// must agree. Tables whose plain search passes a limit are counted as skipped. Also keeps the slowest
/// board-sized table the solver met (the fastest of three calls on it), to feed the benchmark.
/// </summary>
internal static class SolverCheck
{
    private const int Limit = 50_000;

    public static int Run(long count, int threads, int seed)
    {
        var totals = new Totals();
        // Starts at -1 because workers increment before they compare: with a count of 3 they claim
        // 0, 1 and 2, and the claim of 3 ends the loop.
        var next = -1L;
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            // The lambda needs its own copy, since it would otherwise see t after the loop had
            // moved on. The copy gives each worker another seed: with seed 1, worker 2 gets 1 + 2
            // * 7919 = 15839.
            var worker = t;
            workers[t] = new Thread(() => Work(seed + (worker * 7919), count, ref next, totals)) { IsBackground = true };
            workers[t].Start();
        }

        var started = Stopwatch.GetTimestamp();
        var last = 0L;
        // All stops at the first worker that does not end within a second, so the body runs about
        // once a second while that worker is busy.
        while (!workers.All(w => w.Join(1000)))
        {
            // Read without the lock while workers still write, so Interlocked keeps the 64-bit
            // read whole.
            var done = Interlocked.Read(ref totals.Checked);
            if (done - last >= 100_000)
            {
                last = done;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{done:N0} tables, {Stopwatch.GetElapsedTime(started).TotalSeconds:F0} s"));
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{totals.Checked:N0} tables: {totals.Compared:N0} compared ({totals.Noes:N0} answered no, {totals.Deep:N0} yes only after two or more moves), {totals.Skipped:N0} past {Limit:N0} tables, {totals.Mismatches} mismatches"));
        // Converts ticks to microseconds: at 10,000,000 ticks per second, 120 ticks print as 12.0.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest 6 x 10 table: {totals.SlowestTicks * 1e6 / Stopwatch.Frequency:F1} us"));
        Console.Write(totals.Slowest);
        if (totals.FirstMismatch is not null)
        {
            Console.WriteLine("first mismatch:");
            Console.Write(totals.FirstMismatch);
        }

        return totals.Mismatches == 0 ? 0 : 1;
    }

    private static void Work(int seed, long count, ref long next, Totals totals)
    {
        var random = new Random(seed);
        var own = 0;
        while (Interlocked.Increment(ref next) < count)
        {
            own++;
            var table = RandomSolverTables.Next(random, out var levels);
            var plain = ReferenceMergeSearch.Run(table, Limit);
            var merges = MergeSolver.Evaluate(table, out var examined, out _);
            var agrees = true;
            if (levels is not null)
            {
                var byLevels = MergeSolver.Evaluate(levels, table.GetLength(0), table.GetLength(1), out var levelCount, out _);
                // The overload that takes plain levels must give the same answer and the same
                // count as the one that takes blocks.
                agrees = byLevels == merges && levelCount == examined;
            }

            if (plain is { } p)
            {
                // Counts are compared only on a "no"; on a "yes" the answers alone must match.
                // When the plain search gave up, plain is null and this check is left out.
                agrees &= p.Merges == merges && (merges || p.Examined == examined);
            }

            // MaxValue marks a table that was not timed, which keeps it out of the slowest record
            // below.
            var ticks = long.MaxValue;
            // Early calls run unoptimised code: time only once the jit has settled.
            if (own > 5000 && table.Length == PuzzleView.GridWidth * PuzzleView.GridDepth)
            {
                for (var i = 0; i < 3; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    MergeSolver.Evaluate(table, out _, out _);
                    // Keeping the minimum of the three drops delays caused by other work on the
                    // machine.
                    ticks = Math.Min(ticks, Stopwatch.GetTimestamp() - start);
                }
            }

            lock (totals)
            {
                totals.Checked++;
                if (plain is null)
                {
                    totals.Skipped++;
                }
                else
                {
                    totals.Compared++;
                    totals.Noes += merges ? 0 : 1;
                    // The one-move test runs only for a "yes", and costs up to five further
                    // searches inside the lock.
                    totals.Deep += merges && !OneMoveMerges(table) ? 1 : 0;
                }

                if (!agrees)
                {
                    totals.Mismatches++;
                    // Keeps the mismatch that reached the lock first and ignores later ones, which
                    // only raise the count.
                    totals.FirstMismatch ??= $"plain {plain}, solver ({merges}, {examined})\n{Describe(table)}";
                }

                if (ticks != long.MaxValue && ticks > totals.SlowestTicks)
                {
                    totals.SlowestTicks = ticks;
                    totals.Slowest = Describe(table);
                }
            }
        }
    }

    /// <summary>The table itself or one of its four alignments has equal neighbours.</summary>
    private static bool OneMoveMerges(Block?[,] table) =>
        ReferenceMergeSearch.Run(table, 0) is { Merges: true } ||
        ReferenceMergeSearch.Run(Ostrel.Game.Infrastructure.ArrayAligner.LeftAlign(table), 0) is { Merges: true } ||
        ReferenceMergeSearch.Run(Ostrel.Game.Infrastructure.ArrayAligner.RightAlign(table), 0) is { Merges: true } ||
        ReferenceMergeSearch.Run(Ostrel.Game.Infrastructure.ArrayAligner.TopAlign(table), 0) is { Merges: true } ||
        ReferenceMergeSearch.Run(Ostrel.Game.Infrastructure.ArrayAligner.BottomAlign(table), 0) is { Merges: true };

    /// <summary>
    /// Writes each row as a quoted string with a trailing comma, the form HardBoards uses, so a
    /// printed table can be pasted there as a layout. A row of 3, empty, 7 becomes "3 - 7",
    /// </summary>
    public static string Describe(Block?[,] table)
    {
        var text = new StringBuilder();
        for (var r = 0; r < table.GetLength(0); r++)
        {
            for (var c = 0; c < table.GetLength(1); c++)
            {
                text.Append(c == 0 ? "\"" : " ").Append(table[r, c] is { } block ? block.Level.ToString(CultureInfo.InvariantCulture) : "-");
            }

            text.AppendLine("\",");
        }

        return text.ToString();
    }

    private sealed class Totals
    {
        /// <summary>
        /// A field, not a property, because Interlocked.Read takes it by reference.
        /// </summary>
        public long Checked;
        public long Compared;
        public long Skipped;
        public long Noes;
        public long Deep;
        public long Mismatches;
        public long SlowestTicks;
        public string Slowest = "";
        public string? FirstMismatch;
    }
}
