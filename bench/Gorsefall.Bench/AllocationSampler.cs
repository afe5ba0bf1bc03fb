/*
 * Sums the runtime's sampled allocation sizes per type name while switched on. Events reach
 * OnEventWritten from the runtime and Top reads the totals, both under a lock on the dictionary.
 * Start does not clear the totals, so a second measurement adds to the first.
 */
using System.Diagnostics.Tracing;

namespace Gorsefall.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated), counted by type name: where a measured
/// piece of work spends its bytes.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    /// <summary>
    /// Filled by an initialiser, which C# runs before the base constructor; that constructor can
    /// already call OnEventSourceCreated.
    /// </summary>
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on;

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.Payload == null) return;
        var name = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        // An event without the amount field counts as 100,000 bytes, about one sampling interval.
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public IEnumerable<(string Type, long Bytes)> Top(int count)
    {
        lock (_bytes) return _bytes.OrderByDescending(kv => kv.Value).Take(count).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
