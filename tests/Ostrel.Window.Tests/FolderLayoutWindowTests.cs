/*
 * Runs the real program with its XDG folders inside a temporary folder and checks which files end
 * up where. One test plays a short game into a single folder, then runs twice with XDG variables
 * set: the first of these runs must move settings and logs out and leave the saves, the second
 * must move nothing. The other test leaves the variables unset or relative and expects the
 * defaults under HOME.
 */
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>The XDG layout in the real program, and a data folder an earlier version left in one piece.</summary>
public sealed class FolderLayoutWindowTests
{
    // PLAY alone sits in the middle of its row at a fifth of the height; CONTINUE, when shown, on the left half.
    private static string PlayPoint => TitleLayout.Point("Start");

    [DisplayFact]
    public void An_old_single_folder_is_split_once_into_the_XDG_folders_with_nothing_lost()
    {
        using var folder = new TempFolder();
        // The parent becomes XDG_DATA_HOME below, so this folder is also the new layout's data
        // folder, which is why the saves can stay in place.
        var old = Path.Combine(folder["data"], "Ostrel");

        // The old layout: one folder with a game in progress, a switched palette, a log, events and a replay.
        var script = folder.Write("play.txt", $"30 pointer-down {PlayPoint}\n32 pointer-up {PlayPoint}\n60 key-down LeftArrow\n62 key-up LeftArrow\n90 key-down UpArrow\n92 key-up UpArrow\n120 key-down C\n122 key-up C\n");
        // The last scripted input is at 122 and the run ends at 150, which leaves the game
        // unfinished for CONTINUE to offer.
        var first = DesktopProgram.Run(["--seed", "5", "--no-msaa", "--data-dir", old, "--input-script", script, "--exit-after", "150"]);
        Assert.True(first.ExitCode == 0, first.StandardError);
        // The replay is written by hand; only its bytes are compared later.
        var replay = Path.Combine(old, "replays", "replay-000001.json");
        Directory.CreateDirectory(Path.GetDirectoryName(replay)!);
        File.WriteAllText(replay, "{\"kept\": true}");
        var saves = Snapshot(old, "prefs.json", "prefs.json.bak", "game.json", Path.Combine("replays", "replay-000001.json"));
        var settingsBefore = File.ReadAllText(Path.Combine(old, "settings.json"));
        var logBefore = File.ReadAllText(Path.Combine(old, "ostrel.log"));
        var eventsBefore = File.ReadAllText(Path.Combine(old, "events.jsonl"));
        Assert.Contains("\"palette\"", settingsBefore, StringComparison.Ordinal);

        // HOME names a path that is never created here, so its absence at the end shows that
        // nothing was written there.
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = folder["data"],
            ["XDG_CONFIG_HOME"] = folder["config"],
            ["XDG_STATE_HOME"] = folder["state"],
            ["HOME"] = folder["home"],
        };
        var title = folder["title.png"];
        // No --data-dir this time: it would win over the XDG folders and the split would not be
        // tested.
        var second = DesktopProgram.Run(["--seed", "5", "--no-msaa", "--screenshot", $"30:{title}", "--exit-after", "40"], environment);
        Assert.True(second.ExitCode == 0, second.StandardError);

        // Saves stay where they were, byte for byte; the title still offers the unfinished game.
        foreach (var (name, bytes) in saves)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(old, name)));
        }

        // With a kept game the title shows two buttons, so the point is asked for with kept set,
        // not taken from the lone PLAY layout.
        var (continueX, continueY) = TitleLayout.Face("Continue", kept: true);
        var pixel = PngImage.Load(title)[continueX, continueY];
        // Green must lead red by more than 60: with red at 100, green has to be at least 161.
        Assert.True(pixel.G > pixel.R + 60, $"no CONTINUE on the title after the move: {pixel}");

        // Settings and the log files moved, and the run went on with them.
        var config = Path.Combine(folder["config"], "Ostrel");
        var state = Path.Combine(folder["state"], "Ostrel");
        Assert.Equal(settingsBefore, File.ReadAllText(Path.Combine(config, "settings.json")));
        // Only the beginning is compared, since the second run adds its own events after the moved
        // ones.
        Assert.StartsWith(eventsBefore, File.ReadAllText(Path.Combine(state, "events.jsonl")), StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(state, "ostrel.log"));
        Assert.StartsWith(logBefore, log, StringComparison.Ordinal);
        // Cutting off the old text leaves what the second run wrote; the check above ensures the
        // log is at least that long.
        Assert.Contains("folders: moved", log[logBefore.Length..], StringComparison.Ordinal);
        // The palette chosen in the first run is reported again, so the moved settings were read
        // and not just copied.
        Assert.Contains(second.ErrorLines, l => l.Contains("settings: palette colour-safe", StringComparison.Ordinal));
        foreach (var name in new[] { "settings.json", "ostrel.log", "events.jsonl" })
        {
            Assert.False(File.Exists(Path.Combine(old, name)), $"{name} is still in the data folder");
        }

        Assert.False(Directory.Exists(folder["home"]), "a run with every XDG folder given wrote under HOME");

        // Once: a later run finds nothing to move.
        var third = DesktopProgram.Run(["--no-msaa", "--exit-after", "5"], environment);
        Assert.True(third.ExitCode == 0, third.StandardError);
        Assert.DoesNotContain(third.ErrorLines, l => l.Contains("folders:", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void Without_XDG_variables_the_folders_default_under_HOME()
    {
        using var folder = new TempFolder();
        // DesktopProgram.Start removes entries with a null value from the child's environment, so
        // variables set on the developer's machine do not reach the program.
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = null,
            ["XDG_CONFIG_HOME"] = "relative/config",
            ["XDG_STATE_HOME"] = null,
            ["HOME"] = folder["home"],
        };
        var script = folder.Write("play.txt", $"30 pointer-down {PlayPoint}\n32 pointer-up {PlayPoint}\n60 key-down C\n62 key-up C\n");
        var result = DesktopProgram.Run(["--no-msaa", "--input-script", script, "--exit-after", "80"], environment);
        Assert.True(result.ExitCode == 0, result.StandardError);

        // A relative XDG path is ignored, as the base directory rules say.
        Assert.True(File.Exists(Path.Combine(folder["home"], ".local", "share", "Ostrel", "prefs.json")));
        Assert.True(File.Exists(Path.Combine(folder["home"], ".config", "Ostrel", "settings.json")));
        Assert.True(File.Exists(Path.Combine(folder["home"], ".local", "state", "Ostrel", "ostrel.log")));
        Assert.True(File.Exists(Path.Combine(folder["home"], ".local", "state", "Ostrel", "events.jsonl")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder["home"], ".local", "share", "Ostrel", "prefs.json")));
        // The property is a string that itself holds JSON, so the count is searched for as text;
        // the single press of PLAY makes it 1.
        Assert.Contains("\"_playCount\":1", prefs.RootElement.GetProperty("PlayerInfoRepository").GetString()!, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(Path.Combine(folder["home"], ".local", "state", "Ostrel"));
            // The mode must be exactly 0700: any right for the group or others fails the test.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, mode);
        }
    }

    private static List<(string Name, byte[] Bytes)> Snapshot(string folder, params string[] names)
    {
        var files = new List<(string, byte[])>();
        foreach (var name in names)
        {
            var path = Path.Combine(folder, name);
            // A missing file fails here, before the move, so it cannot be mistaken for one lost by
            // the split.
            Assert.True(File.Exists(path), $"the old layout has no {name}");
            files.Add((name, File.ReadAllBytes(path)));
        }

        return files;
    }
}
