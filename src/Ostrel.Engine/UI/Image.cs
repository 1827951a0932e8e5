using Ostrel.Engine.Rendering;

namespace Ostrel.Engine.UI;

/// <summary>A filled rectangle, optionally rounded, outlined and casting a soft shadow.</summary>
public class Image : Graphic
{
    /// <summary>Radius of the corners in reference pixels; 0 draws sharp corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Colour of the outline; none draws no outline.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Width of the outline in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>Draws a soft shadow below the rectangle, as raised buttons and cards have.</summary>
    public bool Shadow { get; set; }
}
