using System.Numerics;
using CommonKit.Presentation;
using Ostrel.Engine.Input;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// Traces the pointer's drag as a ribbon floating above the board: a press starts a new ribbon, every step
/// of the pointer across the plane extends it, and it stays until the next press.
/// </summary>
public sealed class DragRibbon : Component
{
    private const float Height = 1.6f;
    private const float Width = 0.3f;
    private const float MinStep = 0.12f;

    private readonly Vector3[] _step = new Vector3[2];
    private LineMeshRenderer? _line;
    private bool _wasHeld;

    public LineMeshRenderer Line => _line ?? throw new InvalidOperationException("The drag ribbon has no line: add it with DragRibbon.Create.");

    /// <summary>An object with the filter, renderer, line and this tracer.</summary>
    public static DragRibbon Create(World world, Color color)
    {
        var ribbonObject = new SceneObject(world, "Drag Ribbon");
        ribbonObject.AddComponent<MeshFilter>();
        ribbonObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(color) { Unlit = true };
        var ribbon = ribbonObject.AddComponent<DragRibbon>();
        ribbon._line = ribbonObject.AddComponent<LineMeshRenderer>();
        return ribbon;
    }

    protected override void Update()
    {
        var devices = Context.GetSystem<InputDevices>();
        var held = devices.PrimaryPointerHeld;
        var pressed = held && !_wasHeld;
        _wasHeld = held;
        if (!held || _line is null || Camera.Main is not { } camera)
        {
            return;
        }

        var pointer = devices.MouseLeftHeld ? devices.MousePosition : devices.TouchPosition;
        if (!TryPointOnPlane(camera, pointer, out var point))
        {
            return;
        }

        if (pressed)
        {
            _line.Clear();
            _step[1] = point;
            return;
        }

        if (Vector3.DistanceSquared(point, _step[1]) < MinStep * MinStep)
        {
            return;
        }

        _step[0] = _step[1];
        _step[1] = point;
        _line.AddPoints(_step, Width);
        _line.RenderMesh();
    }

    // Where the pixel's ray meets the horizontal plane the ribbon lies in.
    private static bool TryPointOnPlane(Camera camera, Vector2 pointer, out Vector3 point)
    {
        var near = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, camera.NearClipPlane));
        var far = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, camera.FarClipPlane));
        var dy = far.Y - near.Y;
        if (MathF.Abs(dy) < 1e-6f)
        {
            point = default;
            return false;
        }

        var t = (Height - near.Y) / dy;
        point = near + (t * (far - near));
        return t >= 0f && t <= 1f;
    }
}
