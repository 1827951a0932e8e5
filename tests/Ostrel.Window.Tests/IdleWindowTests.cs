using System.Globalization;
using System.Text.RegularExpressions;

namespace Ostrel.Window.Tests;

/// <summary>An interactive window stops drawing while nothing moves and draws again when an event arrives; a scripted run never waits.</summary>
public sealed partial class IdleWindowTests
{
    [DisplayFact]
    public void An_idle_title_draws_no_frame_until_the_pointer_moves()
    {
        using var folder = new TempFolder();
        var log = Path.Combine(folder["data"], "ostrel.log");
        using var program = DesktopProgram.Start(["--no-msaa", "--data-dir", folder["data"]]);
        var window = XInput.FocusWindow(program, "Ostrel");

        // Each wake-up logs the frame the window went idle after and how long it waited. The waits are
        // timed from the moment it waits for events, however slow the machine is to get there.
        program.WaitUntilStill();
        Thread.Sleep(2500);
        XInput.MovePointer(window, 40, 40);
        var first = WaitForIdleLines(log, 1)[0];
        program.WaitUntilStill();
        Thread.Sleep(1500);
        XInput.MovePointer(window, 60, 60);
        var second = WaitForIdleLines(log, 2)[1];

        Assert.True(first.Seconds >= 2.0, $"first wait {first.Seconds} s");
        Assert.True(second.Seconds >= 1.0, $"second wait {second.Seconds} s");

        // Over those seconds only the frames the pointer's events asked for were drawn, not sixty a second.
        Assert.InRange(second.Frame - first.Frame, 1, 6);
    }

    [DisplayFact]
    public void A_scripted_run_of_the_still_title_runs_every_frame_without_waiting()
    {
        using var folder = new TempFolder();
        var result = DesktopProgram.Run(["--no-msaa", "--data-dir", folder["data"], "--exit-after", "150"]);

        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Contains("Ostrel: closed after frame 150", result.ErrorLines);
        Assert.DoesNotContain(result.ErrorLines, l => l.Contains("window idle", StringComparison.Ordinal));
    }

    private static List<(int Frame, double Seconds)> WaitForIdleLines(string log, int count)
    {
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var found = new List<(int Frame, double Seconds)>();
            foreach (Match match in IdleLine().Matches(ProgramFiles.ReadShared(log)))
            {
                found.Add((int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture)));
            }

            if (found.Count >= count)
            {
                return found;
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"fewer than {count} idle waits in {log}");
        return [];
    }

    /// <summary>
    /// Group 1 is the frame and group 2 the seconds with exactly one decimal, such as 2.4; a change
    /// of the log's wording or precision must be followed here.
    /// </summary>
    [GeneratedRegex(@"window idle after frame (\d+): (\d+\.\d) s without a frame")]
    private static partial Regex IdleLine();
}
