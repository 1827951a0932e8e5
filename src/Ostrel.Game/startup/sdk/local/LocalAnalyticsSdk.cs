using Ostrel.Engine.Scene;

namespace Ostrel.Service;

/// <summary>What both local analytics roles share: their scene object, their start, and a line per event in the event file.</summary>
public abstract class LocalAnalyticsSdk(EventLogFile events, string sdk, string objectName)
{
    private readonly AnalyticsEventJson _json = new();

    public string ObjectName => objectName;

    public bool IsInitialized { get; private set; }

    public void AttachComponent(SceneObject sceneObject)
    {
        sceneObject.AddComponent<LocalAnalyticsComponent>();
        sceneObject.DontDestroyOnLoad();
    }

    public void Initialize()
    {
        IsInitialized = true;
        Append("initialized");
    }

    protected void Append(string type, params ReadOnlySpan<(string Name, object? Value)> members)
    {
        lock (_json)
        {
            events.Append(_json.Line(sdk, type, members));
        }
    }
}

/// <summary>The component a local analytics SDK lives on; it carries no behaviour of its own.</summary>
public sealed class LocalAnalyticsComponent : Component
{
}
