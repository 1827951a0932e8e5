namespace Ostrel.Engine.Rendering;

/// <summary>How a surface is shaded: a base colour lit by the scene's light, plus an emitted colour.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color)
    {
        Color = color;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Added after lighting; black adds nothing.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its plain colour, ignoring the light.</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new() { Color = Color, Emission = Emission, Unlit = Unlit };
}
