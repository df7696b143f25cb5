using System.Diagnostics.Tracing;

namespace Bench.Core;

/// <summary>
/// Samples the runtime's allocation events (one about every 100 KB allocated) by type, to show where a scenario's
/// bytes per frame come from. Turned on by <c>--frames ... --alloc</c>; the samples cover the measured frames only.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytesByType = [];
    private readonly Lock gate = new();
    private readonly List<string> collections = [];
    private volatile bool recording;

    /// <summary>Each collection seen while recording: its generation and the runtime's reason for it.</summary>
    public IReadOnlyList<string> Collections
    {
        get { lock (gate) return [.. collections]; }
    }

    public void Start() => recording = true;

    public void Stop() => recording = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (recording && e.EventName is not null && e.EventName.StartsWith("GCStart", StringComparison.Ordinal) && e.Payload is not null)
        {
            var depth = e.PayloadNames?.IndexOf("Depth") is int d and >= 0 ? e.Payload[d] : "?";
            var reason = e.PayloadNames?.IndexOf("Reason") is int r and >= 0 ? e.Payload[r] : "?";
            lock (gate) collections.Add($"gen {depth}, reason {reason}");
            return;
        }
        if (!recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var type = e.PayloadNames?.IndexOf("TypeName") is int t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames?.IndexOf("AllocationAmount64") is int a and >= 0 ? Convert.ToInt64(e.Payload[a], System.Globalization.CultureInfo.InvariantCulture) : 0L;
        lock (gate) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    /// <summary>The sampled types, most bytes first.</summary>
    public IEnumerable<(string Type, long Bytes)> Top(int count)
    {
        lock (gate) return bytesByType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
    }
}
