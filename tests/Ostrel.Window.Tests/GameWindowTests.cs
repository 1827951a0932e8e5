/*
 * Runs the desktop program as a child process, steers it with an input script written to a temp
 * folder, and judges the run by what it leaves behind: exit code, error lines, screenshots and the
 * files of its data folder. Each test writes the script, runs the program up to the --exit-after
 * frame, and only then checks. PlayCount reads the saved preferences, so the tests call it after
 * the run has ended.
 */
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>The game in a real window, played by a script of pointer events in window pixels.</summary>
public sealed class GameWindowTests
{
    // The PLAY button of the title screen, in window pixels (origin top-left) of the default 540 x 960 window.
    private static string PlayButton => TitleLayout.Point("Start");

    [DisplayFact]
    public void A_click_on_play_and_a_swipe_left_start_a_game_and_slide_the_board()
    {
        using var folder = new TempFolder();
        // The number that starts a script line is its frame, so the click is over by frame 44 and
        // the swipe runs from 120 to 129, moving 220 pixels to the left.
        var script = folder.Write("input.txt", $"""
            40 pointer-move {PlayButton}
            41 pointer-down {PlayButton}
            44 pointer-up {PlayButton}
            # a swipe left across the board
            120 pointer-down 400 500
            123 pointer-move 340 500
            125 pointer-move 260 500
            127 pointer-move 180 500
            129 pointer-up 180 500
            """);

        // The screenshots sit between the steps: frame 30 before the click at 41, 110 before the
        // swipe at 120, 200 well after its release at 129. Moving a script line means moving these
        // too.
        var result = DesktopProgram.Run(
        [
            "game", "--seed", "3", "--data-dir", folder["data"], "--input-script", script,
            "--screenshot", $"30:{folder["title.png"]}", "--screenshot", $"110:{folder["play.png"]}",
            "--screenshot", $"200:{folder["swiped.png"]}", "--exit-after", "210",
        ]);

        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Equal(1, PlayCount(folder["data"]));
        Assert.Contains(File.ReadAllLines(Path.Combine(folder["data"], "events.jsonl")), l => l.Contains("\"play_started\"", StringComparison.Ordinal));

        var title = PngImage.Load(folder["title.png"]);
        var play = PngImage.Load(folder["play.png"]);
        var swiped = PngImage.Load(folder["swiped.png"]);
        // A change of screen must alter over a tenth of the picture. The swipe below needs only
        // 0.02, because the screen stays and only the board's tiles move.
        Assert.True(ScreenshotChecks.ShareChanged(title, play) > 0.1, "the game screen looks like the title screen");
        Assert.True(ScreenshotChecks.ShareChanged(play, swiped) > 0.02, "the board did not move after the swipe");
    }

    [DisplayFact]
    public void A_click_where_play_would_be_if_y_were_not_flipped_starts_nothing()
    {
        // In a window 960 high the button's row is 960 - 192 = 768 from the top, which is screen y
        // 192. A program that passed window y on unflipped would take this click for a hit.
        using var folder = new TempFolder();

        // The mirror image of the button's row: window y counts down from the top, screen y up from the bottom.
        var script = folder.Write("input.txt", "40 pointer-down 270 192\n44 pointer-up 270 192\n");

        var result = DesktopProgram.Run(["game", "--data-dir", folder["data"], "--input-script", script, "--exit-after", "90"]);

        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Equal(0, PlayCount(folder["data"]));
    }

    [DisplayFact]
    public void A_drag_to_the_right_is_one_Right_swipe_and_an_arrow_key_release_one_swipe_of_its_way()
    {
        using var folder = new TempFolder();
        var script = folder.Write("input.txt", $"""
            40 pointer-down {PlayButton}
            43 pointer-up {PlayButton}
            # one long drag to the right: only its first stretch past the threshold counts
            90 pointer-down 150 500
            92 pointer-move 200 500
            94 pointer-move 300 500
            96 pointer-move 420 500
            98 pointer-up 420 500
            130 key-down upArrow
            133 key-up upArrow
            """);

        var result = DesktopProgram.Run(["game", "--seed", "4", "--data-dir", folder["data"], "--input-script", script, "--exit-after", "170"]);

        Assert.True(result.ExitCode == 0, result.StandardError);
        var swipes = result.ErrorLines.Where(l => l.StartsWith("swipe = ", StringComparison.Ordinal)).ToArray();
        // Compares the whole list in order, so a second swipe from the long drag, or one for each
        // edge of the key, would fail as an extra entry.
        Assert.Equal(["swipe = Right", "swipe = Up"], swipes);
    }

    /// <summary>Games started, as the player record in the preference store has it (0 when none is stored).</summary>
    private static int PlayCount(string dataDirectory)
    {
        var prefs = Path.Combine(dataDirectory, "prefs.json");
        if (!File.Exists(prefs))
        {
            return 0;
        }

        using var store = JsonDocument.Parse(File.ReadAllText(prefs));
        if (!store.RootElement.TryGetProperty("PlayerInfoRepository", out var record))
        {
            return 0;
        }

        // The record is JSON kept as a string inside the JSON store, so it has to be parsed a
        // second time.
        using var player = JsonDocument.Parse(record.GetString()!);
        return player.RootElement.GetProperty("_playerInfo").GetProperty("_playCount").GetInt32();
    }
}
