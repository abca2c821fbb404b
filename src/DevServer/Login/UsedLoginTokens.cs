using System.Collections.Concurrent;

namespace CheckpointRush.DevServer.Login;

/// <summary>
/// Login tokens already accepted, kept for as long as their time would still pass, so that a
/// token seen on the way cannot be replayed.
/// </summary>
internal sealed class UsedLoginTokens(TimeSpan tolerance)
{
    private readonly ConcurrentDictionary<string, long> _seen = new(StringComparer.Ordinal);
    private long _nextSweepMs;

    /// <summary>True the first time a token is offered; false for a replay.</summary>
    public bool TryUse(string token, long nowMs)
    {
        Sweep(nowMs);
        // A token's time is at most one tolerance away from now; past twice that it cannot pass again.
        return _seen.TryAdd(token, nowMs + 2 * (long)tolerance.TotalMilliseconds);
    }

    private void Sweep(long nowMs)
    {
        if (nowMs < Interlocked.Read(ref _nextSweepMs))
            return;
        Interlocked.Exchange(ref _nextSweepMs, nowMs + 10_000);
        foreach (var (token, expires) in _seen)
            if (expires < nowMs)
                _seen.TryRemove(token, out _);
    }
}
