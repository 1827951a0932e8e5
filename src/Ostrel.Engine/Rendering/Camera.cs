using System.Numerics;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Engine.Rendering;

/// <summary>
/// A perspective camera on a scene object, looking along its transform's forward (+z) with its up (+y).
/// Draws the layers in <see cref="CullingMask"/> over the whole <see cref="Screen"/>. Screen points are
/// pixels with the origin at the bottom-left; their z is the distance in front of the camera along its
/// forward axis, in world units.
/// </summary>
public class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private const float Deg = MathF.PI / 180f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Bit set of layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>The background the first camera to draw clears to; by default the window's own.</summary>
    public Color ClearColor { get; set; } = Color.FromHex(0xE8EEF2);

    public float PixelWidth => Math.Max(1, Screen.Width);

    public float PixelHeight => Math.Max(1, Screen.Height);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>The first active, enabled camera tagged <see cref="MainCameraTag"/> in the running world.</summary>
    public static Camera? Main
    {
        get
        {
            var roots = Hosting.EngineContext.Current.World.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindMain(roots[i].Transform);
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>World to camera space (row-vector): the camera at the origin looking along +z, y up.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    /// <summary>Camera space to world, ignoring the transform's scale.</summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Left-handed perspective projection (row-vector): clip w is the camera-space depth, clip z/w runs 0..1 from near to far.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(FieldOfView, 1e-3f, 179.999f) * Deg, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>How many pixels one world unit spans, across the view, at <paramref name="depth"/> in front of the camera.</summary>
    public float PixelsPerUnitAt(float depth) => PixelHeight * ProjectionMatrix.M22 / (2f * depth);

    public bool DrawsLayer(int layer) => (CullingMask & Layers.MaskOf(layer)) != 0;

    /// <summary>x and y in 0..1 across the view (origin bottom-left), z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var view = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, view.Z);
    }

    /// <summary>Pixels from the bottom-left corner; z is the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var viewport = WorldToViewportPoint(worldPoint);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>The world point at pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        ViewportToWorldPoint(new Vector3(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight, screenPoint.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var projection = ProjectionMatrix;
        var depth = viewportPoint.Z;
        var view = new Vector3(
            ((viewportPoint.X * 2f) - 1f) * depth / projection.M11,
            ((viewportPoint.Y * 2f) - 1f) * depth / projection.M22,
            depth);
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through pixel (x, y); z of the argument is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var near = ScreenToWorldPoint(screenPoint with { Z = NearClipPlane });
        var far = ScreenToWorldPoint(screenPoint with { Z = NearClipPlane + 1f });
        return new Ray(near, Vector3.Normalize(far - near));
    }

    private static Camera? FindMain(Transform transform)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return null;
        }

        if (sceneObject.Tag == MainCameraTag)
        {
            var camera = sceneObject.GetComponent<Camera>();
            if (camera is { Enabled: true })
            {
                return camera;
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = FindMain(transform.GetChild(i));
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
