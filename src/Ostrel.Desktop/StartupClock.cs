using System.Diagnostics;
using Ostrel.Engine.Logging;

namespace Ostrel.Desktop;

/// <summary>
/// With <c>OSTREL_TRACE_STARTUP=1</c> the log shows where start-up goes: "startup: &lt;phase&gt; &lt;ms&gt;" from
/// the process's start to the first frame's swap.
/// </summary>
internal static class StartupClock
{
    public const string EnvironmentVariable = "OSTREL_TRACE_STARTUP";

    public static void BeginFromEnvironment()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) != "1")
        {
            return;
        }

        using var self = Process.GetCurrentProcess();
        var started = self.StartTime.ToUniversalTime();
#pragma warning disable RS0030 // The start-up timeline, for the log only: it never becomes game time.
        StartupTrace.Begin(() => (DateTime.UtcNow - started).TotalMilliseconds);
#pragma warning restore RS0030
        StartupTrace.Mark("main entered");
    }
}
