namespace Ostrel.Service;

/// <summary>Progression analytics kept on this machine: each event is a line of the event file.</summary>
public sealed class LocalProgressionAnalyticsSdk(EventLogFile events)
    : LocalAnalyticsSdk(events, "progression", "LocalProgressionAnalytics"), IProgressionAnalyticsSdk
{
    public void ProgressionEvent(ProgressionStatus status, string progression01, int? score) =>
        Append("progression", ("status", status), ("progression01", progression01), ("score", score));
}
