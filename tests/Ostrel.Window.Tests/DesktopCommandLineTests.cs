/*
 * Runs the program as a child process and judges it by its exit code, its output and what it
 * leaves on disk. The tests expect 0 for help, 2 for a refused command line or input script, and 1
 * when the data folder cannot be made. They are plain facts, not display ones, yet
 * DesktopProgram.Start still calls XDisplay.Open for every run.
 */
namespace Ostrel.Window.Tests;

/// <summary>What the program does before it opens a window: its command line and its input script check.</summary>
public sealed class DesktopCommandLineTests
{
    [Fact]
    public void Help_lists_the_scenes_and_every_option()
    {
        var result = DesktopProgram.Run(["--help"]);

        Assert.Equal(0, result.ExitCode);
        foreach (var expected in new[] { "game", "sandbox", "--width", "--height", "--data-dir", "--seed", "--input-script", "--screenshot", "--exit-after", "--no-msaa" })
        {
            Assert.Contains(expected, result.StandardOutput, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("unknown scene", new[] { "board" })]
    [InlineData("unknown option", new[] { "--frobnicate" })]
    [InlineData("width not a number", new[] { "--width", "abc" })]
    [InlineData("width too large for any window", new[] { "--width", "100000" })]
    [InlineData("seed not a number", new[] { "--seed", "abc" })]
    [InlineData("screenshot frame zero", new[] { "--screenshot", "0:shot.png" })]
    [InlineData("exit after nothing", new[] { "--exit-after", "0" })]
    public void A_bad_command_line_is_one_line_with_the_help_command_as_run_and_exit_code_2(string why, string[] args)
    {
        using var folder = new TempFolder();
        // The data folder is a path inside the temporary one that nobody has created, so finding
        // it afterwards means the refused run made it.
        var result = DesktopProgram.Run([.. args, "--data-dir", folder["data"]]);

        Assert.True(result.ExitCode == 2, $"{why}: exit code {result.ExitCode}, stderr {result.StandardError}");
        // Single fails on no line as well as on two; ErrorLines has already dropped blank lines,
        // so a trailing newline does not count.
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains($"Run '{DesktopProgram.TypedCommand} --help' for usage.", line, StringComparison.Ordinal);
        // An exception's full type name, such as System.FormatException, would put this text in
        // the message.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder["data"]), "a refused command line made the data folder");
    }

    [Fact]
    public void An_input_script_that_is_a_folder_or_binary_is_named_for_what_it_is()
    {
        using var folder = new TempFolder();
        var binary = folder["binary.txt"];
        File.WriteAllBytes(binary, [0x7f, 0x45, 0x4c, 0x46, 0x02, 0x01, 0x00, 0x00, 0xff, 0xfe, 0x0a, 0x31, 0x0a]);
        var cases = new[] { (Directory.CreateDirectory(folder["scripts"]).FullName, "is a folder, not an input script"), (binary, "is not a text file") };

        foreach (var (script, expected) in cases)
        {
            var result = DesktopProgram.Run(["sandbox", "--data-dir", folder["data"], "--input-script", script, "--exit-after", "5"]);

            Assert.Equal(2, result.ExitCode);
            var line = Assert.Single(result.ErrorLines);
            Assert.Contains($"input script {script}: {expected}", line, StringComparison.Ordinal);
            // The message may hold the path and the reason, but not the raw 0x7f the binary file
            // starts with.
            Assert.DoesNotContain("\u007f", line, StringComparison.Ordinal);
            Assert.DoesNotContain("ELF", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_malformed_script_line_stops_the_program_naming_its_line()
    {
        using var folder = new TempFolder();
        var script = folder.Write("input.txt", "# warm-up\n10 key-down a\n12 key-sideways a\n");

        var result = DesktopProgram.Run(["sandbox", "--data-dir", folder["data"], "--input-script", script, "--exit-after", "5"]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("line 3", result.StandardError, StringComparison.Ordinal);
        Assert.Contains("key-sideways", result.StandardError, StringComparison.Ordinal);
        // The log must hold the error too, so the data folder has to be in place before the script
        // is refused.
        Assert.Contains("line 3", File.ReadAllText(Path.Combine(folder["data"], "ostrel.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_script_stops_the_program_before_any_window_opens()
    {
        using var folder = new TempFolder();
        var result = DesktopProgram.Run(["sandbox", "--data-dir", folder["data"], "--input-script", folder["absent.txt"], "--exit-after", "5"]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("absent.txt cannot be read", result.StandardError, StringComparison.Ordinal);
        // The scene line on standard error serves as the sign of a started scene; the display
        // itself is not looked at.
        Assert.DoesNotContain("Ostrel: scene", result.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_and_nothing_is_written_elsewhere()
    {
        using var folder = new TempFolder();
        // A regular file stands where a parent folder is needed, so creating the data folder below
        // it fails whatever rights the user has.
        var blocker = folder.Write("file", "not a folder");
        var workingDirectory = Directory.CreateDirectory(folder["cwd"]).FullName;

        // Starting in a known empty folder makes a fallback to the working directory show up as an
        // entry in it.
        var result = DesktopProgram.Run(["sandbox", "--data-dir", Path.Combine(blocker, "data"), "--exit-after", "5"], workingDirectory: workingDirectory);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("ostrel: no data folder", result.StandardError, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(workingDirectory));
    }
}
