using System.Diagnostics.Tracing;

namespace Zanvoria.Bench.Battle;

/// <summary>
/// Samples what the process allocates: the runtime reports a type name about every 100 KB allocated
/// (its allocation tick); the counts say which types make up the bulk.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> counts = new();

    public bool Sampling { get; set; }

    public IEnumerable<KeyValuePair<string, int>> Top(int count)
    {
        lock (counts)
        {
            return counts.OrderByDescending(c => c.Value).Take(count).ToList();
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
        if (!Sampling || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
        {
            return;
        }
        int index = e.PayloadNames.IndexOf("TypeName");
        string type = index >= 0 ? e.Payload?[index] as string ?? "?" : "?";
        lock (counts)
        {
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }
    }
}
