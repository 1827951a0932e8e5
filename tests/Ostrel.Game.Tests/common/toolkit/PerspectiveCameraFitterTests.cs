/*
 * Checks how the camera fitter widens the field of view or moves the camera back until its
 * locators project into the allowed part of the screen, and what it hands on to sub cameras. Each
 * test builds cameras, locators and a fitter in a headless world through the helpers at the end,
 * steps the host once so that the fit happens, and compares the result with an angle or distance
 * worked out by hand. Screen size, log sinks and layer names are shared by the whole process, so
 * they are set here and put back afterwards.
 */
using System.Numerics;
using CommonKit.Presentation;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Tests.Common.Toolkit;

// One test renames a layer, a project setting every run reads (the game scene's fitter looks up "Empty").
[Collection(ProcessWideState.Name)]
public sealed class PerspectiveCameraFitterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();

    public PerspectiveCameraFitterTests()
    {
        // A square screen makes the horizontal and vertical fields of view equal; tests that need
        // another shape set it before they build the camera.
        Screen.SetSize(1000, 1000);
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Screen.SetSize(540, 960);
        _host.Dispose();
    }

    [Fact]
    public void The_target_area_leaves_out_the_top_band_scaled_like_a_1920_high_canvas()
    {
        Screen.SetSize(1080, 2400);
        var camera = CreateCamera(Vector3.Zero, 60f);

        var fitter = AddFitter(camera, PerspectiveCameraFitter.FitMethod.FieldOfView, [], uiTopOffset: 192f);
        _host.Step();

        // The band is 192 x 2400 / 1920 = 240 pixels, which leaves 2160 of the 2400, measured from
        // the bottom.
        Assert.Equal(new ScreenRect(0, 0, 1080, 2160), fitter.ScreenRect);
    }

    [Fact]
    public void Widening_stops_within_one_step_of_the_tightest_fit_and_sub_cameras_follow()
    {
        var camera = CreateCamera(Vector3.Zero, 30f);
        var sub = CreateCamera(new Vector3(3, 0, 0), 45f);

        // Half the height at depth 10 must reach 5: a field of view of 2 atan(0.5) = 53.13 degrees.
        AddFitter(camera, PerspectiveCameraFitter.FitMethod.FieldOfView, [Locator(0, 5, 10)], [sub]);
        _host.Step();

        // The fit is reached in steps, so the result may pass the exact angle a little but must
        // not fall short of it.
        Assert.InRange(camera.FieldOfView, 53.13f, 53.24f);
        Assert.Equal(camera.FieldOfView, sub.FieldOfView);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void The_top_band_makes_the_camera_widen_further()
    {
        var camera = CreateCamera(Vector3.Zero, 30f);

        // 480 of 1920 reference units: the locator must project into the lower three quarters, so
        // half of the view's height at depth 10 must reach 2 x 5.
        AddFitter(camera, PerspectiveCameraFitter.FitMethod.FieldOfView, [Locator(0, 5, 10)], uiTopOffset: 480f);
        _host.Step();

        // The area's top edge is at 750 of 1000 pixels, 250 above the middle where the full half
        // is 500. The half height must thus be 10 at depth 10, whose angle is 2 atan(1) = 90
        // degrees.
        Assert.InRange(camera.FieldOfView, 90f, 90.11f);
    }

    [Fact]
    public void Moving_back_steps_the_local_z_and_sub_cameras_take_only_the_z()
    {
        var camera = CreateCamera(Vector3.Zero, 60f);
        var sub = CreateCamera(new Vector3(4, 2, 1), 60f);

        // Depth must reach 6 / tan(30) = 10.392 in front of a locator at z = 5.
        AddFitter(camera, PerspectiveCameraFitter.FitMethod.CameraPositionZ, [Locator(0, 6, 5)], [sub]);
        _host.Step();

        // The exact place is 5 - 10.392 = -5.392, and the last step may carry the camera up to
        // about a tenth further back.
        Assert.InRange(camera.Transform.LocalPosition.Z, -5.50f, -5.39f);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(new Vector3(4, 2, camera.Transform.LocalPosition.Z), sub.Transform.LocalPosition);
    }

    /// <summary>
    /// The first two rows reach the same angle from below and from above, so a wide window also
    /// narrows the view. The last two are not wide enough (1.1 and 0.5 against 1.15) and keep their
    /// 100 degrees, which already frame the locator.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 30f, 64.01f)]
    [InlineData(2000, 1000, 90f, 64.01f)]
    [InlineData(1100, 1000, 100f, 100f)]
    [InlineData(1000, 2000, 100f, 100f)]
    public void A_wide_window_fits_the_field_of_view_both_ways_to_fill_the_height_less_the_margin(int width, int height, float start, float expected)
    {
        Screen.SetSize(width, height);
        var camera = CreateCamera(Vector3.Zero, start);
        var sub = CreateCamera(Vector3.Zero, 20f);

        // A tenth of the height kept at the top and at the foot, and the top band ignored: the locator at
        // half-height 5 and depth 10 must reach 400 pixels above the middle, so tan(fov / 2) = 0.625.
        var fitter = AddFitter(camera, PerspectiveCameraFitter.FitMethod.FieldOfView, [Locator(0, 5, 10)], [sub], uiTopOffset: 480f);
        // Set after the fitter was built but before the step, which is soon enough because the fit
        // takes place in the step.
        fitter.WideMargin = 0.1f;
        fitter.WideAspect = 1.15f;
        _host.Step();

        Assert.InRange(camera.FieldOfView, expected - 0.02f, expected + 0.02f);
        Assert.Equal(camera.FieldOfView, sub.FieldOfView);
        // 2000 exceeds 1000 x 1.15 = 1150, while 1100 does not, and 1000 is far below 2300.
        Assert.Equal(width > height * 1.15f, fitter.FilledHeight);
    }

    [Theory]
    [InlineData(PerspectiveCameraFitter.FitMethod.FieldOfView)]
    [InlineData(PerspectiveCameraFitter.FitMethod.CameraPositionZ)]
    public void A_camera_that_already_frames_everything_is_never_tightened(PerspectiveCameraFitter.FitMethod method)
    {
        var camera = CreateCamera(new Vector3(0, 0, -2), 90f);
        var sub = CreateCamera(new Vector3(1, 1, 7), 20f);

        AddFitter(camera, method, [Locator(0, 0, 10), Locator(1, 1, 10)], [sub]);
        _host.Step();

        Assert.Equal(90f, camera.FieldOfView);
        Assert.Equal(new Vector3(0, 0, -2), camera.Transform.LocalPosition);
        // Sub cameras take only the value the method works on: the angle or the z. The other keeps
        // its start value, 7 for the z or 20 for the angle, and the value is passed on even when
        // the main camera did not change.
        Assert.Equal(method == PerspectiveCameraFitter.FitMethod.FieldOfView ? 90f : 20f, sub.FieldOfView);
        Assert.Equal(method == PerspectiveCameraFitter.FitMethod.FieldOfView ? 7f : -2f, sub.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Without_locators_the_camera_stays_and_sub_cameras_still_take_its_values()
    {
        var camera = CreateCamera(new Vector3(0, 3, -8), 42f);
        var sub = CreateCamera(Vector3.Zero, 70f);

        AddFitter(camera, PerspectiveCameraFitter.FitMethod.FieldOfView, [], [sub]);
        _host.Step();

        Assert.Equal(42f, camera.FieldOfView);
        Assert.Equal(42f, sub.FieldOfView);
    }

    /// <summary>
    /// The rectangle holds its left and bottom edges but not its right and top ones: 0 is inside,
    /// 1000 and 500 are not. The last row lies in the middle of the screen and fails on its
    /// negative depth alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(999.9f, 499.9f, 1f, true)]
    [InlineData(1000f, 10f, 1f, false)]
    [InlineData(10f, 500f, 1f, false)]
    [InlineData(-0.01f, 10f, 1f, false)]
    [InlineData(10f, -0.01f, 1f, false)]
    [InlineData(500f, 250f, -3f, false)]
    public void A_locator_on_the_right_or_top_edge_or_behind_the_camera_is_outside(float x, float y, float depth, bool inside)
    {
        Assert.Equal(inside, PerspectiveCameraFitter.IsInside(new Vector3(x, y, depth), new ScreenRect(0, 0, 1000, 500)));
    }

    [Fact]
    public void A_locator_behind_the_camera_ends_the_widening_at_the_bound_with_one_log_line()
    {
        var camera = CreateCamera(Vector3.Zero, 60f);

        AddFitter(camera, PerspectiveCameraFitter.FitMethod.FieldOfView, [Locator(0, 0, 10), Locator(0, 0, -5, "Behind")]);
        _host.Step();

        // No angle can show a point behind the camera, so the widening has to stop at a limit just
        // under 180 degrees.
        Assert.InRange(camera.FieldOfView, 178.9f, 179f);
        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains("Behind", entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_locator_behind_the_camera_ends_the_move_back_after_the_step_bound()
    {
        // Looking along +x while stepping along z: a locator behind it never comes into view.
        var camera = CreateCamera(Vector3.Zero, 60f);
        // Moving along z leaves the locator's depth along +x at -5 however far the camera goes, so
        // only the bound on the steps ends the loop, about 180 units back.
        camera.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        AddFitter(camera, PerspectiveCameraFitter.FitMethod.CameraPositionZ, [Locator(-5, 0, 0, "Behind")]);
        _host.Step();

        Assert.InRange(camera.Transform.LocalPosition.Z, -180.5f, -179.5f);
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void The_camera_draws_only_the_empty_layer_until_fitted_and_then_its_own_mask_again()
    {
        // The layer's name is borrowed and restored in the finally block, so a failed assertion
        // does not leave it changed for other tests.
        var index = 9;
        var previous = Layers.LayerToName(index);
        Layers.Define(index, "Empty");
        try
        {
            var camera = CreateCamera(Vector3.Zero, 60f);
            camera.CullingMask = Layers.MaskOf(0) | Layers.MaskOf(4);

            AddFitter(camera, PerspectiveCameraFitter.FitMethod.FieldOfView, [Locator(0, 0, 10)]);
            // Must be checked before the step: the hiding mask is in place as soon as AddFitter
            // returns, and the step brings the camera's own mask back.
            Assert.Equal(1 << index, camera.CullingMask);

            _host.Step();
            Assert.Equal(Layers.MaskOf(0) | Layers.MaskOf(4), camera.CullingMask);

            // With no layer named "Empty" the hidden mask is the bit of layer 31.
            Layers.Define(index, "NotEmpty");
            var other = CreateCamera(Vector3.Zero, 60f);
            AddFitter(other, PerspectiveCameraFitter.FitMethod.FieldOfView, []);
            // Bit 31 is the sign bit of an int, so the mask of that layer alone equals
            // int.MinValue.
            Assert.Equal(int.MinValue, other.CullingMask);
        }
        finally
        {
            Layers.Define(index, previous!);
        }
    }

    private PerspectiveCameraFitter AddFitter(
        Camera camera,
        PerspectiveCameraFitter.FitMethod method,
        Transform[] locators,
        Camera[]? subCameras = null,
        float uiTopOffset = 0f)
    {
        var sceneObject = new SceneObject(_host.World, "Fitter");
        // Configure runs inside the build scope, and the return closes the scope, so a caller gets
        // a fitter that was configured before its build ended but has not been stepped.
        using (_host.World.BeginBuild())
        {
            var fitter = sceneObject.AddComponent<PerspectiveCameraFitter>();
            fitter.Configure(camera, method, locators, subCameras, uiTopOffset);
            return fitter;
        }
    }

    private Camera CreateCamera(Vector3 position, float fieldOfView)
    {
        var sceneObject = new SceneObject(_host.World, "Camera");
        sceneObject.Transform.LocalPosition = position;
        var camera = sceneObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>
    /// The name matters only where a test looks for it in the warning about a locator that cannot
    /// be framed.
    /// </summary>
    private Transform Locator(float x, float y, float z, string name = "Locator")
    {
        var sceneObject = new SceneObject(_host.World, name);
        sceneObject.Transform.Position = new Vector3(x, y, z);
        return sceneObject.Transform;
    }
}
