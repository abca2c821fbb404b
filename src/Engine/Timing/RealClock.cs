using System.Diagnostics;

namespace CheckpointRush.Engine.Timing;

/// <summary>Wall-clock time from a monotonic stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
