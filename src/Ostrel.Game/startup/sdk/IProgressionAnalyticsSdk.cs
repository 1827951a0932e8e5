using Ostrel.Engine.Scene;

namespace Ostrel.Service;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The progression analytics SDK: progression events only.</summary>
public interface IProgressionAnalyticsSdk
{
    string ObjectName { get; }

    void AttachComponent(SceneObject sceneObject);

    void Initialize();

    /// <param name="progression01">The first progression level.</param>
    /// <param name="score">The score, or null when the event carries none.</param>
    void ProgressionEvent(ProgressionStatus status, string progression01, int? score);
}
