using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace FiniteStateMachine;

/// <summary>The run's host of delayed state switches; created on first use and kept across scene loads.</summary>
public class CoroutineInvoker : Component
{
    public static CoroutineInvoker Instance
    {
        get
        {
            var slot = RunState.Get<Slot>();
            if (slot.Instance is not { IsDestroyed: false } live)
            {
                var host = new SceneObject("CoroutineInvoker");
                live = slot.Instance = host.AddComponent<CoroutineInvoker>();
            }

            return live;
        }
    }

    protected override void Awake() => SceneObject.DontDestroyOnLoad();

    private sealed class Slot
    {
        public CoroutineInvoker? Instance { get; set; }
    }
}
