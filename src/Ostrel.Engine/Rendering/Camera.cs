using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Rendering;

/// <summary>A perspective camera on a scene object. Draws the layers in <see cref="CullingMask"/>.</summary>
public class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Bit set of layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }
}
