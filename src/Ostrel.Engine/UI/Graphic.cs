using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.UI;

/// <summary>Something the UI draws inside its object's <see cref="UI.RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>False: pointers pass through this graphic to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle this graphic fills, or none on an object without one.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
