using System.Diagnostics;

namespace CheckpointRush.Bench.Tails;

/// <summary>
/// Per-frame durations of one run, with the bytes each frame allocated on this thread and whether a
/// collection ran inside it, summed up as the median, the worst 1 %, the worst frame and the frames over a limit.
/// </summary>
internal sealed class FrameTimes
{
    private readonly List<double> _ms = new();
    private readonly List<long> _bytes = new();
    private readonly List<int> _collections = new();
    private readonly List<double> _pauses = new();

    public int Count => _ms.Count;

    public void Time(Action frame)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0), older = GC.CollectionCount(1);
        var paused = GC.GetTotalPauseDuration();
        long start = Stopwatch.GetTimestamp();
        frame();
        _ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        _bytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        _collections.Add(GC.CollectionCount(0) - collections + (GC.CollectionCount(1) - older) * 100);
        _pauses.Add((GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
    }

    public void Add(double ms)
    {
        _ms.Add(ms);
        _bytes.Add(0);
        _collections.Add(0);
        _pauses.Add(0);
    }

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    /// <summary>The frame time below which this share of frames lies (0.5 = median, 0.99 = the start of the worst 1 %).</summary>
    public double Percentile(double share)
    {
        if (_ms.Count == 0)
            return 0;
        var sorted = _ms.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The slowest frame after the first <paramref name="skip"/>.</summary>
    public double Worst(int skip = 0) => _ms.Count > skip ? _ms.Skip(skip).Max() : 0;

    public int Over(double limitMs, int skip = 0) => _ms.Skip(skip).Count(t => t > limitMs);

    public double Last => _ms.Count > 0 ? _ms[^1] : 0;

    public double First => _ms.Count > 0 ? _ms[0] : 0;

    /// <summary>Bytes the last frame allocated on the stepping thread.</summary>
    public long LastBytes => _bytes.Count > 0 ? _bytes[^1] : 0;

    /// <summary>Whether a gen-0 (or older) collection ran during the last frame.</summary>
    public bool LastCollected => _collections.Count > 0 && _collections[^1] > 0;

    /// <summary>The oldest generation collected during the last frame (-1: none).</summary>
    public int LastGeneration => !LastCollected ? -1 : _collections[^1] >= 100 ? 1 : 0;

    /// <summary>How long the collector paused the program during the last frame.</summary>
    public double LastPauseMs => _pauses.Count > 0 ? _pauses[^1] : 0;

    public string Summary(int skip = 1) =>
        $"mean {Mean:0.000} ms, median {Percentile(0.5):0.000} ms, worst 1 % from {Percentile(0.99):0.000} ms, " +
        $"worst {Worst(skip):0.000} ms (after the first {skip}), over 4 ms: {Over(4, skip)} of {Count - skip}";

    /// <summary>What the frames after the first <paramref name="skip"/> allocated: in all, per frame, how many frames allocated at all, and the collections they ran.</summary>
    public string AllocationSummary(int skip = 1)
    {
        var bytes = _bytes.Skip(skip).ToArray();
        long total = bytes.Sum();
        return $"allocated {total / 1024.0:0} KiB after the first {skip} ({(bytes.Length == 0 ? 0 : total / (double)bytes.Length):0} B per frame, " +
               $"{bytes.Count(b => b > 0)} frames allocating, most {(bytes.Length == 0 ? 0 : bytes.Max()) / 1024.0:0.0} KiB); " +
               $"{_collections.Skip(skip).Count(c => c > 0)} frames with a collection";
    }
}
