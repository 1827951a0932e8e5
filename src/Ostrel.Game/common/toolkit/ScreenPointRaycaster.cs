using System.Buffers;
using System.Numerics;
using Ostrel.Engine.Physics;
using Ostrel.Engine.Rendering;

namespace CommonKit.Infrastructure;

/// <summary>Finds the first collider on the masked layers under a screen point, with a ray parallel to the view axis.</summary>
public class ScreenPointRaycaster
{
    private readonly Camera _camera;
    private readonly int _layer;

    public ScreenPointRaycaster(Camera camera, int layer)
    {
        _camera = camera;
        _layer = layer;
    }

    /// <summary>
    /// Casts from the near plane at <paramref name="screenPos"/> (pixels, origin bottom-left) along the camera's
    /// forward axis, as far as the far plane: nothing beyond it is drawn, so nothing beyond it is picked.
    /// </summary>
    public RaycastHit Raycast(Vector2 screenPos)
    {
        var origin = _camera.ScreenToWorldPoint(new Vector3(screenPos.X, screenPos.Y, _camera.NearClipPlane));
        var direction = _camera.Transform.Forward;
        return Raycast(origin, direction, _camera.FarClipPlane - _camera.NearClipPlane);
    }

    private RaycastHit Raycast(Vector3 rayOrigin, Vector3 rayDirection, float distance)
    {
        var results = ArrayPool<RaycastHit>.Shared.Rent(1);
        try
        {
            var commands = ArrayPool<RaycastCommand>.Shared.Rent(1);
            try
            {
                results[0] = default;
                commands[0] = new RaycastCommand(rayOrigin, rayDirection, distance, _layer);
                var handle = Physics.ScheduleBatch(commands.AsMemory(0, 1), results.AsMemory(0, 1));
                handle.Complete();
                return results[0];
            }
            finally
            {
                ArrayPool<RaycastCommand>.Shared.Return(commands, clearArray: true);
            }
        }
        finally
        {
            ArrayPool<RaycastHit>.Shared.Return(results, clearArray: true);
        }
    }
}
