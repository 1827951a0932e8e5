using Ostrel.Engine.Rendering;

namespace Ostrel.Engine.UI;

/// <summary>
/// A line of text. On a screen-space canvas its font size is in reference pixels of the canvas; under a
/// world-space canvas its font size is in canvas units, scaled by the canvas object's scale.
/// </summary>
public class Label : Graphic
{
    public Label()
    {
        Color = Color.Black;
    }

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }
}
