using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Rendering;

/// <summary>Light from one direction (its transform's forward) plus the scene's ambient term.</summary>
public class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 0.7f;

    /// <summary>Light that reaches every surface from above.</summary>
    public Color AmbientColor { get; set; } = new(0.44f, 0.46f, 0.52f);

    /// <summary>Light that reaches every surface from below; downward faces blend towards it.</summary>
    public Color GroundColor { get; set; } = new(0.30f, 0.28f, 0.27f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}
