using Ostrel.Engine.Scene;

namespace LumetKit.Common;

/// <summary>Keeps its scene object alive across scene loads.</summary>
public class PersistentSceneObject : Component
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad();
}
