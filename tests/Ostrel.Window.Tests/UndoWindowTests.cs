/*
 * Plays scripted games in the real program and compares screenshots to prove that undo restores
 * earlier boards. One test takes back three moves within a single run; the other ends a run after
 * its last undo is saved, then continues from the same data folder in a second run. Input is
 * scheduled by frame number, so the key presses, pictures and exit frames in each script depend on
 * one another.
 */
using System.Globalization;
using System.Text.Json;

namespace Ostrel.Window.Tests;

/// <summary>Undo in the real program: by keys, pictured, and kept across a kill.</summary>
public sealed class UndoWindowTests
{
    private const int Seed = 11;
    /// <summary>
    /// Measured for TitleLayout's default 540 by 960 window, and Args passes no size, so the
    /// program's own default has to match. Each read lays the scene out again.
    /// </summary>
    private static string PlayPoint => TitleLayout.Point("Start");

    private static string ContinuePoint => TitleLayout.Point("Continue", kept: true);

    [DisplayFact]
    public void Three_undos_by_keys_show_the_boards_from_before_the_three_moves()
    {
        using var folder = new TempFolder();

        // PLAY; the first swipe takes the tutorial away; then a picture before each of three swipes, and
        // after each of three undos (Z, Ctrl+Z, Backspace) the picture of the board it should give back.
        var script = new List<string> { $"30 pointer-down {PlayPoint}", $"32 pointer-up {PlayPoint}", "60 key-down LeftArrow", "62 key-up LeftArrow" };
        var shots = new List<string>();
        string[] moves = ["UpArrow", "RightArrow", "DownArrow"];
        for (var i = 0; i < 3; i++)
        {
            // Moves fall on frames 100, 140 and 180, each pictured two frames earlier (98, 138,
            // 178), when the move before has had 38 frames to settle.
            var frame = 100 + (40 * i);
            shots.AddRange(["--screenshot", $"{frame - 2}:{folder[$"before{i}.png"]}"]);
            script.Add($"{frame} key-down {moves[i]}");
            script.Add($"{frame + 2} key-up {moves[i]}");
        }

        // LeftCtrl stands before Z so that its key-down line comes first in the shared frame.
        string[][] undos = [["Z"], ["LeftCtrl", "Z"], ["Backspace"]];
        for (var i = 0; i < 3; i++)
        {
            var frame = 220 + (40 * i);
            foreach (var key in undos[i])
            {
                script.Add($"{frame} key-down {key}");
            }

            foreach (var key in undos[i])
            {
                script.Add($"{frame + 2} key-up {key}");
            }

            // Undo runs backwards through the moves: the first one (i = 0) takes back the third
            // move and so pairs with before2. The last picture falls on frame 338, ahead of the
            // exit at 345.
            shots.AddRange(["--screenshot", $"{frame + 38}:{folder[$"undone{2 - i}.png"]}"]);
        }

        var run = DesktopProgram.Run(Args(folder["data"], folder.Write("undo.txt", string.Join('\n', script)), [.. shots, "--exit-after", "345"]));
        Assert.True(run.ExitCode == 0, run.StandardError);

        for (var i = 0; i < 3; i++)
        {
            var before = PngImage.Load(folder[$"before{i}.png"]);
            var undone = PngImage.Load(folder[$"undone{i}.png"]);
            // Without this, two blank pictures would count as a match.
            Assert.True(ScreenshotChecks.ShareUnlikeBackground(before) > 0.2, $"picture {i} shows no board");
            var changed = ScreenshotChecks.ShareChanged(before, undone);
            Assert.True(changed < 0.002, $"after the undo of move {i + 1} the board differs from the one before it in {changed:P2} of the pixels");
        }

        // The moves did change the board, so the pictures compare something.
        Assert.True(ScreenshotChecks.ShareChanged(PngImage.Load(folder["before0.png"]), PngImage.Load(folder["before2.png"])) > 0.002);
        // An undo is added to the saved swipes as a Z and does not erase the move's letter,
        // whichever key asked for it.
        Assert.EndsWith("ZZZ", Saved(folder["data"]).GetProperty("swipes").GetString()!, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_killed_game_with_undos_resumes_to_the_same_board()
    {
        using var folder = new TempFolder();
        var data = folder["data"];
        var before = folder["before.png"];
        var after = folder["after.png"];
        var script = new List<string> { $"30 pointer-down {PlayPoint}", $"32 pointer-up {PlayPoint}" };
        string[] keys = ["LeftArrow", "UpArrow", "Z", "RightArrow", "DownArrow", "Backspace"];
        for (var i = 0; i < keys.Length; i++)
        {
            script.Add($"{60 + (30 * i)} key-down {keys[i]}");
            script.Add($"{62 + (30 * i)} key-up {keys[i]}");
        }

        // No --exit-after here: the run lasts until the using block disposes it, which must not
        // happen before the wait below succeeds.
        using (DesktopProgram.Start(Args(data, folder.Write("first.txt", string.Join('\n', script)), ["--screenshot", $"280:{before}"])))
        {
            // One letter for each of the six keys, with Backspace saved as Z like the Z key. The
            // last key goes up at frame 212, well before the picture at 280.
            Waits.Until(() => File.Exists(before) && Events(data) == "LUZRDZ", "the first run to save its last undo and take its picture");
        }

        var second = DesktopProgram.Run(Args(
            data,
            folder.Write("second.txt", $"40 pointer-down {ContinuePoint}\n42 pointer-up {ContinuePoint}\n"),
            ["--screenshot", $"100:{after}", "--exit-after", "105"]));
        Assert.True(second.ExitCode == 0, second.StandardError);

        var changed = ScreenshotChecks.ShareChanged(PngImage.Load(before), PngImage.Load(after));
        Assert.True(changed < 0.002, $"the continued board differs from the one before the kill in {changed:P2} of the pixels");
        // Left, Up, undo leaves Left; Right, Down, undo leaves Left and Right: four moves less two
        // undos.
        Assert.Equal(2, Saved(data).GetProperty("board").GetProperty("moves").GetInt32());
    }

    private static string[] Args(string data, string script, string[] more) =>
        ["game", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--no-msaa", "--data-dir", data, "--input-script", script, .. more];

    private static JsonElement Saved(string data)
    {
        using var game = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "game.json")));
        // The clone outlives the document, which is disposed on return; the bare element would
        // throw when read.
        return game.RootElement.Clone();
    }

    private static string? Events(string data)
    {
        try
        {
            return Saved(data).GetProperty("swipes").GetString();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            // The file may be absent, locked, half written or still without swipes while the
            // program runs. Null never equals the awaited letters, so the wait polls again.
            return null;
        }
    }
}
