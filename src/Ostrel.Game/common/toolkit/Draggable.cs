/*
 * Turns a held pointer into movement of this object. Start caches the camera and transform, and
 * Update does nothing while either is missing. A ray test on the first held frame decides whether
 * a drag begins, and it lasts until release.
 */
using System.Numerics;
using Ostrel.Engine.Input;
using Ostrel.Engine.Physics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace CommonKit.Presentation;

/// <summary>Lets the pointer drag this object across the ground: it follows the pointer in x and z and keeps its height.</summary>
public class Draggable : Component
{
    private Camera? _camera;
    private Transform? _transform;
    private bool _dragging;
    private bool _wasHeld;

    public bool IsDragging => _dragging;

    protected override void Start()
    {
        _camera = Camera.Main;
        _transform = Transform;
    }

    protected override void Update()
    {
        if (_camera is null || _transform is null)
        {
            return;
        }

        var devices = Context.GetSystem<InputDevices>();
        var held = devices.PrimaryPointerHeld;
        var pointer = devices.MouseLeftHeld ? devices.MousePosition : devices.TouchPosition;
        // Testing only when the hold begins means a press that starts elsewhere and slides onto
        // the object never grabs it.
        if (held && !_wasHeld)
        {
            _dragging = IsUnderPointer(pointer);
        }
        else if (!held)
        {
            _dragging = false;
        }

        _wasHeld = held;
        if (_dragging)
        {
            Drag(pointer);
        }
    }

    private void Drag(Vector2 pointer)
    {
        // Unprojecting at the object's own screen depth keeps it under the pointer. From (1, 2,
        // 3), an unprojected (4, 5, 6) gives (4, 2, 6).
        var depth = _camera!.WorldToScreenPoint(_transform!.Position).Z;
        var p = _camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, depth));
        _transform.Position = new Vector3(p.X, _transform.Position.Y, p.Z);
    }

    // The press counts when the first collider along the pixel's ray is this object's.
    private bool IsUnderPointer(Vector2 pointer)
    {
        var near = _camera!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, _camera.NearClipPlane));
        var far = _camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, _camera.FarClipPlane));
        // The ray spans near to far clip plane on the camera's layers, so a collider in front
        // blocks the grab.
        var hit = Physics.Raycast(near, far - near, Vector3.Distance(near, far), _camera.CullingMask);
        return hit.Collider is { } collider && ReferenceEquals(collider.SceneObject, SceneObject);
    }
}
