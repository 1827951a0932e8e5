namespace Ostrel.Engine.UI;

/// <summary>A component that reacts to a pointer click on its scene object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
