/*
 * Listens in-process to the .NET runtime's garbage collector events and tallies the allocation
 * ticks by type name. Creating an instance starts the listening, Dispose stops it, and the tally
 * stays readable so Report can print it afterwards. Events may arrive on other threads than the
 * caller's, so the shared dictionary is used only under its lock.
 */
using System.Diagnostics.Tracing;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB a thread allocates) by type, for finding
/// what a frame allocates: run enough frames for a few hundred kilobytes.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, (int Samples, long Bytes)> byType = new();
    /// <summary>
    /// Field initializers run before the base constructor, which already announces existing event
    /// sources, so callbacks find this field and the dictionary set.
    /// </summary>
    bool listening = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matching by prefix accepts the event whatever version suffix its name carries.
        if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var index = e.PayloadNames!.IndexOf("TypeName");
        var type = index >= 0 ? e.Payload![index] as string ?? "?" : "?";
        var amountIndex = e.PayloadNames.IndexOf("AllocationAmount64");
        var amount = amountIndex >= 0 ? Convert.ToInt64(e.Payload![amountIndex]) : 0L;
        lock (byType)
        {
            // A type not seen before leaves seen at (0, 0), so its first sample stores 1 and its
            // amount.
            byType.TryGetValue(type, out var seen);
            byType[type] = (seen.Samples + 1, seen.Bytes + amount);
        }
    }

    public override void Dispose()
    {
        listening = false;
        base.Dispose();
    }

    public void Report()
    {
        lock (byType)
        {
            var total = 0;
            foreach (var v in byType.Values) total += v.Samples;
            Console.WriteLine($"allocation samples by type ({total} samples, one per about 100 KB):");
            foreach (var (type, v) in byType.OrderByDescending(p => p.Value.Samples))
                Console.WriteLine($"  {v.Samples,5}  {100.0 * v.Samples / Math.Max(total, 1),5:0.0}%  {type}");
        }
    }
}
