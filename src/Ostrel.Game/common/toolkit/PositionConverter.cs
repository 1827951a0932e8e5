using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;

namespace CommonKit.Infrastructure;

/// <summary>Places UI over the world: maps a world or UI-space position into a UI rectangle's local coordinates.</summary>
public class PositionConverter : IDisposable
{
    private RectTransform? _canvasRect;
    private Camera? _uiCamera;
    private Camera? _worldCamera;

    public PositionConverter(Camera worldCamera, Camera uiCamera, RectTransform canvasRect)
    {
        _worldCamera = worldCamera;
        _uiCamera = uiCamera;
        _canvasRect = canvasRect;
    }

    internal bool HoldsReferences => _canvasRect is not null || _uiCamera is not null || _worldCamera is not null;

    /// <summary>The world position's point in the rectangle's local space (origin at its pivot); (0, 0) when it cannot be mapped.</summary>
    public Vector2 WorldToRectLocal(Vector3 worldPosition)
    {
        var screen = _worldCamera!.WorldToScreenPoint(worldPosition);
        return ScreenToRectLocal(new Vector2(screen.X, screen.Y), _uiCamera);
    }

    /// <summary>As <see cref="WorldToRectLocal"/>, but with the world camera for both the projection and the mapping.</summary>
    public Vector2 RectToRectLocal(Vector3 rectPosition)
    {
        var screen = _worldCamera!.WorldToScreenPoint(rectPosition);
        return ScreenToRectLocal(new Vector2(screen.X, screen.Y), _worldCamera);
    }

    public void Dispose()
    {
        _canvasRect = null;
        _uiCamera = null;
        _worldCamera = null;
        GC.SuppressFinalize(this);
    }

    private Vector2 ScreenToRectLocal(Vector2 screenPoint, Camera? camera)
    {
        var rect = _canvasRect!;
        var canvas = rect.Canvas;
        if (canvas is null || canvas.IsScreenSpace)
        {
            // Screen-space UI lies in the screen's own plane, so no camera is needed to reach it.
            var area = rect.ScreenRect;
            var pivot = new Vector2(area.X + (area.Width * rect.Pivot.X), area.Y + (area.Height * rect.Pivot.Y));
            var scale = rect.ScaleFactor * new Vector2(rect.Transform.LocalScale.X, rect.Transform.LocalScale.Y);
            return scale.X == 0f || scale.Y == 0f ? Vector2.Zero : (screenPoint - pivot) / scale;
        }

        return camera is null ? Vector2.Zero : OntoWorldRect(rect, screenPoint, camera);
    }

    // A world-space rectangle: cast the pixel's ray from the camera onto the rectangle's plane.
    private static Vector2 OntoWorldRect(RectTransform rect, Vector2 screenPoint, Camera camera)
    {
        var near = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, camera.NearClipPlane));
        var far = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, camera.NearClipPlane + 1f));
        var direction = far - near;
        var normal = rect.Transform.Forward;
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-7f)
        {
            return Vector2.Zero;
        }

        var t = Vector3.Dot(rect.Transform.Position - near, normal) / denominator;
        if (t < 0f)
        {
            return Vector2.Zero;
        }

        var local = rect.Transform.InverseTransformPoint(near + (direction * t));
        return new Vector2(local.X, local.Y);
    }
}
