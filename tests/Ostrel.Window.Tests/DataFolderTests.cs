namespace Ostrel.Window.Tests;

/// <summary>Where a run puts its log: the command line wins over the variable, which wins over the user's folder.</summary>
public sealed class DataFolderTests
{
    [DisplayFact]
    public void The_data_folder_is_chosen_and_created_in_order_of_precedence()
    {
        using var folder = new TempFolder();
        var explicitDir = folder["explicit"];
        var variableDir = folder["variable"];
        var xdg = folder["xdg"];

        // --data-dir beats OSTREL_DATA_DIR.
        Expect(["--data-dir", explicitDir], new() { ["OSTREL_DATA_DIR"] = variableDir, ["XDG_DATA_HOME"] = xdg }, explicitDir);

        // OSTREL_DATA_DIR beats the user's data folder.
        Expect([], new() { ["OSTREL_DATA_DIR"] = variableDir, ["XDG_DATA_HOME"] = xdg }, variableDir);

        // An empty variable is no folder at all: the user's folders (the log in the state one), never the working directory.
        var workingDirectory = Directory.CreateDirectory(folder["cwd"]).FullName;
        var state = folder["state"];
        Expect([], new() { ["OSTREL_DATA_DIR"] = string.Empty, ["XDG_DATA_HOME"] = xdg, ["XDG_STATE_HOME"] = state, ["XDG_CONFIG_HOME"] = folder["config"] }, Path.Combine(xdg, "Ostrel"), workingDirectory, Path.Combine(state, "Ostrel"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(workingDirectory));
    }

    [DisplayFact]
    public void A_window_that_cannot_open_leaves_no_data_folder_behind()
    {
        using var folder = new TempFolder();
        var data = folder["data"];

        // The display answers and has GLX, so the check before the window passes; the context the window
        // library asks for is refused (Mesa offers only OpenGL 2.0 here).
        var result = DesktopProgram.Run(["game", "--exit-after", "2", "--data-dir", data], new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.0" });

        Assert.NotEqual(0, result.ExitCode);
        Assert.False(Directory.Exists(data), $"the data folder was made; stderr: {result.StandardError}");
    }

    private static void Expect(string[] args, Dictionary<string, string?> environment, string expectedFolder, string? workingDirectory = null, string? logFolder = null)
    {
        var result = DesktopProgram.Run(["sandbox", "--exit-after", "2", .. args], environment, workingDirectory);

        Assert.True(result.ExitCode == 0, result.StandardError);
        var log = Path.Combine(logFolder ?? expectedFolder, "ostrel.log");
        Assert.True(File.Exists(log), $"no log in {expectedFolder}; stderr: {result.StandardError}");
        Assert.Contains($"data folder {expectedFolder}", File.ReadAllText(log), StringComparison.Ordinal);
    }
}
