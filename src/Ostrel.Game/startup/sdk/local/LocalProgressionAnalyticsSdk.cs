using Ostrel.Engine.Scene;

namespace Ostrel.Service;

/// <summary>Progression analytics kept on this machine: each event is a line of the event file.</summary>
public sealed class LocalProgressionAnalyticsSdk(EventLogFile events) : IProgressionAnalyticsSdk
{
    private const string Sdk = "progression";

    public string ObjectName => "LocalProgressionAnalytics";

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

    public void ProgressionEvent(ProgressionStatus status, string progression01, int? score) =>
        events.Append(AnalyticsEventJson.Line(Sdk, "progression", ("status", status), ("progression01", progression01), ("score", score)));
}
