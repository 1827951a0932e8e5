using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>
/// The screens toured in the real program, once by keys alone and once by the mouse alone: title, records
/// (two finished games kept), the best game watched over the board and left for the list again, the
/// statistics, settings (the volume turned down), help, a game, its pause menu, a hint, and back to the
/// title, which then offers the kept game. Each stop is a picture unlike the one before, the list after the
/// replay is the list before it, and settings.json keeps the volume.
/// </summary>
public sealed class ScreensWindowTests
{
    private const string Seed = "11";

    [DisplayFact]
    public void The_tour_by_keys_alone()
    {
        using var folder = new TempFolder();
        var keys = new StringBuilder();
        var shots = new List<(int Frame, string Name)>();
        var frame = 30;
        void Key(string key)
        {
            keys.Append(CultureInfo.InvariantCulture, $"{frame} key-down {key}\n{frame + 2} key-up {key}\n");
            frame += 20;
        }

        void Shot(string name)
        {
            shots.Add((frame, name));
            frame += 10;
        }

        Shot("title");
        Key("Tab");         // PLAY -> DAILY -> RECORDS
        Key("Tab");
        Key("Enter");
        Shot("records");
        Key("Enter");       // the best game, focused first
        frame += 60;
        Shot("replay");
        Key("Escape");
        frame += 80;
        Shot("back");
        Key("DownArrow");   // the second game -> BEST -> NEWEST -> DAILY BESTS -> STATISTICS
        Key("DownArrow");
        Key("DownArrow");
        Key("DownArrow");
        Key("DownArrow");
        Key("Enter");
        Shot("statistics");
        Key("Escape");
        Key("DownArrow");   // RECORDS -> SETTINGS
        Key("Enter");
        Key("DownArrow");   // PALETTE -> SOUND
        Key("Enter");       // 100% -> 0%
        Shot("settings");
        Key("Escape");
        Key("DownArrow");   // SETTINGS -> HELP
        Key("Enter");
        Shot("help");
        Key("Escape");
        Key("UpArrow");     // HELP -> SETTINGS -> RECORDS -> DAILY -> PLAY
        Key("UpArrow");
        Key("UpArrow");
        Key("UpArrow");
        Key("Enter");
        frame += 40;
        Key("LeftArrow");
        frame += 20;
        Shot("game");
        Key("Escape");
        Shot("pause");
        Key("Escape");      // resume
        Key("H");
        Shot("hint");
        Key("Escape");
        Key("UpArrow");     // RESUME -> TITLE
        Key("Enter");
        Shot("kept");
        Key("Escape");      // quits

        Tour(folder, keys.ToString(), shots, frame);
    }

    [DisplayFact]
    public void The_tour_by_the_mouse_alone()
    {
        using var folder = new TempFolder();
        var clicks = new StringBuilder();
        var shots = new List<(int Frame, string Name)>();
        var frame = 30;
        void Click(string button, bool kept = false)
        {
            var point = TitleLayout.Point(button, kept: kept);
            clicks.Append(CultureInfo.InvariantCulture, $"{frame} pointer-move {point}\n{frame + 1} pointer-down {point}\n{frame + 3} pointer-up {point}\n");
            frame += 20;
        }

        void Shot(string name)
        {
            shots.Add((frame, name));
            frame += 10;
        }

        Shot("title");
        Click("Records");
        Shot("records");
        Click("RecordRow0");
        frame += 60;
        Shot("replay");
        Click("ReplayBack");
        frame += 80;
        Shot("back");
        Click("RecordsStatistics");
        Shot("statistics");
        Click("RecordsBack");
        Click("Settings");
        Click("Volume");
        Shot("settings");
        Click("SettingsBack");
        Click("Help");
        Shot("help");
        Click("HelpBack");
        Click("Start");
        frame += 40;
        clicks.Append(CultureInfo.InvariantCulture, $"{frame} pointer-down 400 600\n{frame + 2} pointer-move 330 600\n{frame + 4} pointer-move 200 600\n{frame + 6} pointer-up 200 600\n");
        frame += 40;
        Shot("game");
        Click("Pause");
        Shot("pause");
        Click("Resume");
        Click("Hint");
        Shot("hint");
        Click("Pause");
        Click("ToTitle");
        Shot("kept");
        Click("Quit", kept: true);

        Tour(folder, clicks.ToString(), shots, frame);
    }

    private static void Tour(TempFolder folder, string script, List<(int Frame, string Name)> shots, int lastFrame)
    {
        Ostrel.Sessions.PlantedRecords.Plant(folder["data"], 2);
        var args = new List<string> { "game", "--seed", Seed, "--no-msaa", "--data-dir", folder["data"], "--input-script", folder.Write("tour.txt", script) };
        foreach (var (frame, name) in shots)
        {
            args.AddRange(["--screenshot", $"{frame}:{folder[name + ".png"]}"]);
        }

        args.AddRange(["--exit-after", (lastFrame + 300).ToString(CultureInfo.InvariantCulture)]);
        var run = DesktopProgram.Run(args, timeout: TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains("Ostrel: quit asked for by the game", run.StandardError, StringComparison.Ordinal);
        Assert.Contains("swipe = Left", run.StandardError, StringComparison.Ordinal);

        var images = shots.Select(s => PngImage.Load(folder[s.Name + ".png"])).ToArray();
        for (var i = 1; i < images.Length; i++)
        {
            Assert.True(ScreenshotChecks.ShareChanged(images[i - 1], images[i]) > 0.005, $"{shots[i].Name} looks like {shots[i - 1].Name}");
        }

        // Back from the replay: the list and the board behind it as they were before it.
        var records = images[shots.FindIndex(s => s.Name == "records")];
        var back = images[shots.FindIndex(s => s.Name == "back")];
        Assert.True(ScreenshotChecks.ShareChanged(records, back) < 0.002, $"the list after the replay differs from the one before in {ScreenshotChecks.ShareChanged(records, back):P2} of its pixels");
        Assert.DoesNotContain("nothing to watch", run.StandardError, StringComparison.Ordinal);
        KeepForLooking(folder, shots);

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder["data"], "settings.json")));
        Assert.Equal(0, settings.RootElement.GetProperty("volume").GetInt32());
        Assert.True(File.Exists(Path.Combine(folder["data"], "game.json")), "the game left for the title is not kept");
    }

    /// <summary>Set OSTREL_KEEP_SCREENSHOTS to a folder to look at the tour's stops after the run.</summary>
    private static void KeepForLooking(TempFolder folder, List<(int Frame, string Name)> shots)
    {
        if (Environment.GetEnvironmentVariable("OSTREL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var (_, name) in shots)
            {
                File.Copy(folder[name + ".png"], Path.Combine(keep, "tour-" + name + ".png"), overwrite: true);
            }
        }
    }
}
