/*
 * Plays one daily board twice: first headless in the test process, where seeded random arrow keys
 * are written down frame by frame, then in the real program from that script. Both passes use the
 * same day, seed and size, so the frame where the headless result appeared tells when the real one
 * will. CopyAndSave therefore needs PlayDailyHeadless to finish first, and then appends the keys
 * that copy and save. The outcome is read from standard error, the data folder and a temporary
 * home folder.
 */
using System.Globalization;
using System.Text;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Window.Tests;

/// <summary>
/// A daily board played to its result in the real program, then shared by keys alone: COPY RESULT puts its
/// line on the window's clipboard, SAVE REPLAY saves a copy of its replay in the documents folder offered.
/// </summary>
public sealed class ShareWindowTests
{
    private const string Day = "2027-01-01";
    private const int Seed = 11;
    /// <summary>
    /// Frames from one arrow press to the next; each key is let go after 2, so presses do not
    /// overlap.
    /// </summary>
    private const int KeySpacing = 16;

    [DisplayFact]
    public void A_daily_result_is_copied_and_its_replay_saved_by_keys_in_a_tall_and_a_wide_window()
    {
        ParallelCases.Run<(int Width, int Height)>([(540, 960), (1920, 1080)], size => CopyAndSave(size.Width, size.Height));
    }

    private static void CopyAndSave(int width, int height)
    {
        using var folder = new TempFolder();
        // Made before the run, under the folder passed as HOME, so the replay is saved here and
        // not among the documents of whoever runs the test.
        var documents = Directory.CreateDirectory(Path.Combine(folder["home"], "Documents")).FullName;
        var (script, over) = PlayDailyHeadless(width, height, folder["scratch"]);

        // RETRY shows two seconds into the result; then Tab to COPY RESULT, Enter, Tab to SAVE REPLAY, Enter, Enter (SAVE).
        var frame = over + 180;
        var shots = new List<(int Frame, string Name)>();
        // Holds the key for 2 frames and moves on 20. With the result at frame 1000, the first
        // picture is at 1180, Tab at 1190, Enter at 1210 and the "copied" picture at 1230.
        void Key(string key)
        {
            script.Append(CultureInfo.InvariantCulture, $"{frame} key-down {key}\n{frame + 2} key-up {key}\n");
            frame += 20;
        }

        shots.Add((frame, "result"));
        frame += 10;
        Key("Tab");
        Key("Enter");
        shots.Add((frame, "copied"));
        frame += 10;
        Key("Tab");
        Key("Enter");
        frame += 10;
        shots.Add((frame, "save"));
        frame += 10;
        Key("Enter");
        shots.Add((frame, "saved"));

        var args = new List<string>
        {
            "game", "--daily", Day, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--no-msaa", "--width", $"{width}", "--height", $"{height}",
            "--data-dir", folder["data"], "--input-script", folder.Write("session.txt", script.ToString()),
        };
        foreach (var (at, name) in shots)
        {
            args.AddRange(["--screenshot", $"{at}:{folder[name + ".png"]}"]);
        }

        args.AddRange(["--exit-after", (frame + 10).ToString(CultureInfo.InvariantCulture)]);
        var run = DesktopProgram.Run(args, new Dictionary<string, string?> { ["HOME"] = folder["home"] }, timeout: TimeSpan.FromMinutes(6));
        Assert.True(run.ExitCode == 0, run.StandardError);

        // Only the start of the line is checked, up to the day, since what follows depends on how
        // the game went.
        Assert.Contains(run.ErrorLines, l => l.Contains($"result: copied \"Ostrel daily {Day}: ", StringComparison.Ordinal));
        var copy = Path.Combine(documents, $"ostrel-daily-{Day}.json");
        Assert.True(File.Exists(copy), run.StandardError);
        // The data folder is new, so the game just played is replay number 1, and the saved copy
        // must equal it byte for byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder["data"], "replays", "replay-000001.json")), File.ReadAllBytes(copy));
        Assert.Contains(run.ErrorLines, l => l.Contains($"saved as ~/Documents/ostrel-daily-{Day}.json", StringComparison.Ordinal));

        // The next run offers the same folder.
        Assert.Contains($"\"replayFolder\": \"{documents}\"", File.ReadAllText(Path.Combine(folder["data"], "settings.json")), StringComparison.Ordinal);

        // The last picture is only for looking: the copy is written on a thread of its own, done when it is done.
        string? before = null;
        foreach (var (_, name) in shots)
        {
            var shot = folder[name + ".png"];
            KeepForLooking(shot, $"share-{width}x{height}-{name}");
            // The first picture has none before it to compare with.
            if (before is not null && name != "saved")
            {
                Assert.True(ScreenshotChecks.ShareChanged(PngImage.Load(before), PngImage.Load(shot)) > 0.002, $"{name} looks as the picture before it");
            }

            before = shot;
        }
    }

    /// <summary>The daily board played headless by arrow keys to its end: the script of those keys, and the frame its result began.</summary>
    private static (StringBuilder Script, int Over) PlayDailyHeadless(int width, int height, string scratch)
    {
        Screen.SetSize(width, height);
        // A scratch store keeps the headless game's preferences out of the data folder the real
        // run starts from.
        using var store = PreferenceStore.Open(scratch);
        Preferences.Install(store);
        try
        {
            using var host = new HeadlessHost();
            Key[] keys = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];
            var directions = new Random(3);
            var script = new StringBuilder("# the daily board played headless first\n");
            var over = -1;
            var next = 60;
            // Keys still held, by the frame in which each is to be released.
            var up = new Dictionary<int, Key>();
            Ostrel.Engine.Scene.SceneObject? result = null;
            host.BeforeFrame += coming =>
            {
                var devices = host.Context.GetSystem<InputDevices>();
                // Looked up until found, then kept. The dialog may exist before it is shown, so
                // being active is what marks the result.
                result ??= host.World.Find("ResultDialog");
                if (over < 0 && result is { ActiveInHierarchy: true })
                {
                    // This runs before the coming frame, so a dialog already active appeared in
                    // the frame before it.
                    over = coming - 1;
                }

                // Releases go on after the result has begun, so the last arrow does not stay down.
                if (up.Remove(coming, out var released))
                {
                    devices.KeyUp(released);
                }

                if (over < 0 && coming >= next)
                {
                    // An arrow pressed at frame 60 is written as released at 62, and the next may
                    // come at 76.
                    var key = keys[directions.Next(keys.Length)];
                    devices.KeyDown(key);
                    up[coming + 2] = key;
                    script.Append(CultureInfo.InvariantCulture, $"{coming} key-down {key}\n{coming + 2} key-up {key}\n");
                    next = coming + KeySpacing;
                }
            };
            host.World.LoadScene(new GameScene(new GameStartOptions { Seed = Seed, Daily = new DailyStart(DateOnly.Parse(Day, CultureInfo.InvariantCulture)) }));
            host.RunUntil(() => over >= 0, 40_000);
            return (script, over);
        }
        finally
        {
            // The installed store is static state, taken out even when the game throws, before the
            // store itself is disposed.
            Preferences.Install(null);
        }
    }

    /// <summary>
    /// Does nothing when the variable is unset or empty. The size in the name keeps the two cases
    /// from overwriting each other's pictures.
    /// </summary>
    private static void KeepForLooking(string path, string name)
    {
        if (Environment.GetEnvironmentVariable("OSTREL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
    }
}
