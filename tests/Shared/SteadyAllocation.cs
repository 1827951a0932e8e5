namespace Ostrel.Tests;

/// <summary>What steady work costs the calling thread in managed memory.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// The bytes the calling thread allocates in one pass of <paramref name="pass"/>: the least of a few
    /// passes, since a pass can meet a one-off cost of the runtime as it warms (a method compiled anew
    /// on this thread, a type loaded) that the next pass does not. Work that allocates every time shows in
    /// every pass.
    /// </summary>
    public static long BytesPerPass(Action pass, int passes = 5)
    {
        var least = long.MaxValue;
        for (var i = 0; i < passes && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
