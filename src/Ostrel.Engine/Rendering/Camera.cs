using System.Numerics;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// A perspective camera on a scene object, looking along its transform's forward (+z) with its up (+y).
/// Draws the layers in <see cref="CullingMask"/>. Screen points are pixels with the origin at the
/// bottom-left; their z is the distance in front of the camera along its forward axis.
/// </summary>
public class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Bit set of layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>The first active, enabled camera whose object is tagged <see cref="MainCameraTag"/>.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in Hosting.EngineContext.Current.World.FindAll<Camera>())
            {
                if (camera.Enabled && camera.SceneObject.Tag == MainCameraTag)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>Pixels from the bottom-left corner; z is the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var view = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var (halfWidth, halfHeight) = HalfExtentsAtUnitDepth();
        var depth = MathF.Abs(view.Z) < 1e-7f ? 1e-7f : view.Z;
        var ndcX = view.X / (depth * halfWidth);
        var ndcY = view.Y / (depth * halfHeight);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, view.Z);
    }

    /// <summary>The world point at pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var (halfWidth, halfHeight) = HalfExtentsAtUnitDepth();
        var ndcX = (screenPoint.X / PixelWidth * 2f) - 1f;
        var ndcY = (screenPoint.Y / PixelHeight * 2f) - 1f;
        var view = new Vector3(ndcX * halfWidth * screenPoint.Z, ndcY * halfHeight * screenPoint.Z, screenPoint.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    private static float PixelWidth => Math.Max(1, Screen.Width);

    private static float PixelHeight => Math.Max(1, Screen.Height);

    // Half the view's width and height one unit in front of the camera.
    private (float HalfWidth, float HalfHeight) HalfExtentsAtUnitDepth()
    {
        var halfHeight = MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179.9f) * MathF.PI / 360f);
        return (halfHeight * PixelWidth / PixelHeight, halfHeight);
    }
}
