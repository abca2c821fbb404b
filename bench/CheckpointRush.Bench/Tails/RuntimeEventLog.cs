using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace CheckpointRush.Bench.Tails;

/// <summary>
/// The runtime's compiler and collector events with their times, so that a slow frame can be
/// matched with what the runtime did meanwhile (methods compiled, tiering pauses, collections).
/// </summary>
internal sealed class RuntimeEventLog : EventListener
{
    private const EventKeywords Keywords = (EventKeywords)(0x1 | 0x10 | 0x1000000000);
    private readonly ConcurrentQueue<(DateTime At, string What)> _events = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, Keywords);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
            return;
        string what = $"{e.EventName} (thread {e.OSThreadId})";
        if (e.PayloadNames is { } names && e.Payload is { } payload)
        {
            int ns = names.IndexOf("MethodNamespace"), name = names.IndexOf("MethodName");
            if (ns >= 0 && name >= 0)
                what += $" {payload[ns]}.{payload[name]}";
            int tier = names.IndexOf("OptimizationTier");
            if (tier >= 0)
                what += $" [{payload[tier]}]";
        }
        _events.Enqueue((e.TimeStamp.ToUniversalTime(), what));
    }

    /// <summary>The events between two moments, each as its name with the method and tier it concerns.</summary>
    public IEnumerable<string> Between(DateTime from, DateTime to) =>
        _events.Where(x => x.At >= from && x.At <= to).Select(x => x.What);
}
