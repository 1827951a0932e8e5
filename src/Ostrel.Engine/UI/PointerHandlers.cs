namespace Ostrel.Engine.UI;

/// <summary>
/// Components that take pointer events. The dispatcher hits the topmost graphic under the pointer and
/// sends the event to the nearest object, from the graphic's object upwards, that has a component of
/// the handler's kind; every such component on that object receives it.
/// </summary>
public interface IPointerClickHandler
{
    /// <summary>The pointer went down and up again over this object.</summary>
    void OnPointerClick();
}

public interface IPointerDownHandler
{
    void OnPointerDown();
}

public interface IPointerUpHandler
{
    /// <summary>The pointer that went down over this object was released, wherever it is now.</summary>
    void OnPointerUp();
}
