using System.Diagnostics;

namespace Ostrel.Window.Tests;

/// <summary>Real keyboard events on the test's X display, sent through the XTest extension by xdotool.</summary>
public static class XInput
{
    /// <summary>Waits for <paramref name="program"/>'s window titled <paramref name="title"/>, focuses it and returns its id.</summary>
    public static string FocusWindow(DesktopProgram.Running program, string title)
    {
        // Matched by process too: the window of a run that has just ended can still be listed for a moment.
        var id = Tool("search", "--sync", "--all", "--onlyvisible", "--pid", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", $"^{title}$").Split('\n')[0].Trim();
        Tool("windowfocus", "--sync", id);
        return id;
    }

    /// <summary>Moves the window's top-left corner to (<paramref name="x"/>, <paramref name="y"/>) on the screen.</summary>
    public static void MoveWindow(string id, int x, int y) => Tool("windowmove", "--sync", id, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Where the window's top-left corner is on the screen.</summary>
    public static (int X, int Y) WindowPosition(string id)
    {
        var x = 0;
        var y = 0;
        foreach (var line in Tool("getwindowgeometry", "--shell", id).Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal))
            {
                x = int.Parse(line[2..], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("Y=", StringComparison.Ordinal))
            {
                y = int.Parse(line[2..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return (x, y);
    }

    /// <summary>A window property as xprop prints it in decimal words (x11-utils; ./test.sh installs it).</summary>
    public static string Property(string id, string name) => Run("xprop", "-notype", "-id", id, "32c", name);

    /// <summary>Presses and releases a key as a keyboard would (X key names: a, 1, Up, ...).</summary>
    public static void Key(string name) => Tool("key", "--delay", "60", name);

    /// <summary>Moves the pointer to a point of the window, as a hand on the mouse would.</summary>
    public static void MovePointer(string window, int x, int y) => Tool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string Tool(params string[] args) => Run("xdotool", args);

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
            Assert.Fail($"{program} is needed to act on the window ({e.Message}); ./test.sh installs it.");
            throw;
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                process.Kill();
                Assert.Fail($"{program} {string.Join(' ', args)} did not finish");
            }

            Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
            return output.GetAwaiter().GetResult();
        }
    }
}
