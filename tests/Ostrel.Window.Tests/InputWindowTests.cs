using System.Diagnostics;
using System.Globalization;

namespace Ostrel.Window.Tests;

/// <summary>Real X input as a person makes it: clicks shorter than a frame, keys typed quickly, and no display (or no OpenGL) at all.</summary>
public sealed class InputWindowTests
{
    // PLAY's centre in window pixels (origin top-left) of the default 540 x 960 window.
    private static readonly (int X, int Y) Play = TitleLayout.Centre("Start");

    [DisplayFact]
    public void A_click_on_PLAY_whose_press_and_release_come_at_once_starts_a_game_every_time()
    {
        var started = 0;
        const int Tries = 10;
        for (var i = 0; i < Tries; i++)
        {
            using var folder = new TempFolder();
            using var program = DesktopProgram.Start(["game", "--data-dir", folder["data"]]);
            var window = XInput.FocusWindow(program, "Ostrel");

            // The title has drawn and the window waits for events; xdotool's click sends both edges at once.
            Thread.Sleep(TimeSpan.FromSeconds(1));
            XInput.MovePointer(window, Play.X, Play.Y);
            Thread.Sleep(TimeSpan.FromMilliseconds(300));
            Xdotool(program, "click", "1");
            if (Waits.Poll(() => File.Exists(Path.Combine(folder["data"], "game.json")), TimeSpan.FromSeconds(5)))
            {
                started++;
            }

            // To the title and out, so the window is gone before the next one is looked for.
            LeaveForTitleAndClose(program, TimeSpan.FromMilliseconds(300));
            program.WaitForExit();
        }

        Assert.Equal(Tries, started);
    }

    [DisplayFact]
    public void Three_swipe_keys_typed_60_ms_apart_all_play_each_as_it_goes_down()
    {
        using var folder = new TempFolder();
        var data = folder["data"];
        using var program = DesktopProgram.Start(["game", "--seed", "3", "--data-dir", data]);
        XInput.FocusWindow(program, "Ostrel");

        // Each step waits for what the program saved, however long a loaded machine keeps it from running.
        program.WaitUntilStill();
        XInput.Key(program, "Return");
        Assert.Equal("", WaitForSwipes(data, ""));

        // The first moves the board on its press and the next two come during its slide.
        Xdotool(program, "key", "--delay", "60", "Right", "Up", "Left");
        Assert.Equal("RUL", WaitForSwipes(data, "RUL"));

        // Held for a second: it moves once, on the press.
        Xdotool(program, "keydown", "Down");
        Assert.Equal("RULD", WaitForSwipes(data, "RULD"));
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var whileHeld = ProgramFiles.SavedSwipes(data);
        Xdotool(program, "keyup", "Down");
        Thread.Sleep(TimeSpan.FromSeconds(0.5));
        LeaveForTitleAndClose(program, TimeSpan.FromSeconds(0.5));
        var result = program.WaitForExit();

        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Equal("RULD", whileHeld);
        Assert.Equal("RULD", ProgramFiles.SavedSwipes(data));
        Assert.DoesNotContain("swipe queue full", result.StandardError, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_flick_whose_press_moves_and_release_come_at_once_swipes_every_time()
    {
        using var folder = new TempFolder();
        var data = folder["data"];
        using var program = DesktopProgram.Start(["game", "--seed", "3", "--data-dir", data]);
        var window = XInput.FocusWindow(program, "Ostrel");
        program.WaitUntilStill();
        XInput.Key(program, "Return");
        Assert.Equal("", WaitForSwipes(data, ""));

        // One xdotool call sends the whole flick at once, so a waiting window gets it in one poll; the
        // swipe lines of the log count every swipe, a move that changes nothing on the board too.
        const int Tries = 10;
        var log = Path.Combine(data, "ostrel.log");
        for (var i = 0; i < Tries; i++)
        {
            program.WaitUntilStill();
            var (from, to, line) = (i % 2) == 0 ? (360, 520, "swipe = Down") : (520, 360, "swipe = Up");
            var before = Count(log, line);
            Xdotool(program, "mousemove", "--window", window.Id, "270", Number(from), "mousedown", "1", "mousemove", "--window", window.Id, "270", Number(to), "mouseup", "1");
            Assert.True(Waits.Poll(() => Count(log, line) > before, TimeSpan.FromMinutes(1)), $"flick {i + 1} ({line}) did not swipe");
        }

        LeaveForTitleAndClose(program, TimeSpan.FromSeconds(0.5));
        Assert.Equal(0, program.WaitForExit().ExitCode);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int Count(string path, string line)
    {
        var count = 0;
        foreach (var text in ProgramFiles.ReadShared(path).Split('\n'))
        {
            count += text.EndsWith(line, StringComparison.Ordinal) ? 1 : 0;
        }

        return count;
    }

    /// <summary>Escape pauses, Up goes round to the pause menu's TITLE, Return takes it, Escape on the title closes.</summary>
    private static void LeaveForTitleAndClose(DesktopProgram.Running program, TimeSpan pace)
    {
        foreach (var key in new[] { "Escape", "Up", "Return", "Escape" })
        {
            XInput.Key(program, key);
            Thread.Sleep(pace);
        }
    }

    public static TheoryData<string?, string> NoDisplays => new()
    {
        { null, "no display to open the window on: DISPLAY is not set" },
        { ":9917", "the X display :9917 cannot be opened" },
    };

    [LinuxTheory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_program_says_so_in_one_line_exits_1_and_makes_no_data_folder(string? display, string reason)
    {
        AssertRefusedInOneLine(display, null, reason);
    }

    /// <summary>Xvfb options, an environment setting for the program's OpenGL, and the reason it gives.</summary>
    public static TheoryData<string, string?, string> DisplaysWithoutTheContext => new()
    {
        { "-extension GLX", null, "has no OpenGL (its server lacks the GLX extension)" },
        // The driver then gives no context newer than 2.0; the window library used to crash on that.
        { "", "MESA_GL_VERSION_OVERRIDE=2.0", "cannot draw the game: its driver refuses the OpenGL 3.3 core context" },
        { "", "MESA_GL_VERSION_OVERRIDE=3.2", "cannot draw the game: its driver refuses the OpenGL 3.3 core context" },
    };

    [XvfbTheory]
    [MemberData(nameof(DisplaysWithoutTheContext))]
    public void On_a_display_that_cannot_give_the_OpenGL_context_the_program_says_so_in_one_line_exits_1_and_makes_no_data_folder(string serverOptions, string? setting, string reason)
    {
        using var server = PrivateXServer.Start(serverOptions);
        AssertRefusedInOneLine(server.Display, setting, "the X display " + server.Display + " " + reason);
    }

    /// <summary>Runs the game on <paramref name="display"/> (none when null) and expects it refused before any folder is made.</summary>
    private static void AssertRefusedInOneLine(string? display, string? setting, string reason)
    {
        using var folder = new TempFolder();

        // Started here, not through the harness, which gives every run a display of its own.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { DesktopProgram.AssemblyPath, "game", "--data-dir", folder["data"] })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("OSTREL_DATA_DIR");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        if (setting?.Split('=') is [var name, var value])
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "the program did not exit");
        var result = new DesktopProgram.Result(process.ExitCode, process.StandardOutput.ReadToEnd(), error.GetAwaiter().GetResult());

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.StartsWith("ostrel: " + reason, line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder["data"]), "the data folder was made");
    }

    /// <summary>The saved swipes once they are <paramref name="expected"/>, or what they were after a minute.</summary>
    private static string WaitForSwipes(string data, string expected)
    {
        var swipes = ProgramFiles.SavedSwipes(data);
        Waits.Poll(() => (swipes = ProgramFiles.SavedSwipes(data)) == expected, TimeSpan.FromMinutes(1));
        return swipes;
    }

    private static void Xdotool(DesktopProgram.Running program, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = program.Display.Name;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
    }
}
