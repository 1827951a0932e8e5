/*
 * Drives the sandbox command with scripted keys and pointer moves, and judges the outcome by the
 * program's log and two screenshots, one from before the input and one from after it. The slide
 * test reads board cells through SandboxCells, while the drag test samples pixels along its own
 * pointer path. Script, screenshot and exit frames depend on one another, so they have to be moved
 * together.
 */
using System.Globalization;

namespace Ostrel.Window.Tests;

/// <summary>The sandbox in a real window: a full board, a scripted A press slides it left and the score is logged.</summary>
public sealed class SandboxWindowTests
{
    /// <summary>
    /// The program is started without a size, so these are the dimensions it must open at by
    /// itself. SandboxCells computes its pixels for them, and the size check on the first picture
    /// guards that.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    [DisplayFact]
    public void A_scripted_A_press_slides_the_full_board_left_and_logs_the_score()
    {
        using var folder = new TempFolder();
        var script = folder.Write("input.txt", """
            # let the board settle, then slide left once
            40 key-down a
            42 key-up a
            """);
        // The pictures are taken at frames 30 and 100, on either side of the key press at 40 to
        // 42.
        var before = folder["before.png"];
        var after = folder["after.png"];

        var result = DesktopProgram.Run(
        [
            "sandbox", "--seed", "7", "--data-dir", folder["data"], "--input-script", script,
            "--screenshot", $"30:{before}", "--screenshot", $"100:{after}", "--exit-after", "110",
        ]);

        Assert.True(result.ExitCode == 0, result.StandardError);

        // The log: the new board's score first, then the score of the move, after the first screenshot.
        // Each line of the file starts with its UTC time.
        var log = Array.ConvertAll(File.ReadAllLines(Path.Combine(folder["data"], "ostrel.log")), static line => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..]);
        // The index is kept with the line because log order stands in for time order in the check
        // against the screenshot line.
        var scores = log.Select((line, index) => (line, index)).Where(e => e.line.StartsWith("score = ", StringComparison.Ordinal)).ToArray();
        Assert.True(scores.Length == 2, string.Join('\n', log));
        Assert.Equal("score = 0", scores[0].line);
        var moveScore = int.Parse(scores[1].line["score = ".Length..], CultureInfo.InvariantCulture);
        Assert.True(moveScore > 0 && moveScore % 2 == 0, scores[1].line);
        Assert.True(scores[1].index > Array.FindIndex(log, l => l.StartsWith("screenshot frame 30:", StringComparison.Ordinal)), "the move's score came before the key was pressed");

        var cells = new SandboxCells(Width, Height);
        var first = PngImage.Load(before);
        var second = PngImage.Load(after);
        Assert.Equal((Width, Height), (first.Width, first.Height));
        Assert.True(ScreenshotChecks.ShareUnlikeBackground(first) > 0.3, "the board does not fill the picture");

        // All 60 blocks are on the board before the move.
        var full = cells.Occupied(first);
        // The whole grid: 6 columns by 10 rows.
        Assert.Equal(60, SandboxCells.Count(full));

        // After it, merges emptied cells, and every row is packed against the left side.
        var moved = cells.Occupied(second);
        // At most 59 means at least one merge took place; 30 is what is left if all 60 blocks
        // merge in pairs.
        Assert.InRange(SandboxCells.Count(moved), 30, 59);
        for (var z = 0; z < 10; z++)
        {
            // Becomes the x of the first empty cell. With blocks at x = 0, 1 and 3 it stops at 2,
            // and the loop below fails at 3. A full row gives 6 and leaves that loop nothing to
            // check. The bound is tested first so that the index stays inside the grid.
            var inRow = 0;
            while (inRow < 6 && moved[inRow, z])
            {
                inRow++;
            }

            for (var x = inRow; x < 6; x++)
            {
                Assert.False(moved[x, z], $"row {z}: a block at x = {x} right of a gap at x = {inRow}");
            }
        }

        Assert.True(ScreenshotChecks.ShareChanged(first, second) > 0.02, "the picture hardly changed after the move");
    }

    [DisplayFact]
    public void A_drag_leaves_a_ribbon_under_the_pointer_path()
    {
        using var folder = new TempFolder();
        (int X, int Y)[] path = [(150, 330), (180, 370), (220, 420), (260, 480), (300, 520), (340, 540), (380, 560), (400, 620), (390, 680)];
        var lines = new List<string> { "60 pointer-down 120 300" };
        for (var i = 0; i < path.Length; i++)
        {
            // The nine moves fall on even frames 62 to 78 and the release on frame 80, so the
            // picture at frame 50 precedes the drag and the one at 100 follows it.
            lines.Add($"{62 + (2 * i)} pointer-move {path[i].X} {path[i].Y}");
        }

        lines.Add($"{62 + (2 * path.Length)} pointer-up {path[^1].X} {path[^1].Y}");
        var script = folder.Write("input.txt", string.Join('\n', lines));
        var before = folder["before.png"];
        var after = folder["after.png"];

        var result = DesktopProgram.Run(
        [
            "sandbox", "--seed", "7", "--data-dir", folder["data"], "--input-script", script,
            "--screenshot", $"50:{before}", "--screenshot", $"100:{after}", "--exit-after", "105",
        ]);

        Assert.True(result.ExitCode == 0, result.StandardError);
        var first = PngImage.Load(before);
        var second = PngImage.Load(after);

        // The ribbon is unlit in one colour (0xE8643C); labels may cover it here and there.
        static bool IsRibbon((byte R, byte G, byte B, byte A) c) =>
            Math.Abs(c.R - 0xE8) <= 12 && Math.Abs(c.G - 0x64) <= 12 && Math.Abs(c.B - 0x3C) <= 12;
        // Drops both end points of the path and leaves seven.
        var inner = path[1..^1];
        // No sampled point may have the ribbon's colour beforehand, otherwise finding it later
        // would prove nothing about the drag.
        Assert.All(inner, p => Assert.False(IsRibbon(first[p.X, p.Y]), $"ribbon colour at {p} before the drag"));
        var covered = inner.Count(p => IsRibbon(second[p.X, p.Y]));
        // Two points may be hidden, so five of the seven are enough.
        Assert.True(covered >= inner.Length - 2, $"only {covered} of {inner.Length} points of the drag show the ribbon");
    }
}
