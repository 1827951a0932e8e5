using System.Diagnostics;
using System.Globalization;

namespace Ostrel.Window.Tests;

/// <summary>A window on one X display.</summary>
public readonly record struct XWindow(string Display, string Id);

/// <summary>Real keyboard and pointer events on the program's X display, sent through the XTest extension by xdotool.</summary>
public static class XInput
{
    /// <summary>Waits for <paramref name="program"/>'s window titled <paramref name="title"/> and focuses it.</summary>
    public static XWindow FocusWindow(DesktopProgram.Running program, string title)
    {
        var display = program.Display.Name;
        var pid = program.Id.ToString(CultureInfo.InvariantCulture);

        // Matched by process too: the window of a run that has just ended can still be listed for a moment.
        // A window that goes while xdotool looks at it fails the search with BadWindow: look again.
        for (var attempt = 1; ; attempt++)
        {
            var (exitCode, output, error) = Run(display, "xdotool", "search", "--sync", "--all", "--onlyvisible", "--pid", pid, "--name", $"^{title}$");
            if (exitCode == 0 || attempt == 5 || !error.Contains("BadWindow", StringComparison.Ordinal))
            {
                Assert.True(exitCode == 0, $"xdotool search for the window {title}: {error}");
                var window = new XWindow(display, output.Split('\n')[0].Trim());
                Tool(display, "windowfocus", "--sync", window.Id);
                return window;
            }
        }
    }

    /// <summary>Moves the window's top-left corner to (<paramref name="x"/>, <paramref name="y"/>) on the screen.</summary>
    public static void MoveWindow(XWindow window, int x, int y) => Tool(window.Display, "windowmove", "--sync", window.Id, Number(x), Number(y));

    /// <summary>Where the window's top-left corner is on the screen.</summary>
    public static (int X, int Y) WindowPosition(XWindow window)
    {
        var x = 0;
        var y = 0;
        foreach (var line in Tool(window.Display, "getwindowgeometry", "--shell", window.Id).Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal))
            {
                x = int.Parse(line[2..], CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("Y=", StringComparison.Ordinal))
            {
                y = int.Parse(line[2..], CultureInfo.InvariantCulture);
            }
        }

        return (x, y);
    }

    /// <summary>Waits for the window to stand at (<paramref name="x"/>, <paramref name="y"/>): a program places its window once it is shown.</summary>
    public static (int X, int Y) WaitForWindowAt(XWindow window, int x, int y)
    {
        var position = WindowPosition(window);
        for (var attempt = 0; attempt < 300 && position != (x, y); attempt++)
        {
            Thread.Sleep(100);
            position = WindowPosition(window);
        }

        return position;
    }

    /// <summary>A window property as xprop prints it in decimal words (x11-utils; ./test.sh installs it), once the program has set it.</summary>
    public static string Property(XWindow window, string name)
    {
        // A window is shown before the program has set all of its properties.
        for (var attempt = 0; ; attempt++)
        {
            var text = Checked(window.Display, "xprop", "-notype", "-id", window.Id, "32c", name);
            if (!text.Contains("not found", StringComparison.Ordinal) || attempt == 300)
            {
                return text;
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>Presses and releases a key on the program's display as a keyboard would (X key names: a, 1, Up, ...).</summary>
    public static void Key(DesktopProgram.Running program, string name) => Tool(program.Display.Name, "key", "--delay", "60", name);

    /// <summary>Any xdotool command on the program's display, for input the helpers here do not name.</summary>
    public static void Xdotool(DesktopProgram.Running program, params string[] args) => Tool(program.Display.Name, args);

    /// <summary>The id of the window that has the keyboard focus on the program's display.</summary>
    public static string FocusedWindow(DesktopProgram.Running program) => Tool(program.Display.Name, "getwindowfocus").Trim();

    /// <summary>Moves the pointer to a point of the window, as a hand on the mouse would.</summary>
    public static void MovePointer(XWindow window, int x, int y) => Tool(window.Display, "mousemove", "--window", window.Id, Number(x), Number(y));

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Tool(string display, params string[] args) => Checked(display, "xdotool", args);

    private static string Checked(string display, string program, params string[] args)
    {
        var (exitCode, output, error) = Run(display, program, args);
        Assert.True(exitCode == 0, $"{program} {string.Join(' ', args)}: {error}");
        return output;
    }

    private static (int ExitCode, string Output, string Error) Run(string display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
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
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                process.Kill();
                Assert.Fail($"{program} {string.Join(' ', args)} did not finish");
            }

            process.WaitForExit();
            return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
        }
    }
}
