/*
 * Checks the block palettes in two ways. The colour tests take label, body and top-face colours
 * from BlockPalette and measure them with the helpers at the end: ContrastRatio for text on a lit
 * face, Lab for perceived distance, and Simulate in front of Lab for colour-deficient sight. The
 * palette-switch tests build real blocks from BlockTemplate, change PlayerChoices.Palette on the
 * headless host and read mesh and label colours back. In those tests the order of create, switch,
 * destroy and step is the thing under test, so moving a line changes what is proved.
 */
using System.Numerics;
using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Content;

/// <summary>
/// Labels stay readable and levels stay apart in both palettes. Colours are compared as the window draws
/// them: the top face of a block's highest tier under the scene's light, with no highlight and with the
/// brightest highlight the view can put on it, quantised to the framebuffer's 8 bits.
/// </summary>
public sealed class BlockPaletteTests : IDisposable
{
    private static readonly PaletteKind[] Kinds = [PaletteKind.Standard, PaletteKind.ColourSafe];

    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    private static readonly (string Name, float[,] Matrix)[] Deficiencies =
    [
        ("protanopia", new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deuteranopia", new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritanopia", new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    ];

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a palette chosen in one
    /// test meets a fresh host in the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_label_keeps_a_contrast_of_at_least_4_5_against_its_lit_top_face_in_both_palettes()
    {
        BoardStage.AddLight(_host.World);
        var light = _host.World.FindFirst<DirectionalLight>()!;
        // Failures are gathered rather than asserted in the loop, so one run names every failing
        // palette, value and highlight together.
        var failures = new List<string>();
        foreach (var kind in Kinds)
        {
            for (var level = 0; level < BlockPalette.LevelCount; level++)
            {
                var label = BlockPalette.LabelColor(kind, level);
                foreach (var highlight in new[] { 0f, 1f })
                {
                    // The normal points straight up because the label is judged against the top
                    // face; the light comes from BoardStage, so a change to its lighting can fail
                    // this test with the palette untouched.
                    var face = FaceShading.Lit(BlockPalette.TopFaceColor(kind, level), Vector3.UnitY, light, highlight);
                    var ratio = ContrastRatio(label, face);
                    if (ratio < 4.5)
                    {
                        failures.Add($"{kind} {BlockPalette.Value(level)} (highlight {highlight}): {ratio:0.00}");
                    }
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    [Fact]
    public void Contrast_ratio_matches_the_known_extremes()
    {
        Assert.Equal(21.0, ContrastRatio(Color.Black, Color.White), 2);
        // A colour against itself gives 1, the lowest ratio possible, because the lighter
        // luminance is divided by the darker.
        Assert.Equal(1.0, ContrastRatio(Color.FromHex(0x777777), Color.FromHex(0x777777)), 3);

        // #767676 on white is the lightest grey that still passes 4.5 : 1.
        Assert.InRange(ContrastRatio(Color.FromHex(0x767676), Color.White), 4.5, 4.6);
    }

    [Theory]
    [InlineData(PaletteKind.Standard)]
    [InlineData(PaletteKind.ColourSafe)]
    public void Neighbouring_levels_differ_in_lightness(PaletteKind kind)
    {
        // The bound level + 1 keeps the pair inside the palette: the last comparison is between
        // the last two levels.
        for (var level = 0; level + 1 < BlockPalette.LevelCount; level++)
        {
            var a = Lab(BlockPalette.BodyColor(kind, level));
            var b = Lab(BlockPalette.BodyColor(kind, level + 1));
            // X holds L*, so a pair that differs in hue alone fails here however distinct it
            // looks.
            Assert.True(MathF.Abs(a.X - b.X) >= 25f, $"{kind}: {BlockPalette.Value(level)} and {BlockPalette.Value(level + 1)} are {MathF.Abs(a.X - b.X):0.0} apart in lightness");
        }
    }

    [Fact]
    public void The_colour_safe_palette_keeps_levels_apart_for_each_common_deficiency()
    {
        foreach (var (name, matrix) in Deficiencies)
        {
            var seen = new Vector3[BlockPalette.LevelCount];
            for (var level = 0; level < BlockPalette.LevelCount; level++)
            {
                seen[level] = Lab(Simulate(BlockPalette.BodyColor(PaletteKind.ColourSafe, level), matrix));
            }

            for (var a = 0; a < seen.Length; a++)
            {
                // Starting at a + 1 visits each pair once and never compares a level with itself.
                // With levels 0, 1 and 2, the pairs 0-1 and 1-2 need 30 while 0-2 needs 5.
                for (var b = a + 1; b < seen.Length; b++)
                {
                    // Merge partners sit side by side, so neighbours must be far apart; no two levels may look alike.
                    var needed = b == a + 1 ? 30f : 5f;
                    var distance = Vector3.Distance(seen[a], seen[b]);
                    Assert.True(distance >= needed, $"{name}: {BlockPalette.Value(a)} and {BlockPalette.Value(b)} are only {distance:0.0} apart");
                }
            }
        }
    }

    [Fact]
    public void Switching_the_palette_recolours_the_blocks_already_on_the_board()
    {
        var choices = _host.Context.GetSystem<PlayerChoices>();
        var template = BlockTemplate.Create(SceneLayers.Board);
        var block = template.Instantiate();
        block.Level = 7;
        var model = block.Models[7];
        // The filter is kept but SharedMesh is read again after each switch, so the checks hold
        // whether the mesh is replaced or recoloured in place.
        var filter = model.GetComponent<MeshFilter>()!;
        var label = model.GetComponentInChildren<Label>(includeInactive: true)!;
        Assert.Contains(BlockPalette.TopFaceColor(PaletteKind.Standard, 7), filter.SharedMesh!.Colors!);

        choices.Palette = PaletteKind.ColourSafe;

        Assert.Contains(BlockPalette.TopFaceColor(PaletteKind.ColourSafe, 7), filter.SharedMesh!.Colors!);
        // Finding a new colour would also succeed on a half-recoloured mesh; the old body colour
        // must be gone as well.
        Assert.DoesNotContain(BlockPalette.BodyColor(PaletteKind.Standard, 7), filter.SharedMesh.Colors!);
        Assert.Equal(BlockPalette.LabelColor(PaletteKind.ColourSafe, 7), label.Color);

        // A block made after the switch starts in the chosen palette; one switched back follows again.
        var later = template.Instantiate().Models[2].GetComponent<MeshFilter>()!;
        Assert.Contains(BlockPalette.BodyColor(PaletteKind.ColourSafe, 2), later.SharedMesh!.Colors!);
        choices.Palette = PaletteKind.Standard;
        Assert.Contains(BlockPalette.BodyColor(PaletteKind.Standard, 2), later.SharedMesh!.Colors!);
    }

    [Fact]
    public void A_destroyed_block_no_longer_listens_for_switches()
    {
        var block = BlockTemplate.Create(SceneLayers.Board).Instantiate();
        var label = block.Models[9].GetComponentInChildren<Label>(includeInactive: true)!;
        block.Destroy();
        // Gives the destruction a frame to take effect before the palette changes.
        _host.Step();

        _host.Context.GetSystem<PlayerChoices>().Palette = PaletteKind.ColourSafe;
        // The label reference outlives its block, so its unchanged Standard colour shows that the
        // switch did not reach it.
        Assert.Equal(BlockPalette.LabelColor(PaletteKind.Standard, 9), label.Color);
    }

    [Fact]
    public void A_block_made_from_the_models_of_a_block_gone_before_a_switch_wears_the_palette_chosen_now()
    {
        var choices = _host.Context.GetSystem<PlayerChoices>();
        var template = BlockTemplate.Create(SceneLayers.Board);
        var board = new SceneObject("Board");
        var first = template.Instantiate(board.Transform);
        var shelved = first.Models[4];
        // The first block is still alive here, so its models turn colour-safe. The switch back
        // comes after it is gone, which leaves the shelved model in colours that are out of date
        // when the next block takes it.
        choices.Palette = PaletteKind.ColourSafe;
        first.Destroy();
        _host.Step();
        choices.Palette = PaletteKind.Standard;

        var next = template.Instantiate(board.Transform);
        next.Level = 4;

        var model = next.Models[4];
        // Without this check a freshly built model would satisfy the colour assertions below and
        // the reuse case would go untested.
        Assert.Same(shelved, model);
        Assert.Contains(BlockPalette.BodyColor(PaletteKind.Standard, 4), model.GetComponent<MeshFilter>()!.SharedMesh!.Colors!);
        Assert.Equal(BlockPalette.LabelColor(PaletteKind.Standard, 4), model.GetComponentInChildren<Label>(includeInactive: true)!.Color);
    }

    /// <summary>WCAG 2 contrast ratio of two colours as 8-bit sRGB pixels.</summary>
    internal static double ContrastRatio(Color a, Color b)
    {
        var la = RelativeLuminance(a);
        var lb = RelativeLuminance(b);
        // The 0.05 on both sides keeps black from dividing by zero: black on white gives 1.05 /
        // 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double RelativeLuminance(Color c) =>
        (0.2126 * Linear(Quantise(c.R))) + (0.7152 * Linear(Quantise(c.G))) + (0.0722 * Linear(Quantise(c.B)));

    /// <summary>
    /// Clamping comes first because a lit channel may exceed 1. For example 0.5 becomes 127.5,
    /// rounds to 128 and returns as about 0.502.
    /// </summary>
    private static double Quantise(float channel) => Math.Round(Math.Clamp(channel, 0f, 1f) * 255.0) / 255.0;

    /// <summary>
    /// Undoes the sRGB transfer curve, as luminance, the deficiency matrices and the XYZ conversion
    /// all need linear light. Encode is the inverse.
    /// </summary>
    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Encode(double c)
    {
        // A matrix product can leave the displayable range: full green under protanopia gives a
        // red of 1.052583, which is cut to 1.
        c = Math.Clamp(c, 0.0, 1.0);
        return c <= 0.0031308 ? c * 12.92 : (1.055 * Math.Pow(c, 1 / 2.4)) - 0.055;
    }

    private static Color Simulate(Color c, float[,] m)
    {
        double[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var o = new float[3];
        for (var i = 0; i < 3; i++)
        {
            o[i] = (float)Encode((m[i, 0] * rgb[0]) + (m[i, 1] * rgb[1]) + (m[i, 2] * rgb[2]));
        }

        return new Color(o[0], o[1], o[2]);
    }

    /// <summary>CIE L*a*b* under D65.</summary>
    private static Vector3 Lab(Color c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        var y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        var z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        // X is lightness, Y is a* and Z is b*, so Vector3.Distance is the plain Euclidean colour
        // difference. White comes out near (100, 0, 0) and black at (0, 0, 0).
        return new Vector3((float)((116 * F(y)) - 16), (float)(500 * (F(x) - F(y))), (float)(200 * (F(y) - F(z))));
    }
}
