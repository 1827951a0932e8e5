using System.Diagnostics.Tracing;

namespace Ostrel.Benchmarks.Game;

/// <summary>The runtime's allocation samples (one about every 100 KB), counted by type: what the bytes are made of.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = [];

    public IEnumerable<KeyValuePair<string, int>> Types
    {
        get
        {
            lock (_types)
            {
                return [.. _types.OrderByDescending(t => t.Value)];
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames is null)
        {
            return;
        }

        var index = eventData.PayloadNames.IndexOf("TypeName");
        var name = index >= 0 ? eventData.Payload![index] as string ?? "?" : "?";
        lock (_types)
        {
            _types[name] = _types.GetValueOrDefault(name) + 1;
        }
    }
}
