/*
 * Drives a Draggable piece in a headless host with simulated mouse and touch input, under a main
 * camera tilted 70 degrees down. Each test sets a pointer event and then steps the host, since the
 * piece reacts only when a frame runs. The drag must move the piece in X and Z while its height
 * stays at 1.
 */
using System.Numerics;
using CommonKit.Presentation;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Physics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Tests.Common.Toolkit;

public sealed class DraggableTests : IDisposable
{
    private static readonly Vector2 Centre = new(270, 480);
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly Transform _piece;

    public DraggableTests()
    {
        Screen.SetSize(540, 960);
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 10, -2);
        cameraObject.Transform.EulerAngles = new Vector3(70, 0, 0);
        _camera = cameraObject.AddComponent<Camera>();

        var piece = new SceneObject("piece");
        piece.AddComponent<BoxCollider>();
        piece.AddComponent<Draggable>();
        _piece = piece.Transform;
        // At depth 9 the central ray is at about y = 10 - 9 sin 70 = 1.54. Forcing the height to 1
        // shifts the piece slightly off the screen centre, so the tests project its position again
        // to find where to press.
        _piece.Position = _camera.ScreenToWorldPoint(new Vector3(Centre.X, Centre.Y, 9f)) with { Y = 1f };
        _host.Step();
    }

    private static InputDevices Devices => InputDevices.Current;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DragFollowsThePointerInXAndZAndKeepsTheHeight()
    {
        var start = _camera.WorldToScreenPoint(_piece.Position);
        Devices.PointerDown(new Vector2(start.X, start.Y));
        _host.Step();

        var target = new Vector2(start.X + 120, start.Y + 150);
        // The depth is read before the move, because the expected point is the pointer unprojected
        // at the piece's depth at that moment. With a tilted camera that point has another height,
        // so only X and Z are compared with it.
        var depth = _camera.WorldToScreenPoint(_piece.Position).Z;
        var underPointer = _camera.ScreenToWorldPoint(new Vector3(target.X, target.Y, depth));
        Devices.PointerMove(target);
        _host.Step();

        Assert.Equal(1f, _piece.Position.Y);
        Assert.Equal(underPointer.X, _piece.Position.X, 3);
        Assert.Equal(underPointer.Z, _piece.Position.Z, 3);
        Assert.True(_piece.Position.X > 0.5f && _piece.Position.Z > 0f, $"piece at {_piece.Position}");

        Devices.PointerUp(target);
        _host.Step();
        var released = _piece.Position;
        // Moving the pointer after the release shows that the drag has ended: the position must
        // stay exactly the same.
        Devices.PointerMove(Centre);
        _host.Step();
        Assert.Equal(released, _piece.Position);
    }

    [Fact]
    public void PressAwayFromTheObjectDoesNotDragIt()
    {
        var before = _piece.Position;
        // The press lands in a corner, off the collider. The later move across the screen must not
        // pick the piece up, as a drag begins only with a press on it.
        Devices.PointerDown(new Vector2(20, 20));
        _host.Step();
        Devices.PointerMove(new Vector2(400, 800));
        _host.Step();

        Assert.Equal(before, _piece.Position);
    }

    [Fact]
    public void TouchDragsToo()
    {
        var start = _camera.WorldToScreenPoint(_piece.Position);
        Devices.PointerDown(new Vector2(start.X, start.Y), PointerKind.Touch);
        _host.Step();
        Devices.PointerMove(new Vector2(start.X - 100, start.Y), PointerKind.Touch);
        _host.Step();

        Assert.True(_piece.Position.X < -0.3f);
        Assert.Equal(1f, _piece.Position.Y);
    }
}
