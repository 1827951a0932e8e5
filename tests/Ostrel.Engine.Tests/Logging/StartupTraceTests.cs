/*
 * Checks which startup marks reach the log, read back through a capture that must exist before the
 * first mark.
 */
using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Tests;

public sealed class StartupTraceTests
{
    [Fact]
    public void Phases_are_logged_with_the_clock_only_between_begin_and_end()
    {
        using var log = new LogCapture();
        StartupTrace.Mark("before any clock");
        // The clock lambda reads this variable anew for each mark; 10.2 is logged as 10 and 42.6
        // as 43, so values are rounded.
        var now = 10.2;
        StartupTrace.Begin(() => now);
        StartupTrace.Mark("window open");
        now = 42.6;
        StartupTrace.End("first frame swapped");
        StartupTrace.Mark("after the first frame");

        Assert.False(StartupTrace.IsOn);
        Assert.Collection(
            log.Entries,
            entry => Assert.Matches(@"^startup: window open 10 \(jit \d+ methods, \d+ ms\)$", entry.Message),
            entry => Assert.Matches(@"^startup: first frame swapped 43 \(jit \d+ methods, \d+ ms\)$", entry.Message));
    }
}
