/*
 * Starts the sandbox without an input script, sends keys to its window while it runs, and reads
 * the effect from standard error once it has ended.
 */
namespace Ostrel.Window.Tests;

/// <summary>Keys pressed on the real keyboard device (not a script) reach the game through the window.</summary>
public sealed class DeviceInputTests
{
    [DisplayFact]
    public void Keys_from_the_keyboard_reach_the_sandbox()
    {
        using var folder = new TempFolder();
        using var program = DesktopProgram.Start(["sandbox", "--seed", "7", "--data-dir", folder["data"], "--exit-after", "300"]);

        // The window needs the focus before the keys are sent.
        XInput.FocusWindow(program, "Ostrel");
        XInput.Key(program, "1");
        XInput.Key(program, "a");
        var result = program.WaitForExit();

        Assert.True(result.ExitCode == 0, result.StandardError);
        var lines = result.ErrorLines;
        var neighbour = lines.ToList().FindIndex(l => l.StartsWith("existNeighbor = ", StringComparison.Ordinal));
        Assert.True(neighbour >= 0, result.StandardError);
        Assert.StartsWith("canMerge = ", lines[neighbour + 1], StringComparison.Ordinal);
        // Only lines from the neighbour report onwards count, and a score still at 0 does not
        // pass.
        Assert.Contains(lines.Skip(neighbour), l => l.StartsWith("score = ", StringComparison.Ordinal) && l != "score = 0");
    }
}
