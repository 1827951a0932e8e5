using Ostrel.Engine.Scene;

namespace CommonKit.Extensions;

public static class SceneObjectExtensions
{
    /// <summary>Gives the object and every descendant the layer, parents before their children.</summary>
    public static void SetLayerRecursive(this SceneObject sceneObject, int layer) => SetLayerInternal(sceneObject.Transform, layer);

    public static void Show(this SceneObject sceneObject) => sceneObject.SetActive(true);

    public static void Hide(this SceneObject sceneObject) => sceneObject.SetActive(false);

    /// <summary>The object's <typeparamref name="T"/> if it has one, otherwise a new one.</summary>
    public static T AddComponentEnsureSingle<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    private static void SetLayerInternal(Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetLayerInternal(transform.GetChild(i), layer);
        }
    }
}
