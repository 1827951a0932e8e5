using Ostrel.Engine.Scene;

namespace CommonKit.Extensions;

/// <summary>Acts on the scene object that carries a component.</summary>
public static class ComponentExtensions
{
    /// <summary>Sets the object's active flag; a missing or destroyed object is left alone.</summary>
    public static void SetActive(this Component component, bool active)
    {
        if (HasObject(component))
        {
            component.SceneObject.SetActive(active);
        }
    }

    /// <summary>Destroys the object <paramref name="time"/> seconds of game time from now; a missing object is left alone.</summary>
    public static void Destroy(this Component component, float time)
    {
        if (HasObject(component))
        {
            component.SceneObject.Destroy(time);
        }
    }

    public static void Show(this Component component) => component.SceneObject.SetActive(true);

    public static void Hide(this Component component) => component.SceneObject.SetActive(false);

    private static bool HasObject(Component? component) => component is not null && SceneObject.IsAlive(component.SceneObject);
}
