/*
 * Plays a scripted game to its end in the real program, then runs the replay command on the same
 * data folder and compares the two runs. The first run leaves a replay file and a picture of the
 * result; score, swipe count and last swipe time read from that file set what the second run must
 * log and at which frames it is pictured. Pixel shares within one band of the window decide
 * whether the score lines match, and a snapshot of the data folder shows whether watching changed
 * it. Two further tests check how the command fails on a bad, missing or absent replay.
 */
using System.Globalization;
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>A game played to its end in the real program, then watched again with <c>ostrel replay</c>.</summary>
public sealed class ReplayWindowTests
{
    /// <summary>
    /// The script is built for this size, but no size goes on the command line, so it has to match
    /// the window the program opens by itself.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const int Seed = 11;

    // The result dialog's score line, in window pixels.
    private const int BandLeft = 75;
    /// <summary>
    /// Right and bottom are exclusive: the band is 390 by 85, or 33150 pixels.
    /// </summary>
    private const int BandRight = 465;
    private const int BandTop = 290;
    private const int BandBottom = 375;

    [DisplayFact]
    public void A_game_played_to_its_end_replays_to_the_same_final_score_and_keeps_nothing()
    {
        using var folder = new TempFolder();
        var data = folder["data"];
        var session = new GameSessionScript(Width, Height, Seed, folder["scratch"], games: 1);
        var result = folder["result.png"];
        // The picture is taken 100 frames after the scripted game over and the exit comes 10
        // frames later, so the file is written before the program closes.
        var played = DesktopProgram.Run(
        [
            "game", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--no-msaa", "--data-dir", data,
            "--input-script", folder.Write("session.txt", session.Text),
            "--screenshot", $"{session.FirstGameOver + 100}:{result}",
            "--exit-after", (session.FirstGameOver + 110).ToString(CultureInfo.InvariantCulture),
        ], timeout: TimeSpan.FromMinutes(5));
        Assert.True(played.ExitCode == 0, played.StandardError);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "replay-*.json"));
        using var replay = JsonDocument.Parse(File.ReadAllText(file));
        var score = replay.RootElement.GetProperty("score").GetInt32();
        var swipes = replay.RootElement.GetProperty("swipes").GetString()!.Length;
        // Milliseconds, turned into frames at 60 a second below: a last swipe at 30000 ms falls
        // near frame 1800, which puts the end picture near frame 1960.
        var lastTime = replay.RootElement.GetProperty("times").EnumerateArray().Last().GetInt32();
        Assert.True(score > 0 && swipes > 10, $"a short game: {swipes} swipes, score {score}");
        Assert.Contains($"replay: a game of {swipes} swipes and score {score} kept as replays/", played.StandardError, StringComparison.Ordinal);
        // Taken between the two runs, so that a difference at the end can come only from the
        // replay.
        var before = Contents(data);

        // The replay at its pace: the last swipe at its time, a slide, the camera's move to the result view.
        var end = (int)(lastTime / (1000.0 / 60.0)) + 160;
        var middle = folder["middle.png"];
        var ended = folder["ended.png"];
        // No replay is named here, so the program has to find the kept one in the data folder.
        var watched = DesktopProgram.Run(
        [
            "replay", "--no-msaa", "--data-dir", data,
            "--screenshot", $"{end / 2}:{middle}", "--screenshot", $"{end}:{ended}",
            "--exit-after", (end + 5).ToString(CultureInfo.InvariantCulture),
        ], timeout: TimeSpan.FromMinutes(5));
        Assert.True(watched.ExitCode == 0, watched.StandardError);
        Assert.Contains($"replay: final score {score} after {swipes} swipes, as recorded", watched.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", watched.StandardError, StringComparison.Ordinal);
        // Copied before the picture checks, so a failed comparison still leaves its images to look
        // at.
        KeepForLooking(result, middle, ended);

        // The same score in the same dialog as at the end of the game itself; nothing like it mid-replay.
        var resultImage = PngImage.Load(result);
        var endedImage = PngImage.Load(ended);
        var middleImage = PngImage.Load(middle);
        var differs = BandChanged(resultImage, endedImage);
        Assert.True(differs < 0.03, $"the replay's final score line differs from the game's in {differs:P1} of its pixels");
        // Guards the check above: two bands that match prove little if the same dialog was on
        // screen all along.
        Assert.True(BandChanged(middleImage, endedImage) > 0.3, "mid-replay already shows the score line of the end");
        Assert.True(ScreenshotChecks.ShareUnlikeBackground(middleImage) > 0.1, "no board mid-replay");

        // Watching kept nothing: no play, no event, no saved game, no new replay, no preference.
        Assert.Equal(before, Contents(data));
    }

    /// <summary>
    /// File name, contents and expected message; empty contents mean that the file is never
    /// written.
    /// </summary>
    public static TheoryData<string, string, string> BadReplays => new()
    {
        { "damaged.json", "{\"version\":1,\"start\":", "is damaged: not JSON" },
        { "other.json", "{\"version\":7}", "is damaged: version 7 is not 1" },
        { "missing.json", "", "cannot be read" },
    };

    [DisplayTheory]
    [MemberData(nameof(BadReplays))]
    public void A_damaged_or_missing_replay_is_one_line_and_exit_code_2(string name, string contents, string expected)
    {
        using var folder = new TempFolder();
        var path = contents.Length == 0 ? folder[name] : folder.Write(name, contents);

        var run = DesktopProgram.Run(["replay", path, "--data-dir", folder["data"], "--exit-after", "5"]);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}: {run.StandardError}");
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains(path, line, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void No_replay_kept_yet_is_one_line_and_exit_code_2()
    {
        using var folder = new TempFolder();

        var run = DesktopProgram.Run(["replay", "--data-dir", folder["data"], "--exit-after", "5"]);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.Contains("no finished game kept", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    /// <summary>
    /// The share, from 0 to 1, of band pixels whose red, green and blue differences add up to more
    /// than 24: 8+8+8 counts as equal, 9+8+8 as changed.
    /// </summary>
    private static double BandChanged(PngImage a, PngImage b)
    {
        var changed = 0;
        for (var y = BandTop; y < BandBottom; y++)
        {
            for (var x = BandLeft; x < BandRight; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                {
                    changed++;
                }
            }
        }

        return changed / (double)((BandRight - BandLeft) * (BandBottom - BandTop));
    }

    /// <summary>Every file of the data folder but the log (which a run appends to) and the lock.</summary>
    private static SortedDictionary<string, string> Contents(string data)
    {
        // Keyed by relative path, so an added, removed or rewritten file makes two snapshots
        // unequal.
        var contents = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(data, path);
            // Compares the whole relative path, so a file of the same name in a subfolder still
            // counts.
            if (name is not ("ostrel.log" or "prefs.lock"))
            {
                contents[name] = File.ReadAllText(path);
            }
        }

        return contents;
    }

    /// <summary>Set OSTREL_KEEP_SCREENSHOTS to a folder to look at the pictures after the run.</summary>
    private static void KeepForLooking(params string[] paths)
    {
        // Unset or empty, the variable turns the copying off.
        if (Environment.GetEnvironmentVariable("OSTREL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var path in paths)
            {
                File.Copy(path, Path.Combine(keep, "replay-" + Path.GetFileName(path)), overwrite: true);
            }
        }
    }
}
