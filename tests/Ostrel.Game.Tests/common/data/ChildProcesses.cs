using System.Diagnostics;

namespace Ostrel.Game.Tests.Common.Data;

/// <summary>
/// Starts the programs tests run, one at a time against a store reopening. Between fork and exec a child holds
/// a copy of every descriptor of this process, the folder lock of a store open in another test among them, so
/// a store closed and reopened in that moment finds its own lock still held and opens read-only.
/// </summary>
public static class ChildProcesses
{
    private static readonly Lock Gate = new();

    /// <summary>Starts <paramref name="start"/>; it returns once the child has run its program (and dropped the copies).</summary>
    public static Process Start(ProcessStartInfo start)
    {
        lock (Gate)
        {
            return Process.Start(start)!;
        }
    }

    /// <summary>Runs <paramref name="reopen"/> with no child between fork and exec.</summary>
    public static T WithNoneStarting<T>(Func<T> reopen)
    {
        lock (Gate)
        {
            return reopen();
        }
    }
}
