using System.Globalization;
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>The game in the real window, played without a mouse.</summary>
public sealed class KeyboardWindowTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Seed = 11;

    [DisplayFact]
    public void A_whole_game_is_played_with_keys_only_and_the_pause_menu_s_TITLE_then_Escape_closes_the_program()
    {
        using var folder = new TempFolder();
        var session = new KeysOnlySessionScript(Width, Height, Seed, folder["scratch"]);
        var script = folder.Write("keys.txt", session.Text);
        Assert.DoesNotContain("pointer", session.Text, StringComparison.Ordinal);
        var playing = folder["playing.png"];
        var result = folder["result.png"];
        var second = folder["second.png"];

        var run = DesktopProgram.Run(
        [
            "game", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--no-msaa",
            "--data-dir", folder["data"], "--input-script", script,
            "--screenshot", $"20:{folder["title.png"]}", "--screenshot", $"150:{playing}",
            "--screenshot", $"{session.RetryShown + 2}:{result}",
            "--screenshot", $"{session.RetryShown + 60}:{second}",
            "--exit-after", (session.LastFrame + 600).ToString(CultureInfo.InvariantCulture),
        ], timeout: TimeSpan.FromMinutes(8));

        Assert.True(run.ExitCode == 0, run.StandardError);

        // The program closed itself on the last Escape, long before --exit-after.
        Assert.Contains("Ostrel: quit asked for by the game", run.StandardError, StringComparison.Ordinal);
        var closed = run.ErrorLines.Single(l => l.StartsWith("Ostrel: closed after frame ", StringComparison.Ordinal));
        var frame = int.Parse(closed["Ostrel: closed after frame ".Length..], CultureInfo.InvariantCulture);
        Assert.InRange(frame, session.LastFrame - 2, session.LastFrame + 5);

        // Title, a game in play, the result with RETRY, the second game: each screen differs from the one before.
        var images = new[] { folder["title.png"], playing, result, second }.Select(PngImage.Load).ToArray();
        for (var i = 1; i < images.Length; i++)
        {
            Assert.True(ScreenshotChecks.ShareChanged(images[i - 1], images[i]) > 0.05, $"screen {i} looks like the one before");
        }

        // Two games started, the first completed; the second was left for the title.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder["data"], "prefs.json")));
        Assert.Contains("\"_playCount\":2", prefs.RootElement.GetProperty("PlayerInfoRepository").GetString()!, StringComparison.Ordinal);
        var names = File.ReadAllLines(Path.Combine(folder["data"], "events.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.TryGetProperty("name", out _))
            .Select(e => e.GetProperty("name").GetString() + ":" + e.GetProperty("value").GetString())
            .Where(n => !n.StartsWith("play_score", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(["play_started:1", "play_completed:1", "play_started:2"], names);
    }

    [DisplayFact]
    public void Return_Escape_and_the_pause_menu_from_the_real_keyboard_start_a_game_leave_it_and_close_the_program()
    {
        using var folder = new TempFolder();
        using var program = DesktopProgram.Start(["game", "--seed", "3", "--data-dir", folder["data"], "--exit-after", "3000"]);

        // A person's pace: each key after the screen it acts on has had its frames (the first frames
        // of a new window are slow, and keys of one frame would all meet the screen they were pressed on).
        XInput.FocusWindow(program, "Ostrel");
        foreach (var key in new[] { "Return", "Left", "Escape", "Up", "Return", "Escape" })
        {
            Thread.Sleep(TimeSpan.FromSeconds(1));
            XInput.Key(program, key);
        }

        var result = program.WaitForExit();

        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Contains("swipe = Left", result.StandardError, StringComparison.Ordinal);
        Assert.Contains("Ostrel: quit asked for by the game", result.StandardError, StringComparison.Ordinal);
        Assert.Contains(File.ReadAllLines(Path.Combine(folder["data"], "events.jsonl")), l => l.Contains("\"play_started\"", StringComparison.Ordinal));
    }
}
