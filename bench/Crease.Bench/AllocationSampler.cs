using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Crease.Bench;

// Samples the runtime's allocation ticks (one per ~100 KB allocated) by type name while Enabled is set: a
// cheap way to see what a long run allocates in a given game state.
internal sealed class AllocationSampler : EventListener
{
    public ConcurrentDictionary<string, int> Types { get; } = new(StringComparer.Ordinal);

    public volatile bool Enabled;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (Enabled && eventData.EventName is { } name && name.StartsWith("GCAllocationTick", StringComparison.Ordinal) && eventData.PayloadNames is { } names)
        {
            int index = names.IndexOf("TypeName");
            if (index >= 0 && eventData.Payload?[index] is string type)
            {
                Types.AddOrUpdate(type, 1, (_, n) => n + 1);
            }
        }
    }
}
