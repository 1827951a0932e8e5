/*
 * Pins down the camera's projection conventions and its selection rules. Screen points are in
 * pixels with Y growing upwards, and their Z is the depth along the viewing axis in world units.
 * CreateCamera places a camera in the host's world and the tests compare projected points with
 * values worked out by hand. The screen size is shared static state that feeds the aspect ratio,
 * so it is set before and restored after a test.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CameraTests()
    {
        // The expected pixels rest on this size: the centre is (270, 480) and the top edge is 960.
        Screen.SetSize(540, 960);
    }

    public void Dispose()
    {
        // One test changes the size to 1600 by 900, and the static value would otherwise carry
        // over into later tests.
        Screen.SetSize(540, 960);
        _host.Dispose();
    }

    /// <summary>
    /// Position, target and vertical field of view: straight ahead along Z, tilted down at the
    /// board, and an oblique view with a wide angle.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { Vector3.Zero, new Vector3(0, 0, 1), 60f },
        { new Vector3(2.5f, 12f, -6f), new Vector3(2.5f, 0f, 4.5f), 40f },
        { new Vector3(-3f, 1f, 7f), new Vector3(4f, -2f, -1f), 90f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_on_the_camera_axis_lands_at_the_screen_centre_at_its_distance(Vector3 position, Vector3 target, float fieldOfView)
    {
        var camera = CreateCamera(position, target, fieldOfView);
        // Normalised so that the factor 7 below is a true distance, which must come back as the
        // screen point's Z.
        var along = Vector3.Normalize(target - position);

        var screen = camera.WorldToScreenPoint(position + (along * 7f));

        Assert.Equal(270f, screen.X, 2);
        Assert.Equal(480f, screen.Y, 2);
        Assert.Equal(7f, screen.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_go_back_to_the_world_points_they_came_from(Vector3 position, Vector3 target, float fieldOfView)
    {
        var camera = CreateCamera(position, target, fieldOfView);
        // Two opposite corners and two inner points, at depths from 0.5 to 20. Z has to be a real
        // depth, because at depth 0 all pixels would fall on the camera position.
        Vector3[] pixels = [new(0, 0, 1), new(539, 959, 3.5f), new(100, 700, 20f), new(270, 10, 0.5f)];

        foreach (var pixel in pixels)
        {
            var back = camera.WorldToScreenPoint(camera.ScreenToWorldPoint(pixel));
            Assert.Equal(pixel.X, back.X, 2);
            Assert.Equal(pixel.Y, back.Y, 2);
            Assert.Equal(pixel.Z, back.Z, 3);
        }
    }

    [Fact]
    public void Field_of_view_is_vertical_and_the_width_follows_the_screen_aspect()
    {
        var camera = CreateCamera(Vector3.Zero, Vector3.UnitZ, 60f);
        // Half the visible height at distance 10 with 60 degrees vertically: 10 * tan(30°) ≈ 5.77.
        // A point that high must land on the top edge.
        var halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);

        var top = camera.WorldToScreenPoint(new Vector3(0, halfHeight, 10));
        Assert.Equal(960f, top.Y, 1);

        // Resized after the camera was made, so the projection has to read the current size. The
        // half width becomes 5.77 * 1600 / 900 ≈ 10.26, while the vertical angle stays the same.
        Screen.SetSize(1600, 900);
        var right = camera.WorldToScreenPoint(new Vector3(halfHeight * 1600f / 900f, 0, 10));
        var left = camera.WorldToScreenPoint(new Vector3(-halfHeight * 1600f / 900f, 0, 10));
        Assert.Equal(1600f, right.X, 1);
        Assert.Equal(0f, left.X, 1);
    }

    [Fact]
    public void The_game_camera_sees_the_board_with_x_to_the_right_and_z_upwards()
    {
        var camera = CreateCamera(new Vector3(2.5f, 12f, -6f), new Vector3(2.5f, 0f, 4.5f), 50f);

        // Checked row by row, since perspective changes the scale with z but must not flip left
        // and right.
        for (var z = 0; z < 10; z++)
        {
            Assert.True(camera.WorldToScreenPoint(new Vector3(5, 0, z)).X > camera.WorldToScreenPoint(new Vector3(0, 0, z)).X, $"row z = {z}");
        }

        for (var x = 0; x < 6; x++)
        {
            var near = camera.WorldToScreenPoint(new Vector3(x, 0, 0));
            var far = camera.WorldToScreenPoint(new Vector3(x, 0, 9));
            Assert.True(far.Y > near.Y, $"column x = {x}");
            Assert.True(far.Z > near.Z, $"column x = {x}: the far row is deeper");
        }

        // A higher block top sits higher on the screen than its base.
        Assert.True(camera.WorldToScreenPoint(new Vector3(2, 1, 4)).Y > camera.WorldToScreenPoint(new Vector3(2, 0, 4)).Y);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(12.5f)]
    public void Pixels_per_unit_match_the_projected_height_of_a_unit_upright_at_that_depth(float depth)
    {
        // The camera looks level along +Z, so both points have the same depth and their pixel
        // distance is the scale itself. At depth 3 that is 960 / (2 * 3 * tan(25°)) ≈ 343 pixels.
        var camera = CreateCamera(new Vector3(1, 2, 3), new Vector3(1, 2, 10), 50f);

        var bottom = camera.WorldToScreenPoint(new Vector3(1, 2, 3 + depth));
        var top = camera.WorldToScreenPoint(new Vector3(1, 3, 3 + depth));

        Assert.Equal(top.Y - bottom.Y, camera.PixelsPerUnitAt(depth), 2);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var camera = CreateCamera(new Vector3(2.5f, 12f, -6f), new Vector3(2.5f, 0f, 4.5f), 50f);

        // The offset from the camera is (0, 8, -6) and the view direction runs along (0, -12,
        // 10.5), which gives a depth of about -10.
        Assert.True(camera.WorldToScreenPoint(new Vector3(2.5f, 20f, -12f)).Z < 0f);
    }

    [Fact]
    public void A_screen_ray_passes_through_the_world_points_under_its_pixel()
    {
        var camera = CreateCamera(new Vector3(2.5f, 12f, -6f), new Vector3(2.5f, 0f, 4.5f), 50f);
        var cell = new Vector3(4f, 0f, 7f);
        var pixel = camera.WorldToScreenPoint(cell);

        var ray = camera.ScreenPointToRay(pixel);

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Projects the cell onto the ray to find the nearest ray point. This works only with a
        // unit direction, and a positive t means the cell lies ahead of the origin.
        var t = Vector3.Dot(cell - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(t), cell) < 1e-3f);
        Assert.True(t > 0f);
    }

    [Fact]
    public void A_camera_draws_exactly_the_layers_in_its_culling_mask()
    {
        var camera = CreateCamera(Vector3.Zero, Vector3.UnitZ, 60f);
        camera.CullingMask = Layers.MaskOf(3) | Layers.MaskOf(Layers.UI);

        // Goes through all 32 layers, so a mask that lets a neighbouring layer through fails too.
        for (var layer = 0; layer < 32; layer++)
        {
            Assert.Equal(layer is 3 or Layers.UI, camera.DrawsLayer(layer));
        }

        camera.CullingMask = Layers.Everything;
        Assert.True(camera.DrawsLayer(31));
        camera.CullingMask = 0;
        Assert.False(camera.DrawsLayer(0));
    }

    [Fact]
    public void Main_is_the_active_enabled_camera_tagged_as_main()
    {
        // Earlier in the scene than the one that counts: inactive, and untagged.
        var parent = new SceneObject(_host.World, "Rig");
        var inactive = CreateCamera(Vector3.Zero, Vector3.UnitZ, 60f);
        inactive.SceneObject.Tag = Camera.MainCameraTag;
        // The tagged camera is hidden through its parent, so its own active flag is not enough to
        // decide whether it counts.
        inactive.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        CreateCamera(Vector3.Zero, Vector3.UnitZ, 60f);
        var tagged = CreateCamera(Vector3.Zero, Vector3.UnitZ, 60f);
        tagged.SceneObject.Tag = Camera.MainCameraTag;

        Assert.Same(tagged, Camera.Main);

        // The inactive tagged camera and the untagged one are still there, and neither may step in
        // as a fallback.
        tagged.Enabled = false;
        Assert.Null(Camera.Main);
    }

    private Camera CreateCamera(Vector3 position, Vector3 target, float fieldOfView)
    {
        var sceneObject = new SceneObject(_host.World, "Camera");
        var camera = sceneObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        // The position comes first because LookAt derives the rotation from where the object
        // stands at that moment.
        sceneObject.Transform.Position = position;
        sceneObject.Transform.LookAt(target);
        return camera;
    }
}
