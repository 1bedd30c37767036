/*
 * Listens to the runtime's own event source and tallies its allocation samples by type name; a
 * caller sets on around the frames of interest, then calls Print.
 */
using System.Diagnostics.Tracing;

namespace Velmora.Bench;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, to find what a frame allocates.</summary>
internal sealed class AllocationTypes : EventListener
{
    public readonly Dictionary<string, int> counts = new();
    public bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        // Samples can arrive on whichever thread is allocating, so counting and printing take the
        // same lock; a sample without a type name counts under "?".
        lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (counts)
            foreach (var (k, v) in counts.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  {v,5}  {k}");
    }
}
