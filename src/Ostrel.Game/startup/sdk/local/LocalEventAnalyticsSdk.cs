namespace Ostrel.Service;

/// <summary>Event analytics kept on this machine: each event is a line of the event file.</summary>
public sealed class LocalEventAnalyticsSdk(EventLogFile events)
    : LocalAnalyticsSdk(events, "events", "LocalEventAnalytics"), IEventAnalyticsSdk
{
    public void ProgressionEvent(EventProgressionStatus status, string environment, string stage) =>
        Append("progression", ("status", status), ("environment", environment), ("stage", stage));

    public void CustomEvent(string name, string value) =>
        Append("custom", ("name", name), ("value", value));
}
