/*
 * Compares two renderings of one seeded sandbox: a screenshot taken by the real program, and
 * colours computed from the same scene built in a headless host. The test writes the palette into
 * the settings file, runs the program, then looks up each predicted pixel in the picture. Seed,
 * width and height are shared constants, because both sides must show the same blocks at the same
 * pixels.
 */
using System.Numerics;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Window.Tests;

/// <summary>
/// The window draws a block's top face in the colour the managed shading predicts, so the contrast test,
/// which works from that prediction, speaks of what the player sees.
/// </summary>
public sealed class PaletteWindowTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Seed = 7;

    [DisplayTheory]
    [InlineData("standard", PaletteKind.Standard)]
    [InlineData("colour-safe", PaletteKind.ColourSafe)]
    public void Top_faces_are_drawn_in_the_predicted_lit_colour_of_the_chosen_palette(string name, PaletteKind kind)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder["data"]);
        // The settings have to be in the data folder before the program starts, since the palette
        // is passed to it in no other way.
        File.WriteAllText(Path.Combine(folder["data"], "settings.json"), $"{{ \"palette\": \"{name}\" }}");
        var shot = folder["board.png"];
        var result = DesktopProgram.Run(
        [
            "sandbox", "--seed", $"{Seed}", "--width", $"{Width}", "--height", $"{Height}", "--no-msaa",
            "--data-dir", folder["data"], "--screenshot", $"30:{shot}", "--exit-after", "32",
        ]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        var image = PngImage.Load(shot);

        var checkedFaces = 0;
        foreach (var (pixel, expected, what) in PredictedFrontRow(kind))
        {
            var (r, g, b, _) = image[pixel.X, pixel.Y];
            // The error is the worst single channel, not a sum: drawn (100, 50, 20) against
            // predicted (102, 50, 17) gives 3, which still passes.
            var error = Math.Max(Math.Abs(r - expected.R), Math.Max(Math.Abs(g - expected.G), Math.Abs(b - expected.B)));
            Assert.True(error <= 3, $"{what}: drawn ({r}, {g}, {b}), predicted ({expected.R}, {expected.G}, {expected.B})");
            checkedFaces++;
        }

        // Without a minimum, a front row with no usable block would pass with nothing compared.
        Assert.True(checkedFaces >= 3, $"only {checkedFaces} front-row blocks to check");
    }

    /// <summary>The front row's blocks of the seeded sandbox, built headless: a point on each top face and its predicted pixel.</summary>
    private static List<((int X, int Y) Pixel, (int R, int G, int B) Colour, string What)> PredictedFrontRow(PaletteKind kind)
    {
        Screen.SetSize(Width, Height);
        using var host = new HeadlessHost();
        host.World.LoadScene(new SandboxScene(new GameStartOptions { Seed = Seed }));
        host.Step(2);
        var camera = host.World.FindFirst<Camera>()!;
        var light = host.World.FindFirst<DirectionalLight>()!;
        var board = host.World.FindFirst<PuzzleView>()!;
        var faces = new List<((int, int), (int, int, int), string)>();
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            var level = board.Model.LevelAt(x, 0);
            // A negative level has no face to predict, and blocks with more than one tier are left
            // out.
            if (level < 0 || BlockPalette.TierCount(level) > 1)
            {
                continue;
            }

            // Off the centre, where the label sits, towards the back-right corner of the flat top.
            var halfFlat = BlockPalette.TierCount(level) == 0 ? 0.33f : 0.26f;
            // With a half-width of 0.33 the point lies 0.198 from the block's centre on both axes,
            // so column 2 is sampled at x 2.198, z 0.198.
            var point = board.Transform.TransformPoint(new Vector3(x + (0.6f * halfFlat), BlockTemplate.TopOf(level), 0.6f * halfFlat));
            var toEye = Vector3.Normalize(camera.Transform.Position - point);
            var toLight = -Vector3.Normalize(light.Direction);
            // The face points straight up, so the Y of the normalised half vector is its cosine
            // with the normal. The power makes the highlight narrow: a cosine of 0.95 leaves about
            // 0.13.
            var highlight = MathF.Pow(MathF.Max(Vector3.Normalize(toEye + toLight).Y, 0f), 40f);
            var lit = FaceShading.Lit(BlockPalette.TopFaceColor(kind, level), Vector3.UnitY, light, highlight);
            // Screen Y grows upwards while picture rows count from the top, so the row is flipped
            // below: Y 0 becomes row 959.
            var screen = camera.WorldToScreenPoint(point);
            faces.Add((
                ((int)MathF.Round(screen.X), Height - 1 - (int)MathF.Round(screen.Y)),
                (Byte(lit.R), Byte(lit.G), Byte(lit.B)),
                $"{kind} {BlockPalette.Value(level)} at column {x}"));
        }

        return faces;
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
