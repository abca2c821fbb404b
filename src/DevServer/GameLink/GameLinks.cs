using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace CheckpointRush.DevServer.GameLink;

/// <summary>
/// The open game links: how many there are (before and after login, against the caps), which
/// gate tokens they hold, and a way for a test to cut them all at once.
/// </summary>
internal sealed class GameLinks(ServerLimits limits)
{
    private const int KeptFrames = 10_000;

    private readonly ConcurrentDictionary<long, WebSocket> _open = new();
    private readonly ConcurrentQueue<ReceivedFrame> _received = new();
    private readonly ConcurrentDictionary<string, int> _tokensInUse = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private long _next;
    private int _reserved;
    private int _beforeLogin;

    public ServerLimits Limits => limits;

    /// <summary>The most recent frames received on any link, oldest first.</summary>
    public IReadOnlyList<ReceivedFrame> Received => _received.ToArray();

    public void Record(ReceivedFrame frame)
    {
        _received.Enqueue(frame);
        while (_received.Count > KeptFrames)
            _received.TryDequeue(out _);
    }

    public int Count => _open.Count;

    /// <summary>Links open and not yet logged in.</summary>
    public int BeforeLogin => Volatile.Read(ref _beforeLogin);

    /// <summary>Takes a place for a new link before it is accepted; false when a cap is reached.</summary>
    public bool TryReserve()
    {
        lock (_gate)
        {
            if (_reserved >= limits.MaxOpenLinks || _beforeLogin >= limits.MaxLinksBeforeLogin)
                return false;
            _reserved++;
            _beforeLogin++;
            return true;
        }
    }

    /// <summary>Gives back a place taken by <see cref="TryReserve"/> (the link ended, logged in or not).</summary>
    public void Release(bool loggedIn, string? gateToken)
    {
        lock (_gate)
        {
            _reserved--;
            if (!loggedIn)
                _beforeLogin--;
        }
        if (gateToken is not null)
            _tokensInUse.AddOrUpdate(gateToken, 0, (_, n) => n - 1);
        if (gateToken is not null && _tokensInUse.TryGetValue(gateToken, out var left) && left <= 0)
            _tokensInUse.TryRemove(new KeyValuePair<string, int>(gateToken, left));
    }

    /// <summary>A link logged in with <paramref name="gateToken"/>: it no longer counts against the login cap.</summary>
    public void LoggedIn(string gateToken)
    {
        lock (_gate)
            _beforeLogin--;
        _tokensInUse.AddOrUpdate(gateToken, 1, (_, n) => n + 1);
    }

    /// <summary>Whether an open link holds this gate token (such a token is not dropped for a newer one).</summary>
    public bool InUse(string gateToken) => _tokensInUse.TryGetValue(gateToken, out var n) && n > 0;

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
