using Ostrel.Engine.Scene;

namespace Ostrel.Service;

public enum EventProgressionStatus
{
    Started,
    Completed,
    Failed,
}

/// <summary>The event analytics SDK: progression events and named custom events.</summary>
public interface IEventAnalyticsSdk
{
    /// <summary>The name of the scene object the SDK lives on.</summary>
    string ObjectName { get; }

    /// <summary>Puts the SDK's component on its scene object.</summary>
    void AttachComponent(SceneObject sceneObject);

    void Initialize();

    void ProgressionEvent(EventProgressionStatus status, string environment, string stage);

    void CustomEvent(string name, string value);
}
