using System.Diagnostics;

namespace Ostrel.Window.Tests;

/// <summary>Real keyboard events on the test's X display, sent through the XTest extension by xdotool.</summary>
public static class XInput
{
    /// <summary>Waits for the window titled <paramref name="title"/>, focuses it and returns its id.</summary>
    public static string FocusWindow(string title)
    {
        var id = Tool("search", "--sync", "--onlyvisible", "--name", $"^{title}$").Split('\n')[0].Trim();
        Tool("windowfocus", "--sync", id);
        return id;
    }

    /// <summary>Presses and releases a key as a keyboard would (X key names: a, 1, Up, ...).</summary>
    public static void Key(string name) => Tool("key", "--delay", "60", name);

    /// <summary>Moves the pointer to a point of the window, as a hand on the mouse would.</summary>
    public static void MovePointer(string window, int x, int y) => Tool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string Tool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"xdotool is needed to send real key events ({e.Message}); ./test.sh installs it.");
            throw;
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                process.Kill();
                Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
            }

            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
            return output.GetAwaiter().GetResult();
        }
    }
}
