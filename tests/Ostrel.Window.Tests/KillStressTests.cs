/*
 * Starts the separate stress command on a display opened for this test, lets it kill the desktop
 * program repeatedly, and judges the outcome by its exit code and the summary it prints.
 */
using System.Diagnostics;

namespace Ostrel.Window.Tests;

/// <summary>The short run of the kill stress command: the real program SIGKILLed while it plays, half the kills inside saves.</summary>
public sealed class KillStressTests
{
    [DisplayFact]
    public void The_program_killed_at_random_and_inside_its_saves_loses_nothing()
    {
        using var folder = new TempFolder();
        // Swaps the project folder inside the program's own path and keeps the rest, so the stress
        // command comes from the matching build output folder.
        var stress = Path.Combine(Path.GetDirectoryName(DesktopProgram.AssemblyPath)!.Replace(Path.Combine("src", "Ostrel.Desktop"), Path.Combine("tests", "Ostrel.StoreStress"), StringComparison.Ordinal), "Ostrel.StoreStress.dll");
        Assert.True(File.Exists(stress), $"the stress command is not built: {stress}");
        using var display = XDisplay.Open();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder.Path };
        info.Environment["DISPLAY"] = display.Name;
        foreach (var argument in new[] { stress, "kill", folder["data"], "6", "7", DesktopProgram.AssemblyPath })
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read, otherwise a
        // full pipe could block the child and hang both.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the stress command did not finish");
        Assert.True(process.ExitCode == 0, output + errors.Result);
        Assert.Contains("kills 6, ", output, StringComparison.Ordinal);
        // The leading space keeps a count such as 10 losses from matching.
        Assert.Contains(" 0 losses", output, StringComparison.Ordinal);
        Assert.DoesNotContain("aimed, no save came", output, StringComparison.Ordinal);
    }
}
