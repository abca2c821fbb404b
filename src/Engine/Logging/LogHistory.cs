namespace CheckpointRush.Engine.Logging;

/// <summary>
/// The latest log lines, for the on-screen viewer: a fixed ring filled from <see cref="Log.Logged"/>
/// on any thread and read on the frame.
/// </summary>
public sealed class LogHistory : IDisposable
{
    private readonly object _gate = new();
    private readonly LogEntry[] _ring;
    private int _next;
    private int _count;
    private long _version;

    public LogHistory(int capacity = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new LogEntry[capacity];
        Log.Logged += Add;
    }

    public int Capacity => _ring.Length;

    /// <summary>Grows with every added line, so a reader can tell when to rebuild what it shows.</summary>
    public long Version
    {
        get
        {
            lock (_gate)
                return _version;
        }
    }

    public void Add(LogEntry entry)
    {
        lock (_gate)
        {
            _ring[_next] = entry;
            _next = (_next + 1) % _ring.Length;
            _count = Math.Min(_count + 1, _ring.Length);
            _version++;
        }
    }

    /// <summary>Copies up to <paramref name="into"/>.Length latest lines into it, oldest first; returns how many.</summary>
    public int CopyLatest(Span<LogEntry> into)
    {
        lock (_gate)
        {
            int n = Math.Min(into.Length, _count);
            int start = (_next - n + _ring.Length) % _ring.Length;
            for (int i = 0; i < n; i++)
                into[i] = _ring[(start + i) % _ring.Length];
            return n;
        }
    }

    public void Dispose() => Log.Logged -= Add;
}
