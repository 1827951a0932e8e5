namespace Ostrel.Engine.UI;

/// <summary>A texture stretched over the rectangle and tinted by <see cref="Graphic.Color"/>; without a texture, a plain tint.</summary>
public class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
}
