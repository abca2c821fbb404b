using System.Diagnostics;

namespace CheckpointRush.Bench.Tails;

/// <summary>Per-frame durations of one run, summed up as the median, the worst 1 %, the worst frame and the frames over a limit.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _ms = new();

    public int Count => _ms.Count;

    public void Time(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        _ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    public void Add(double ms) => _ms.Add(ms);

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

    public string Summary(int skip = 1) =>
        $"mean {Mean:0.000} ms, median {Percentile(0.5):0.000} ms, worst 1 % from {Percentile(0.99):0.000} ms, " +
        $"worst {Worst(skip):0.000} ms (after the first {skip}), over 4 ms: {Over(4, skip)} of {Count - skip}";
}
