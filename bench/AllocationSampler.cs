using System.Diagnostics.Tracing;

namespace Kavel.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type while it is on, so a
/// steady per-frame allocation can be traced to what allocates it.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytesByType = [];
    private volatile bool on;

    /// <summary>Starts or stops counting; samples outside an "on" stretch are dropped.</summary>
    public bool On
    {
        get => on;
        set => on = value;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = nameAt >= 0 ? e.Payload[nameAt] as string ?? "?" : "?";
        long size = sizeAt >= 0 ? Convert.ToInt64(e.Payload[sizeAt]) : 100_000;
        lock (bytesByType)
            bytesByType[type] = bytesByType.GetValueOrDefault(type) + size;
    }

    /// <summary>Writes the sampled types, most bytes first.</summary>
    public void Print(TextWriter to)
    {
        lock (bytesByType)
        {
            if (bytesByType.Count == 0)
                to.WriteLine("  no allocation samples");
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value))
                to.WriteLine($"  {bytes / 1024.0,10:0.0} KB  {type}");
        }
    }
}
