/*
 * Listens to the .NET runtime's event source and counts allocation samples by type name, under a
 * lock because events arrive on whichever thread allocates.
 */
using System.Diagnostics.Tracing;

namespace Pyramid.Benchmarks.Rendering;

/// <summary>The runtime's sampled allocations (one event about every 100 KB), by type, to find what a frame allocates.</summary>
public sealed class AllocationTicks : EventListener
{
    /// <summary>
    /// Field initialisers run before the base constructor, which can already call
    /// OnEventSourceCreated, so the dictionary exists before the first event.
    /// </summary>
    private readonly Dictionary<string, int> types = [];

    public IReadOnlyDictionary<string, int> Types
    {
        get
        {
            lock (types)
            {
                // A copy, so the caller can sort or enumerate it while new samples keep coming in.
                return new Dictionary<string, int>(types);
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to this event's name.
        if (e.EventName is not null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is not null && e.PayloadNames is not null)
        {
            var index = e.PayloadNames.IndexOf("TypeName");
            var name = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
            lock (types)
            {
                types[name] = types.GetValueOrDefault(name) + 1;
            }
        }
    }
}
