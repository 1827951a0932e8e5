/*
 * Runs the sandbox scene for ten frames in a 300 by 500 window and checks what the run leaves
 * behind. Screenshots are asked for at two frames the run reaches and one it does not. The exit
 * code, standard error, picture files and log must then agree on the size, the frames and the
 * ending.
 */
namespace Ostrel.Window.Tests;

/// <summary>The window host as the program drives it: window size, frame count, screenshots, exit.</summary>
public sealed class WindowHostTests
{
    [DisplayFact]
    public void Screenshots_are_taken_at_their_frames_at_the_window_size_and_the_run_ends_cleanly()
    {
        using var folder = new TempFolder();
        var early = folder["shots/early.png"];
        var late = folder["late.png"];
        var never = folder["never.png"];

        // Frames 3 and 8 come before the exit at 10; frame 50 never does, so its picture must end
        // in a warning and no file.
        var result = DesktopProgram.Run(
        [
            "sandbox", "--width", "300", "--height", "500", "--no-msaa", "--data-dir", folder["data"],
            "--screenshot", $"3:{early}", "--screenshot", $"8:{late}", "--screenshot", $"50:{never}", "--exit-after", "10",
        ]);

        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Contains($"screenshot frame 3: {early}", result.ErrorLines);
        Assert.Contains($"screenshot frame 8: {late}", result.ErrorLines);
        Assert.Contains("Ostrel: closed after frame 10", result.ErrorLines);
        Assert.Contains(result.ErrorLines, l => l.StartsWith("[Warning] screenshot of frame 50 not taken", StringComparison.Ordinal));
        Assert.False(File.Exists(never));

        foreach (var path in new[] { early, late })
        {
            var image = PngImage.Load(path);
            Assert.Equal((300, 500), (image.Width, image.Height));

            // The calm background the frame is cleared to, opaque.
            var background = Ostrel.Content.BoardStage.Background;
            // The top-left corner stands for the background, so nothing in the scene may be drawn
            // over that pixel.
            var (r, g, b, a) = image[0, 0];
            Assert.Equal((Byte(background.R), Byte(background.G), Byte(background.B), 0xFF), (r, g, b, a));
        }

        var log = File.ReadAllText(Path.Combine(folder["data"], "ostrel.log"));
        Assert.Contains("Ostrel: scene sandbox, window asked 300x500, msaa off", log, StringComparison.Ordinal);
        Assert.Contains("window: granted 300x500", log, StringComparison.Ordinal);
        Assert.Contains("Ostrel: closed after frame 10", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Scales a 0 to 1 channel to 0 to 255 by rounding, not truncating: 0.5 gives 127.5 and then
    /// 128. Nothing is clamped, so a channel above 1 would give more than 255.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(channel * 255f);
}
