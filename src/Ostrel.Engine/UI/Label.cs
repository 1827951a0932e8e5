using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.UI;

/// <summary>A line of text. Under a world-space canvas its font size is in canvas units, scaled by the canvas object's scale.</summary>
public class Label : Component
{
    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 36f;

    public Color Color { get; set; } = Color.Black;
}
