/*
 * Sums sampled allocation amounts by type name: it subscribes to the runtime's GC events when
 * their source appears, adds up the ticks that arrive while Counting is set, and prints the
 * largest sums.
 */
using System.Diagnostics.Tracing;

namespace Quillmere.Bench;

/// <summary>Which types the runtime's allocation samples (one about every 100 KB) name, to find what allocates.</summary>
public sealed class AllocationSampler : EventListener
{
    /// <summary>
    /// Its initializer runs before the base constructor, which can already report event sources;
    /// the lock covers events that arrive on another thread during Print.
    /// </summary>
    private readonly Dictionary<string, long> _bytes = new();
    public volatile bool Counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        int a = e.PayloadNames.IndexOf("AllocationAmount");
        if (i < 0) return;
        string type = e.Payload[i]?.ToString() ?? "?";
        long amount = a >= 0 ? Convert.ToInt64(e.Payload[a]) : 0;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>
    /// The sums are not cleared here, so a later call includes what earlier ones printed.
    /// </summary>
    public void Print()
    {
        lock (_bytes)
            foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  {bytes,10} B sampled  {type}");
    }
}
