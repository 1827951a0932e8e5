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

    private static void AssertBackground(PngImage image, int x, int y, (byte R, byte G, byte B, byte A) background)
    {
        var p = image[x, y];
        var distance = Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B);
        Assert.True(distance <= 24, $"the board touches the edge at ({x}, {y})");
    }
}
