namespace Ostrel.Engine.Logging;

/// <summary>
/// An opt-in timeline of the start-up: "startup: &lt;phase&gt; &lt;ms&gt;" lines on the log, the milliseconds
/// since the process started as the program's clock tells them. Off (and free) unless the program hands
/// it a clock; the first frame ends it.
/// </summary>
public static class StartupTrace
{
    private static Func<double>? s_clock;

    public static bool IsOn => s_clock is not null;

    /// <summary>Starts the timeline with the milliseconds since the process started.</summary>
    public static void Begin(Func<double> millisecondsSinceStart) => s_clock = millisecondsSinceStart;

    public static void Mark(string phase)
    {
        if (s_clock is { } clock)
        {
            // What the JIT has cost so far tells compiled start-up code from code that still needs compiling.
            var jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
            var methods = System.Runtime.JitInfo.GetCompiledMethodCount();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"startup: {phase} {clock():F0} (jit {methods} methods, {jit:F0} ms)"));
        }
    }

    /// <summary>The last line; later marks say nothing.</summary>
    public static void End(string phase)
    {
        Mark(phase);
        s_clock = null;
    }
}
