using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.UI;

/// <summary>
/// Lets a canvas take pointer hits: put it on the canvas's object. A canvas without one is drawn but
/// never hit. Later siblings draw over earlier ones and children over their parent, so the search
/// goes the other way round.
/// </summary>
public class GraphicRaycaster : Component
{
    /// <summary>The topmost active graphic under <paramref name="screenPoint"/> that is a pointer target.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => IsActiveAndEnabled ? Search(Transform, screenPoint) : null;

    private static Graphic? Search(Transform transform, Vector2 point)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return null;
        }

        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var found = Search(transform.GetChild(i), point);
            if (found is not null)
            {
                return found;
            }
        }

        var components = sceneObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false } graphic
                && graphic.RectTransform is { } rect
                && rect.ScreenRect.Contains(point))
            {
                return graphic;
            }
        }

        return null;
    }
}
