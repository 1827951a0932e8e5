using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.UI;

namespace Ostrel.Window.Tests;

/// <summary>The game's board stays whole in the picture whatever the window's shape.</summary>
public sealed class FramingWindowTests
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_whole_board_is_in_the_picture(int width, int height)
    {
        using var folder = new TempFolder();
        var (x, y) = TitleLayout.Centre("Start", width, height);
        var script = folder.Write("input.txt", $"""
            40 pointer-down {x} {y}
            42 pointer-up {x} {y}
            """);
        var shot = folder["board.png"];

        var run = DesktopProgram.Run(
        [
            "game", "--seed", "5", "--no-msaa", "--width", $"{width}", "--height", $"{height}", "--data-dir", folder["data"],
            "--input-script", script, "--screenshot", $"80:{shot}", "--exit-after", "85",
        ]);
        Assert.True(run.ExitCode == 0, run.StandardError);

        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(ScreenshotChecks.ShareUnlikeBackground(image) > 0.12, "the board is not in the picture");

        // Nothing of the board reaches the picture's left, right or bottom edge: it is whole.
        var background = image[0, 0];
        for (var row = 0; row < height; row++)
        {
            AssertBackground(image, 0, row, background);
            AssertBackground(image, width - 1, row, background);
        }

        for (var column = 0; column < width; column++)
        {
            AssertBackground(image, column, height - 1, background);
        }
    }

    [DisplayFact]
    public void Full_screen_on_a_wide_monitor_lays_the_game_out_wide_and_the_window_comes_back_as_it_was()
    {
        using var folder = new TempFolder();
        var (x, y) = TitleLayout.Centre("Start");
        var script = folder.Write("input.txt", $"""
            40 pointer-down {x} {y}
            42 pointer-up {x} {y}
            100 key-down F11
            101 key-up F11
            160 key-down F11
            161 key-up F11
            """);
        var run = DesktopProgram.Run(
        [
            "game", "--seed", "5", "--no-msaa", "--width", "540", "--height", "960", "--data-dir", folder["data"], "--input-script", script,
            "--screenshot", $"90:{folder["before.png"]}", "--screenshot", $"140:{folder["full.png"]}", "--screenshot", $"210:{folder["after.png"]}",
            "--exit-after", "215",
        ]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        var before = PngImage.Load(folder["before.png"]);
        var full = PngImage.Load(folder["full.png"]);
        var after = PngImage.Load(folder["after.png"]);
        Assert.True(full.Width > full.Height * 1.6f - 1, $"the test's monitor is {full.Width} x {full.Height}, not wide");

        // The score card (its flat colour) sits at the top middle of the tall window and in the band left of the wide one's board.
        Assert.True(CardPixels(before, 0.3f, 0.7f, 0f, 0.2f) > 2000, "no score card at the top of the tall window");
        Assert.True(CardPixels(full, 0f, 0.3f, 0f, 1f) > 5000, "no score card left of the board in full screen");
        Assert.True(CardPixels(full, 0.35f, 0.65f, 0f, 1f) < 50, "a card of the UI stands over the board in full screen");
        Assert.True(CardPixels(full, 0.7f, 1f, 0f, 1f) > 2000, "the swipe lesson's card is not right of the board in full screen");

        // The board fills the height: down the middle column it reaches from near the top to near the foot.
        var background = full[0, 0];
        var (top, bottom) = (full.Height, -1);
        for (var row = 0; row < full.Height; row++)
        {
            var p = full[full.Width / 2, row];
            if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 24)
            {
                (top, bottom) = (Math.Min(top, row), Math.Max(bottom, row));
            }
        }

        Assert.True(bottom - top >= full.Height * 0.7f, $"the board spans rows {top}..{bottom} of {full.Height}");

        // Given back, the window shows the tall layout again, pixel for pixel but for the rows the swipe lesson's finger slides along.
        Assert.Equal((540, 960), (after.Width, after.Height));
        var changed = 0;
        for (var row = 0; row < after.Height; row++)
        {
            for (var column = 0; column < after.Width && (row < after.Height * 0.5f || row > after.Height * 0.6f); column++)
            {
                var (p, q) = (before[column, row], after[column, row]);
                changed += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24 ? 1 : 0;
            }
        }

        Assert.True(changed == 0, $"the window given back is laid out otherwise than before: {changed} pixels changed");
    }

    /// <summary>Pixels of the cards' flat colour in a box given in shares of the width and height (rows from the top).</summary>
    private static int CardPixels(PngImage image, float left, float right, float top, float bottom)
    {
        var count = 0;
        for (var row = (int)(top * image.Height); row < (int)(bottom * image.Height); row++)
        {
            for (var column = (int)(left * image.Width); column < (int)(right * image.Width); column++)
            {
                var p = image[column, row];
                count += Math.Abs(p.R - 0xFF) + Math.Abs(p.G - 0xFD) + Math.Abs(p.B - 0xF8) <= 3 ? 1 : 0;
            }
        }

        return count;
    }

    private static void AssertBackground(PngImage image, int x, int y, (byte R, byte G, byte B, byte A) background)
    {
        var p = image[x, y];
        // The differences of the three colour channels are added and alpha is left out. A pixel
        // off by 8 in each channel gives 24 and passes; one off by 25 in a single channel fails.
        var distance = Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B);
        Assert.True(distance <= 24, $"the board touches the edge at ({x}, {y})");
    }
}
