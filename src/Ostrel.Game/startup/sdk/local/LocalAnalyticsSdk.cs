using Ostrel.Engine.Scene;

namespace Ostrel.Service;

/// <summary>What both local analytics roles share: their scene object, their start, and a line per event in the event file.</summary>
public abstract class LocalAnalyticsSdk(EventLogFile events, string sdk, string objectName)
{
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
        events.Append(AnalyticsEventJson.Line(sdk, "initialized"));
    }

    protected void Append(string type, params (string Name, object? Value)[] members) =>
        events.Append(AnalyticsEventJson.Line(sdk, type, members));
}

/// <summary>The component a local analytics SDK lives on; it carries no behaviour of its own.</summary>
public sealed class LocalAnalyticsComponent : Component
{
}
