using Ostrel.Engine.Scene;

namespace Ostrel.Service;

/// <summary>Event analytics kept on this machine: each event is a line of the event file.</summary>
public sealed class LocalEventAnalyticsSdk(EventLogFile events) : IEventAnalyticsSdk
{
    private const string Sdk = "events";

    public string ObjectName => "LocalEventAnalytics";

    public bool IsInitialized { get; private set; }

    public void AttachComponent(SceneObject sceneObject)
    {
        sceneObject.AddComponent<LocalAnalyticsComponent>();
        sceneObject.DontDestroyOnLoad();
    }

    public void Initialize()
    {
        IsInitialized = true;
        events.Append(AnalyticsEventJson.Line(Sdk, "initialized"));
    }

    public void ProgressionEvent(EventProgressionStatus status, string environment, string stage) =>
        events.Append(AnalyticsEventJson.Line(Sdk, "progression", ("status", status), ("environment", environment), ("stage", stage)));

    public void CustomEvent(string name, string value) =>
        events.Append(AnalyticsEventJson.Line(Sdk, "custom", ("name", name), ("value", value)));
}

/// <summary>The component a local analytics SDK lives on; it carries no behaviour of its own.</summary>
public sealed class LocalAnalyticsComponent : Component
{
}
