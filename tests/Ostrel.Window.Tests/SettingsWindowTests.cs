/*
 * Starts the built program as a separate process on a temporary data folder and judges it by what
 * it leaves: settings.json, screenshots, lines on standard error and its window. Runs driven by
 * scripted input go through DesktopProgram.Run, which returns the finished result, while tests
 * that act on the live window pair DesktopProgram.Start and XInput with WaitForExit. The data
 * folder is the state runs share: a later run given the same folder begins with what the earlier
 * one kept. So settings are read after the program that writes them has ended.
 */
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>The player's settings in the real program: full screen, palette and mute kept in settings.json across runs.</summary>
public sealed class SettingsWindowTests
{
    /// <summary>
    /// Fixes the board PlayFrames starts, so that pictures from two runs can be compared block by
    /// block.
    /// </summary>
    private const string Seed = "5";

    [DisplayFact]
    public void F11_covers_the_screen_and_a_second_F11_gives_the_window_back_at_its_size()
    {
        using var folder = new TempFolder();
        // F11 goes down at frames 20 and 60, and the pictures at 50 and 90 come 30 frames after
        // each press, leaving the window time to change size.
        var script = folder.Write("keys.txt", "20 key-down F11\n21 key-up F11\n60 key-down F11\n61 key-up F11\n");
        var result = DesktopProgram.Run(
        [
            "--width", "400", "--height", "700", "--no-msaa", "--data-dir", folder["data"], "--input-script", script,
            "--screenshot", $"10:{folder["before.png"]}", "--screenshot", $"50:{folder["full.png"]}", "--screenshot", $"90:{folder["after.png"]}",
            "--exit-after", "95",
        ]);

        Assert.True(result.ExitCode == 0, result.StandardError);
        var before = PngImage.Load(folder["before.png"]);
        var full = PngImage.Load(folder["full.png"]);
        var after = PngImage.Load(folder["after.png"]);
        Assert.Equal((400, 700), (before.Width, before.Height));
        Assert.True(full.Width > 400 && full.Height > 700, $"full screen is {full.Width} x {full.Height}");
        Assert.Equal((400, 700), (after.Width, after.Height));

        // The title is drawn over the whole monitor, not left in a corner.
        Assert.True(ScreenshotChecks.ShareUnlikeBackground(full) > 0.1);
        // The file must hold the last state, windowed, and the window's own width: 400 and not the
        // monitor's width from the spell in full screen.
        var settings = ReadSettings(folder["data"]);
        Assert.False(settings.GetProperty("window").GetProperty("fullscreen").GetBoolean());
        Assert.Equal(400, settings.GetProperty("window").GetProperty("width").GetInt32());
    }

    [DisplayFact]
    public void Alt_Enter_on_the_keyboard_goes_full_screen_and_the_next_run_opens_full_screen()
    {
        using var folder = new TempFolder();
        // The block ends before the settings are read, and 240 frames leave time to find the
        // window and send the chord while it is open.
        using (var program = DesktopProgram.Start(["--no-msaa", "--data-dir", folder["data"], "--exit-after", "240"]))
        {
            XInput.FocusWindow(program, "Ostrel");
            XInput.Key(program, "alt+Return");
            var first = program.WaitForExit();
            Assert.True(first.ExitCode == 0, first.StandardError);
            Assert.Contains(first.ErrorLines, l => l.StartsWith("window: full screen", StringComparison.Ordinal));
        }

        // The window took the chord: Enter did not reach the game as a press of PLAY.
        var events = Path.Combine(folder["data"], "events.jsonl");
        // A missing events file passes too; only a file that holds play_started fails.
        Assert.False(File.Exists(events) && File.ReadAllText(events).Contains("play_started", StringComparison.Ordinal));
        Assert.True(ReadSettings(folder["data"]).GetProperty("window").GetProperty("fullscreen").GetBoolean());

        // Nothing on this command line asks for full screen, so a large picture can only come from
        // the kept setting.
        var second = DesktopProgram.Run(["--no-msaa", "--data-dir", folder["data"], "--screenshot", $"5:{folder["shot.png"]}", "--exit-after", "8"]);
        Assert.True(second.ExitCode == 0, second.StandardError);
        var shot = PngImage.Load(folder["shot.png"]);
        Assert.True(shot.Width > 540 && shot.Height > 960, $"second run opened at {shot.Width} x {shot.Height}");
    }

    [DisplayFact]
    public void The_window_opens_where_and_as_large_as_it_was_left_unless_no_monitor_shows_that_place()
    {
        using var folder = new TempFolder();
        using (var first = DesktopProgram.Start(["--width", "400", "--height", "700", "--no-msaa", "--data-dir", folder["data"], "--exit-after", "300"]))
        {
            var id = XInput.FocusWindow(first, "Ostrel");
            XInput.MoveWindow(id, 150, 80);
            Assert.True(first.WaitForExit().ExitCode == 0);
        }

        var window = ReadSettings(folder["data"]).GetProperty("window");
        // The place is the one XInput moved the window to, and the size is the one the first
        // command line asked for.
        Assert.Equal((150, 80, 400, 700), (window.GetProperty("x").GetInt32(), window.GetProperty("y").GetInt32(), window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));

        // No width or height is given this time, so 400 x 700 in the picture has to come from
        // settings.json.
        using (var second = DesktopProgram.Start(["--no-msaa", "--data-dir", folder["data"], "--screenshot", $"20:{folder["second.png"]}", "--exit-after", "180"]))
        {
            var id = XInput.FocusWindow(second, "Ostrel");
            Assert.Equal((150, 80), XInput.WaitForWindowAt(id, 150, 80));
            Assert.True(second.WaitForExit().ExitCode == 0);
        }

        var shot = PngImage.Load(folder["second.png"]);
        Assert.Equal((400, 700), (shot.Width, shot.Height));

        // A monitor that has gone: the desktop places the window, at the remembered size.
        var settings = Path.Combine(folder["data"], "settings.json");
        // The replacement relies on the file's exact spacing, one space after the colon. If it
        // matched nothing, the window would open at 150 and the check for the 9000,80 line would
        // fail.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"x\": 150", "\"x\": 9000", StringComparison.Ordinal));
        var third = DesktopProgram.Run(["--no-msaa", "--data-dir", folder["data"], "--exit-after", "5"]);
        Assert.True(third.ExitCode == 0, third.StandardError);
        Assert.Contains(third.ErrorLines, l => l.StartsWith("window: no monitor shows 9000,80", StringComparison.Ordinal));
        // The run saves the place it really got, so the unreachable 9000 does not stay in the
        // file.
        Assert.True(ReadSettings(folder["data"]).GetProperty("window").GetProperty("x").GetInt32() < 9000);
    }

    [DisplayFact]
    public void The_window_is_titled_Ostrel_and_carries_its_drawn_icon()
    {
        using var folder = new TempFolder();
        using var program = DesktopProgram.Start(["--no-msaa", "--data-dir", folder["data"], "--exit-after", "120"]);
        var id = XInput.FocusWindow(program, "Ostrel");
        // The property belongs to the live window, so it is read before waiting for the program to
        // exit.
        var icon = XInput.Property(id, "_NET_WM_ICON");
        Assert.True(program.WaitForExit().ExitCode == 0);

        // 32-bit words: width, height, then ARGB pixels row by row.
        var words = icon.Split([',', '=', ' ', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Where(w => uint.TryParse(w, out _)).Select(uint.Parse).ToArray();
        // Pieces of the printed property that are not whole numbers, such as its name, were
        // dropped above. This guards the two reads below and shows the raw text on failure.
        Assert.True(words.Length >= 2, icon);
        var (width, height) = ((int)words[0], (int)words[1]);
        Assert.Equal((64, 64), (width, height));
        Assert.Equal(2 + (width * height), words.Length);
        // Skips the two size words: Pixel(32, 45) is word 2 + 45 * 64 + 32 = 2914 of the 4098.
        uint Pixel(int x, int y) => words[2 + (y * width) + x];
        // Shifting by 24 bits leaves the alpha byte: the corner is fully transparent and a point
        // lower down is opaque. The last check rules out an icon of one flat colour.
        Assert.Equal(0u, Pixel(0, 0) >> 24);
        Assert.Equal(0xFFu, Pixel(32, 45) >> 24);
        Assert.NotEqual(Pixel(32, 45), Pixel(32, 15));
    }

    [DisplayFact]
    public void C_and_M_are_remembered_and_the_next_run_draws_the_blocks_in_the_other_palette()
    {
        using var folder = new TempFolder();
        // With no data name this run gets a folder of its own, so it starts from the defaults and
        // serves as the picture to compare with.
        var standard = PlayFrames(folder, "standard", extraKeys: string.Empty);
        Assert.Contains("settings: palette standard, sound on", standard.Log);

        // C and M pressed on the title of the first run; the second run only starts a game.
        PlayFrames(folder, "first", extraKeys: "5 key-down C\n6 key-up C\n7 key-down M\n8 key-up M\n", data: "switched");
        var settings = ReadSettings(folder["switched"]);
        Assert.Equal("colour-safe", settings.GetProperty("palette").GetString());
        Assert.True(settings.GetProperty("muted").GetBoolean());

        // The folder of the run that pressed C and M, now without those keys: palette and mute can
        // only come from the file.
        var restarted = PlayFrames(folder, "restarted", extraKeys: string.Empty, data: "switched");
        Assert.Contains("settings: palette colour-safe, sound muted", restarted.Log);

        // The same seeded board: same shapes in the same places, other colours.
        var a = PngImage.Load(folder["standard.png"]);
        var b = PngImage.Load(folder["restarted.png"]);
        Assert.True(ScreenshotChecks.ShareChanged(a, b) > 0.05, "the palette did not change the picture");
        // A pixel near the corner must match exactly, since the palette recolours the blocks and
        // not the background.
        Assert.Equal(a[2, 2], b[2, 2]);
    }

    [DisplayFact]
    public void A_second_instance_on_the_same_folder_writes_no_settings()
    {
        using var folder = new TempFolder();
        // 400 frames let this instance outlive the second one, which runs for 30, so the folder is
        // still in use throughout.
        using var first = DesktopProgram.Start(["--no-msaa", "--data-dir", folder["data"], "--exit-after", "400"]);
        XInput.FocusWindow(first, "Ostrel");

        var script = folder.Write("keys.txt", "5 key-down C\n6 key-up C\n7 key-down M\n8 key-up M\n");
        var second = DesktopProgram.Run(["--no-msaa", "--data-dir", folder["data"], "--input-script", script, "--exit-after", "30"]);
        Assert.True(second.ExitCode == 0, second.StandardError);
        Assert.Contains(second.ErrorLines, l => l.Contains("another instance", StringComparison.Ordinal));
        // Checked while the first instance is still running, because that one has written the file
        // itself by the time it ends.
        Assert.False(File.Exists(Path.Combine(folder["data"], "settings.json")), "the read-only run wrote settings.json");

        Assert.True(first.WaitForExit().ExitCode == 0);
        var settings = ReadSettings(folder["data"]);
        // The defaults show that C and M pressed in the second instance never reached the shared
        // file.
        Assert.Equal("standard", settings.GetProperty("palette").GetString());
        Assert.False(settings.GetProperty("muted").GetBoolean());
    }

    [DisplayFact]
    public void A_damaged_settings_file_is_replaced_by_the_defaults_with_one_line()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder["data"]);
        // Damaged in two ways: the object is never closed, and muted holds text where a boolean
        // belongs.
        File.WriteAllText(Path.Combine(folder["data"], "settings.json"), "{ \"muted\": \"loud\" ");

        var result = DesktopProgram.Run(["--no-msaa", "--data-dir", folder["data"], "--exit-after", "5"]);

        Assert.True(result.ExitCode == 0, result.StandardError);
        // Assert.Single fails on two matching lines as well as on none.
        Assert.Single(result.ErrorLines, l => l.Contains("settings.json is damaged", StringComparison.Ordinal));
        Assert.Contains("settings: palette standard, sound on", result.ErrorLines);
        Assert.Equal("standard", ReadSettings(folder["data"]).GetProperty("palette").GetString());
    }

    /// <summary>Clicks PLAY at frame 10 and takes a screenshot of the board at frame 60.</summary>
    private static (string Log, int ExitCode) PlayFrames(TempFolder folder, string name, string extraKeys, string? data = null)
    {
        var play = TitleLayout.Point("Start");
        // The extra keys come first and must end in a line break, or the click would run on from
        // their last line.
        var script = folder.Write(name + ".txt", extraKeys + $"10 pointer-down {play}\n12 pointer-up {play}\n");
        // The picture is named after the run, but the settings live in the data folder:
        // "restarted" with data "switched" writes restarted.png and reads what the earlier
        // "switched" run kept.
        var result = DesktopProgram.Run(
        [
            "--no-msaa", "--seed", Seed, "--data-dir", folder[data ?? name], "--input-script", script,
            "--screenshot", $"60:{folder[name + ".png"]}", "--exit-after", "62",
        ]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        return (result.StandardError, result.ExitCode);
    }

    private static JsonElement ReadSettings(string dataFolder)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataFolder, "settings.json")));
        // The clone outlives the document, whose elements can no longer be read once it is
        // disposed.
        return document.RootElement.Clone();
    }
}
