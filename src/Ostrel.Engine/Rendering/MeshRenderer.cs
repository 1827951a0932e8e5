using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Rendering;

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with <see cref="Material"/> while enabled.</summary>
public class MeshRenderer : Component
{
    private Material? _material;

    /// <summary>This renderer's material; created white on first use.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value;
    }

    /// <summary>The material without creating one.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set => _material = value;
    }
}
