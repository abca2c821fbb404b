/*
 * Collects log entries from the static Log event between construction and Dispose, locking the
 * list because any thread may write. Each read of Entries, Warnings or Lines reflects the log at
 * that moment.
 */
using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>The log lines written while it is alive, from any thread.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.Logged += Add;

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy, so a caller can go through it while other threads keep adding.
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Lines => Entries.Select(e => e.Message);

    private void Add(LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    public void Dispose() => Log.Logged -= Add;
}
