using System.Diagnostics.Tracing;

namespace Ostrel.Benchmarks.Game;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB), counted by type and by the phase that was
/// marked when they were taken: what the bytes are made of, and where.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    // The samples arrive late, on the listener's own thread, so each is placed by its time stamp.
    private readonly List<(DateTime At, string Type)> _samples = [];
    private readonly List<(DateTime At, string Phase)> _phases = new(1 << 16) { (DateTime.MinValue, "") };

    /// <summary>Samples counted by phase and type, most first.</summary>
    public IEnumerable<KeyValuePair<(string Phase, string Type), int>> Types
    {
        get
        {
            var counts = new Dictionary<(string, string), int>();
            lock (_samples)
            {
                foreach (var (at, type) in _samples)
                {
                    var phase = _phases.FindLast(p => p.At <= at).Phase;
                    counts[(phase, type)] = counts.GetValueOrDefault((phase, type)) + 1;
                }
            }

            return [.. counts.OrderByDescending(t => t.Value)];
        }
    }

    /// <summary>The phase that samples taken from now on belong to.</summary>
    public string Phase
    {
        set
        {
            lock (_samples)
            {
                _phases.Add((DateTime.UtcNow, value));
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
        lock (_samples)
        {
            _samples.Add((eventData.TimeStamp.ToUniversalTime(), name));
        }
    }
}
