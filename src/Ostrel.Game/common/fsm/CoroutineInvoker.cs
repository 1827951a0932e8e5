using Ostrel.Engine.Scene;

namespace FiniteStateMachine;

/// <summary>The process-wide host of delayed state switches; created on first use and kept across scene loads.</summary>
public class CoroutineInvoker : Component
{
    private static CoroutineInvoker? _instance;

    public static CoroutineInvoker Instance
    {
        get
        {
            // A host from an engine run that has ended counts as gone.
            if (_instance is null || _instance.IsDestroyed || _instance.SceneObject.World != Ostrel.Engine.Hosting.EngineContext.Current.World)
            {
                var host = new SceneObject("CoroutineInvoker");
                _instance = host.AddComponent<CoroutineInvoker>();
            }

            return _instance;
        }
    }

    protected override void Awake() => SceneObject.DontDestroyOnLoad();
}
