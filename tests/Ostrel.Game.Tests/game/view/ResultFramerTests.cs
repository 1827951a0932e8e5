/*
 * Checks that on the result screen the world camera keeps the remaining blocks between the RETRY
 * button and the result dialog, at several window shapes and while it orbits. A test plays or
 * forces the game to its end and waits out the camera blend, then Band gives the free vertical
 * strip and BlockCorners the world points to project into it. Both are measured from the live
 * scene, so they have to be read after the layout and the result state have settled.
 */
using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Game.Flow;

namespace Ostrel.Game.Tests.Game.View;

public sealed class ResultFramerTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Window shapes, each with the few blocks a played game leaves and with a full board.</summary>
    public static TheoryData<int, int, bool> Shapes()
    {
        // Five window shapes, each with a sparse and a full board, make ten cases.
        var shapes = new TheoryData<int, int, bool>();
        foreach (var (width, height) in new[] { (540, 960), (400, 900), (1080, 1080), (1280, 720), (1920, 1080) })
        {
            shapes.Add(width, height, false);
            shapes.Add(width, height, true);
        }

        return shapes;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_remaining_block_stays_between_the_dialog_and_retry_through_a_whole_orbit(int width, int height, bool fullBoard)
    {
        Screen.SetSize(width, height);
        _game.Host.Step(2);
        _game.Click("Start");
        if (fullBoard)
        {
            // The forced finish is issued only once the puzzle waits for input, with a limit of 60
            // frames so that a stuck start fails instead of hanging. It leaves all 60 blocks on
            // the board.
            _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
            _game.Puzzle.DebugFinishState();
            _game.Host.Step();
            Assert.Equal("_resultState", _game.State);
            Assert.Equal(60, _game.Host.World.FindAll<Block>().Count);
        }
        else
        {
            _game.PlayToTheEnd();
        }

        // Past the blend, then one full turn of the orbit and a little more.
        _game.Host.RunSeconds(2f);
        var (bottom, top) = Band();
        // A minimum height for the strip itself, 144 px in a window 960 high; the containment
        // checks below say nothing about how much room is left.
        Assert.True(top - bottom > height * 0.15f, $"the band is only {top - bottom} px high");

        // RETRY itself stays where the thumb finds it: centred, whole, in the bottom quarter of the window.
        var retry = _game.Ui("Retry").GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(retry.Center.X, (width / 2f) - 1f, (width / 2f) + 1f);
        Assert.True(retry.Y >= 0f && retry.YMax <= height * 0.25f, $"RETRY spans y {retry.Y:F0}..{retry.YMax:F0} of {height}");
        var highest = float.MinValue;
        var lowest = float.MaxValue;
        // 168 samples, ten frames apart, make 1680 frames, or 28 seconds at 60 frames a second.
        for (var step = 0; step < 28 * 6; step++)
        {
            _game.Host.Step(10);
            foreach (var corner in BlockCorners())
            {
                var p = _game.Cameras.WorldCamera.WorldToScreenPoint(corner);
                Assert.True(p.Z > 0f, $"{corner} is behind the camera");
                Assert.True(p.X >= 0f && p.X <= width && p.Y >= bottom && p.Y <= top, $"{corner} at ({p.X:F0}, {p.Y:F0}) is outside x 0..{width}, y {bottom:F0}..{top:F0} after {step * 10} frames of orbit");
                // The extremes are gathered over the whole orbit, not per frame, and feed the fill
                // check after the loop.
                highest = MathF.Max(highest, p.Y);
                lowest = MathF.Min(lowest, p.Y);
            }
        }

        // The blocks fill the band rather than shrinking to a speck in it.
        Assert.True(highest - lowest > (top - bottom) * 0.6f, $"the blocks span only {highest - lowest:F0} of {top - bottom:F0} px");
    }

    [Fact]
    public void A_window_that_changes_shape_during_the_result_frames_the_blocks_again()
    {
        _game.Click("Start");
        _game.PlayToTheEnd();
        _game.Host.RunSeconds(3f);

        Screen.SetSize(1280, 720);
        // Two frames are all the framing gets to respond to the new shape; there is no second
        // blend to wait for.
        _game.Host.Step(2);

        var (bottom, top) = Band();
        foreach (var corner in BlockCorners())
        {
            var p = _game.Cameras.WorldCamera.WorldToScreenPoint(corner);
            Assert.True(p.X >= 0f && p.X <= 1280 && p.Y >= bottom && p.Y <= top, $"{corner} at ({p.X:F0}, {p.Y:F0}) is outside the band {bottom:F0}..{top:F0}");
        }
    }

    /// <summary>
    /// Screen y grows upwards, so the strip runs from RETRY's upper edge (YMax) to the dialog's
    /// lower edge (Y).
    /// </summary>
    private (float Bottom, float Top) Band() =>
        (_game.Ui("Retry").GetComponent<RectTransform>()!.ScreenRect.YMax, _game.Ui("ResultDialog").GetComponent<RectTransform>()!.ScreenRect.Y);

    /// <summary>The corners of the shown model of every block on the board, in world space.</summary>
    private List<Vector3> BlockCorners()
    {
        var corners = new List<Vector3>();
        foreach (var block in _game.Host.World.FindAll<Block>())
        {
            foreach (var model in block.Models)
            {
                // Models that are hidden or carry no mesh are not drawn, so their corners must not
                // count.
                if (!model.ActiveInHierarchy || model.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh)
                {
                    continue;
                }

                var (min, max) = (mesh.Bounds.Min, mesh.Bounds.Max);
                for (var i = 0; i < 8; i++)
                {
                    // The three low bits of i choose min or max for x, y and z. For i = 5, binary
                    // 101, that gives max x, min y, max z; 0 to 7 covers all eight corners.
                    var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                    corners.Add(Vector3.Transform(local, model.Transform.LocalToWorldMatrix));
                }
            }
        }

        // With no corners the callers' loops would check nothing and pass, so an empty result
        // fails here.
        Assert.NotEmpty(corners);
        return corners;
    }
}
