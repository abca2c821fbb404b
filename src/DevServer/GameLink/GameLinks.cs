using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace CheckpointRush.DevServer.GameLink;

/// <summary>The open game links, so that a test can cut them all at once.</summary>
internal sealed class GameLinks
{
    private const int KeptFrames = 10_000;

    private readonly ConcurrentDictionary<long, WebSocket> _open = new();
    private readonly ConcurrentQueue<ReceivedFrame> _received = new();
    private long _next;

    /// <summary>The most recent frames received on any link, oldest first.</summary>
    public IReadOnlyList<ReceivedFrame> Received => _received.ToArray();

    public void Record(ReceivedFrame frame)
    {
        _received.Enqueue(frame);
        while (_received.Count > KeptFrames)
            _received.TryDequeue(out _);
    }

    public int Count => _open.Count;

    public long Add(WebSocket socket)
    {
        long id = Interlocked.Increment(ref _next);
        _open[id] = socket;
        return id;
    }

    public void Remove(long id) => _open.TryRemove(id, out _);

    /// <summary>Aborts every open link, as a network failure would; returns how many there were.</summary>
    public int DropAll()
    {
        int dropped = 0;
        foreach (var (id, socket) in _open)
        {
            if (_open.TryRemove(id, out _))
            {
                socket.Abort();
                dropped++;
            }
        }
        return dropped;
    }
}
