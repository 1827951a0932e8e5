/*
 * Checks how PositionConverter maps a world point to a position inside a UI rectangle, measured
 * from the rectangle's pivot. WorldToRectLocal starts from the pixel where the world camera shows
 * the point, RectToRectLocal from the pixel where the UI camera shows it. On a screen space canvas
 * the pixel distance is divided by the canvas scale; on a world space canvas the pixel becomes a
 * ray that has to meet the rectangle's plane.
 */
using System.Numerics;
using CommonKit.Infrastructure;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Tests.Common.Toolkit;

public sealed class PositionConverterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _worldCamera;

    public PositionConverterTests()
    {
        Screen.SetSize(540, 960);
        _worldCamera = CameraAt("world camera", new Vector3(0, 0, -10));
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 30f, -20f)]
    [InlineData(2f, 30f, -20f)]
    public void ScreenSpaceRectangleMeasuresFromItsPivotInReferencePixels(float scaleFactor, float dx, float dy)
    {
        var rect = ScreenRectangle(scaleFactor);
        var area = rect.ScreenRect;
        // The pivot's pixel is the lower left corner plus the size times the pivot. For the pivot
        // (0, 1) used here that is the top left corner.
        var pivot = new Vector2(area.X + (area.Width * rect.Pivot.X), area.Y + (area.Height * rect.Pivot.Y));
        // Depth 10 from the camera at z = -10 is the plane z = 0. The world point is chosen so
        // that the camera shows it exactly dx and dy pixels from the pivot.
        var world = _worldCamera.ScreenToWorldPoint(new Vector3(pivot.X + dx, pivot.Y + dy, 10f));
        // The UI camera stands far off at x = 50, so a result that depended on it for a screen
        // space canvas would miss the expected values.
        var converter = new PositionConverter(_worldCamera, CameraAt("ui camera", new Vector3(50, 0, 0)), rect);

        var local = converter.WorldToRectLocal(world);

        // At scale 2 an offset of 30 and -20 pixels becomes 15 and -10 units.
        Assert.Equal(dx / scaleFactor, local.X, 2);
        Assert.Equal(dy / scaleFactor, local.Y, 2);
    }

    [Fact]
    public void WorldSpaceRectangleIsReachedThroughTheUiCameraOrTheWorldCamera()
    {
        var rect = WorldRectangle(Vector3.Zero, Quaternion.Identity);
        var sideCamera = CameraAt("ui camera", new Vector3(0, 0, -20));
        var converter = new PositionConverter(_worldCamera, sideCamera, rect);
        var point = new Vector3(1, 2, 0);

        // The same camera projects the point and casts the ray back, so a point that lies on the
        // plane returns as itself. The world camera plays no part.
        AssertClose(new Vector2(1, 2), converter.RectToRectLocal(point));

        // The pixel that shows the point to the world camera shows a point twice as far out to a camera twice as far back.
        AssertClose(new Vector2(2, 4), converter.WorldToRectLocal(point));
    }

    [Fact]
    public void PointThatCannotReachThePlaneGivesZero()
    {
        // A quarter turn about y puts the plane at x = 0, which contains the camera at (0, 0,
        // -10). The ray towards (1, 2, 0) leaves that plane at once and never meets it ahead, so
        // the answer falls back to zero.
        var edgeOn = WorldRectangle(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var converter = new PositionConverter(_worldCamera, _worldCamera, edgeOn);

        Assert.Equal(Vector2.Zero, converter.RectToRectLocal(new Vector3(1, 2, 0)));
    }

    [Fact]
    public void DisposeDropsEveryReference()
    {
        var converter = new PositionConverter(_worldCamera, _worldCamera, ScreenRectangle(1f));

        converter.Dispose();

        Assert.False(converter.HoldsReferences);
    }

    private static Camera CameraAt(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    private static RectTransform ScreenRectangle(float scaleFactor)
    {
        var canvasObject = new SceneObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>();
        if (scaleFactor != 1f)
        {
            // Dividing the 540 by 960 screen by the factor gives the reference size: 270 by 480
            // makes the canvas scale 2.
            canvas.ReferenceResolution = new Vector2(540 / scaleFactor, 960 / scaleFactor);
        }

        var panel = new SceneObject("panel");
        panel.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        var rect = panel.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.25f, 0.75f), new Vector2(40, -30), new Vector2(200, 100));
        // A corner pivot lets the test tell a distance from the pivot apart from one measured from
        // the rectangle's centre or lower left corner.
        rect.Pivot = new Vector2(0f, 1f);
        return rect;
    }

    private static RectTransform WorldRectangle(Vector3 position, Quaternion rotation)
    {
        var canvasObject = new SceneObject("world canvas");
        canvasObject.Transform.Position = position;
        canvasObject.Transform.Rotation = rotation;
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        return canvasObject.AddComponent<RectTransform>();
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
