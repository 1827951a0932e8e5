/*
 * Checks a raycaster that turns a screen point into a physics ray and returns the hit as a value.
 * The constructor fixes the screen at 540 by 960 and hangs a camera 10 units above the origin,
 * looking straight down, so the point (270, 480) is the screen centre and its ray falls on the
 * origin. The tests place boxes under or beside that ray, then vary layer mask, far plane and
 * screen point.
 */
using System.Numerics;
using CommonKit.Infrastructure;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Physics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Tests.Common.Toolkit;

public sealed class ScreenPointRaycasterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// camera is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public ScreenPointRaycasterTests()
    {
        Screen.SetSize(540, 960);
        _camera = TopDownCamera();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HitsTheBoxUnderTheScreenPoint()
    {
        var box = Box("box", Vector3.Zero, layer: 0);

        var hit = new ScreenPointRaycaster(_camera, Layers.Everything).Raycast(new Vector2(270, 480));

        Assert.Same(box, hit.Collider);
        // The box is one unit high around the origin, so its top face lies at y = 0.5. Distance
        // counts from the near plane, 0.3 below the camera: 10 - 0.3 - 0.5 = 9.2.
        Assert.Equal(0.5f, hit.Point.Y, 4);
        Assert.Equal(10f - 0.3f - 0.5f, hit.Distance, 4);
    }

    [Fact]
    public void NothingInTheMaskedLayersGivesAnEmptyRecord()
    {
        // This box has the right layer but lies off the ray, and the next one lies on the ray in a
        // layer outside the mask, so each condition is tested by itself.
        Box("aside", new Vector3(3, 0, 0), layer: 0);
        Box("other layer", Vector3.Zero, layer: 2);

        var hit = new ScreenPointRaycaster(_camera, Layers.MaskOf(0)).Raycast(new Vector2(270, 480));

        Assert.Equal(default, hit);
    }

    [Fact]
    public void SkipsUnmaskedCollidersForTheNextOneWithinTheRayLength()
    {
        Box("top", Vector3.Zero, layer: 3);
        var lower = Box("lower", new Vector3(0, -2, 0), layer: 4);
        var raycaster = new ScreenPointRaycaster(_camera, Layers.MaskOf(4));

        Assert.Same(lower, raycaster.Raycast(new Vector2(270, 480)).Collider);

        // The lower box's top is at y = -1.5, 11.5 units below the camera and so beyond a far
        // plane of 11. The raycaster made earlier is used again, which shows that it reads the far
        // plane at each cast.
        _camera.FarClipPlane = 11f;
        Assert.Null(raycaster.Raycast(new Vector2(270, 480)).Collider);
    }

    [Fact]
    public void RaysRunParallelToTheViewAxisFromTheNearPlane()
    {
        // Through the right edge of the screen a perspective ray reaches x = 3.25 at the ground;
        // the parallel ray stays within a tenth of a unit of the axis.
        var underAxis = Box("under axis", new Vector3(0, 0, 0), layer: 0);
        // Only 0.15 wide on either side of the axis, so it is hit only if the ray stays close to
        // the axis.
        underAxis.Size = new Vector3(0.3f, 1, 0.3f);
        Box("under pixel", new Vector3(3.25f, 0, 0), layer: 1);

        var hit = new ScreenPointRaycaster(_camera, Layers.Everything).Raycast(new Vector2(540, 480));

        Assert.Same(underAxis, hit.Collider);
    }

    private static Camera TopDownCamera()
    {
        var o = new SceneObject("camera");
        o.Transform.Position = new Vector3(0, 10, 0);
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        return o.AddComponent<Camera>();
    }

    private static BoxCollider Box(string name, Vector3 position, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>();
    }
}
