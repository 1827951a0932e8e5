/*
 * Runs the program twice with a data folder each, once with OSTREL_TRACE_STARTUP set to 1 and once
 * with null. The traced run's standard error is cut down to phase names and times, then checked
 * against the expected list and that run's own log file. The plain run must exit cleanly with no
 * timeline line.
 */
namespace Ostrel.Window.Tests;

/// <summary>The start-up timeline a developer asks for with OSTREL_TRACE_STARTUP=1, and its silence otherwise.</summary>
public sealed class StartupTraceWindowTests
{
    /// <summary>
    /// Compared as a sequence, so a phase added, dropped or moved in the program must change here
    /// too. No name may end in a digit, because the parsing trims trailing digits.
    /// </summary>
    private static readonly string[] Phases =
    [
        "main entered", "command line parsed", "input asset read", "OpenGL context checked", "window open", "audio open",
        "preferences and log file opened", "settings read", "scene described", "start-up hooks ran", "scene loaded", "prepared WorldDrawPass",
        "prepared ParticleDrawPass", "prepared UiDrawPass", "first frame updated", "first frame drawn", "first frame swapped",
    ];

    [DisplayFact]
    public void The_timeline_names_every_phase_once_in_order_up_to_the_first_swap_and_only_when_asked_for()
    {
        using var folder = new TempFolder();

        var traced = DesktopProgram.Run(["--data-dir", folder["traced"], "--exit-after", "3"], new Dictionary<string, string?> { ["OSTREL_TRACE_STARTUP"] = "1" });
        var plain = DesktopProgram.Run(["--data-dir", folder["plain"], "--exit-after", "3"], new Dictionary<string, string?> { ["OSTREL_TRACE_STARTUP"] = null });

        Assert.True(traced.ExitCode == 0, traced.StandardError);
        var lines = traced.ErrorLines.Where(l => l.StartsWith("startup: ", StringComparison.Ordinal)).ToList();
        // "startup: window open 412 (jit ..." becomes "window open": prefix off, tail off, then
        // the number and its space.
        Assert.Equal(Phases, lines.Select(l => l["startup: ".Length..l.LastIndexOf(" (jit", StringComparison.Ordinal)].TrimEnd("0123456789".ToCharArray()).TrimEnd()));
        // The time is the last word before " (jit", 412 in that example. Equal neighbours pass; a
        // drop fails.
        var times = lines.Select(l => int.Parse(l[..l.LastIndexOf(" (jit", StringComparison.Ordinal)].Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(times.Order(), times);

        // The log file has the timeline from the input asset on (what came before it goes to standard error only).
        var logged = File.ReadAllLines(Path.Combine(folder["traced"], "ostrel.log")).Where(l => l.Contains(" startup: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(lines.Skip(2), logged.Select(l => l[(l.IndexOf(" startup: ", StringComparison.Ordinal) + 1)..]));

        Assert.True(plain.ExitCode == 0, plain.StandardError);
        Assert.DoesNotContain(plain.ErrorLines, l => l.StartsWith("startup: ", StringComparison.Ordinal));
        // Shows that the plain run did draw and that its standard error was captured, so the
        // missing timeline means something.
        Assert.Contains(plain.ErrorLines, l => l.StartsWith("first frame shown ", StringComparison.Ordinal));
    }
}
