/*
 * Plays two full games in the real window from a script that GameSessionScript recorded by playing
 * them headless. The recording also supplies the frames at which the games ended, and from these
 * the test times the result screenshot and the exit. After the run it checks the pictures, the
 * stored player record and the event log. Window and recording must share seed and size, or the
 * recorded moves would meet a different game.
 */
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>A whole session in the real window: title, start, two games played to their end with a retry between.</summary>
public sealed class GameSessionWindowTests
{
    /// <summary>
    /// Width and height go to the recording alone; the command line below does not pass them, so
    /// they must equal the program's default window size.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const int Seed = 11;

    [DisplayFact]
    public void A_scripted_session_shows_each_screen_and_leaves_the_record_and_the_events_of_both_games()
    {
        using var folder = new TempFolder();
        // The headless games keep their preferences in a scratch folder apart from the window's
        // data folder, so they do not add to the play count checked below.
        var session = new GameSessionScript(Width, Height, Seed, folder["scratch"]);
        var script = folder.Write("session.txt", session.Text);
        var title = folder["title.png"];
        var playing = folder["playing.png"];
        var result = folder["result.png"];

        var run = DesktopProgram.Run(
        [
            "game", "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--no-msaa",
            "--data-dir", folder["data"], "--input-script", script,
            "--screenshot", $"30:{title}", "--screenshot", $"200:{playing}",
            "--screenshot", $"{session.FirstGameOver + 140}:{result}",
            "--exit-after", (session.SecondGameOver + 30).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ], timeout: TimeSpan.FromMinutes(8));
        Assert.True(run.ExitCode == 0, run.StandardError);
        // The pictures are copied before they are compared, so they can still be looked at when a
        // later check fails.
        KeepForLooking(title, playing, result);

        // Three different screens: the title, a board in play, the result.
        var titleImage = PngImage.Load(title);
        var playingImage = PngImage.Load(playing);
        var resultImage = PngImage.Load(result);
        Assert.True(ScreenshotChecks.ShareChanged(titleImage, playingImage) > 0.1, "the game did not replace the title");
        Assert.True(ScreenshotChecks.ShareChanged(playingImage, resultImage) > 0.05, "the result screen looks like the game");

        // The record of two started games, in the stored form.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder["data"], "prefs.json")));
        // The record is a JSON text stored as a string inside the JSON file, hence GetString and a
        // pattern instead of reading properties.
        var stored = prefs.RootElement.GetProperty("PlayerInfoRepository").GetString()!;
        // The pattern fixes the field order as well as the values. The score must start with 1 to
        // 9, so a score of 0 fails.
        Assert.Matches("""^\{"_playerInfo":\{"_coin":0,"_level":0,"_score":[1-9][0-9]*,"_playCount":2\}\}$""", stored);

        // Both games' start and completion, in order.
        var names = File.ReadAllLines(Path.Combine(folder["data"], "events.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.TryGetProperty("name", out _))
            .Select(e => e.GetProperty("name").GetString() + ":" + e.GetProperty("value").GetString())
            .ToArray();
        // Score events are left out of the ordered list and counted on their own, since their
        // values depend on the play.
        Assert.Equal(["play_started:1", "play_completed:1", "play_started:2", "play_completed:2"], names.Where(n => !n.StartsWith("play_score", StringComparison.Ordinal)));
        Assert.Equal(2, names.Count(n => n.StartsWith("play_score:", StringComparison.Ordinal)));
    }

    /// <summary>Set OSTREL_KEEP_SCREENSHOTS to a folder to look at the session's screens after the run.</summary>
    private static void KeepForLooking(params string[] paths)
    {
        // The pattern rejects both an unset and an empty variable, so nothing is copied by
        // default.
        if (Environment.GetEnvironmentVariable("OSTREL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var path in paths)
            {
                File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
            }
        }
    }
}
