/*
 * Collects frame intervals into an array sized up front, so that recording allocates nothing on
 * the heap, and turns them into one RESULT line. Each Mark measures back to the previous one, so
 * the owner calls it from one thread, once a frame, and calls Summary when the run is over.
 * Allocation is counted for the calling thread alone.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ostrel.FrameTime;

/// <summary>Frame-to-frame intervals of one run, after a warm-up, and what they sum up to.</summary>
internal sealed class FrameSamples(int warmUpFrames, int capacity)
{
    private readonly double[] _milliseconds = new double[capacity];
    private long _last;
    private long _firstAllocated;
    private long _lastAllocated;
    private int _seen;
    private int _count;

    public int Count => _count;

    /// <summary>Call once per frame at the same point of the frame.</summary>
    public void Mark()
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_seen == warmUpFrames)
        {
            _firstAllocated = allocated;
        }

        // With 60 warm-up frames, marks 0 to 60 record nothing, mark 60 sets the allocation base
        // and mark 61 stores the first interval, so both figures cover the same frames. A full
        // array drops later intervals.
        if (_seen++ > warmUpFrames && _count < _milliseconds.Length)
        {
            _milliseconds[_count++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _lastAllocated = allocated;
        }

        _last = now;
    }

    /// <summary><paramref name="residentMegabytes"/> replaces the reading taken now, for runs whose window is already closed.</summary>
    public string Summary(string name, double? residentMegabytes = null)
    {
        var sorted = _milliseconds[.._count];
        Array.Sort(sorted);
        var median = Percentile(sorted, 0.5);
        var p99 = Percentile(sorted, 0.99);
        using var self = Process.GetCurrentProcess();
        var rss = residentMegabytes ?? (self.WorkingSet64 / (1024.0 * 1024.0));
        var peak = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        return string.Create(CultureInfo.InvariantCulture, $"RESULT {name} frames={_count} median_ms={median:F3} p99_ms={p99:F3} max_ms={sorted[^1]:F3} rss_mb={rss:F1} peak_rss_mb={peak:F1} alloc_bytes_per_frame={(_lastAllocated - _firstAllocated) / (double)Math.Max(1, _count):F0}");
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        // For 300 samples and p = 0.99 the rank is 296.01, so the result lies 1 % of the way from
        // sorted[296] to sorted[297].
        var rank = p * (sorted.Length - 1);
        var low = (int)Math.Floor(rank);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (rank - low));
    }
}
