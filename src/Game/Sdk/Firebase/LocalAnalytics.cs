using System.Text.Json;
using System.Threading.Channels;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Game.Sdk.Firebase;

/// <summary>
/// Analytics on the desktop: each event is one JSON line appended to "analytics.jsonl" in the
/// writable folder. Lines are written by a background writer, never on the main thread.
/// </summary>
public sealed class LocalAnalytics : IFirebaseAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private int _pending;
    private volatile bool _enabled = true;
    private TimeSpan _sessionTimeout = TimeSpan.FromMinutes(30);
    private DateTime _lastEventUtc = DateTime.MinValue;
    private int _session;

    public LocalAnalytics(string? folder = null)
    {
        FilePath = Path.Combine(folder ?? Application.PersistentDataPath, FileName);
        _writer = Task.Run(WriteLinesAsync);
    }

    public string FilePath { get; }

    public bool CollectionEnabled => _enabled;

    public TimeSpan SessionTimeout => _sessionTimeout;

    /// <summary>Raised on the caller's thread for every event that will be written.</summary>
    public event Action<string>? EventLogged;

    public void SetAnalyticsCollectionEnabled(bool enabled) => _enabled = enabled;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => _sessionTimeout = timeout;

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_enabled)
            return;
        var now = DateTime.UtcNow;
        if (_session == 0 || now - _lastEventUtc > _sessionTimeout)
            _session++;
        _lastEventUtc = now;
        var line = JsonSerializer.Serialize(new AnalyticsLine(now.ToString("O"), name, _session), LineOptions);
        Interlocked.Increment(ref _pending);
        if (!_lines.Writer.TryWrite(line))
            Interlocked.Decrement(ref _pending);
        EventLogged?.Invoke(name);
    }

    /// <summary>Waits until every event so far is on disk; false on time-out.</summary>
    public bool Flush(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref _pending) == 0, timeout);

    public void Dispose()
    {
        _lines.Writer.TryComplete();
        // Give the writer a moment to finish the last lines; it never holds the process.
        _writer.Wait(TimeSpan.FromSeconds(2));
    }

    private async Task WriteLinesAsync()
    {
        var batch = new List<string>();
        await foreach (var first in _lines.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            batch.Clear();
            batch.Add(first);
            while (_lines.Reader.TryRead(out var more))
                batch.Add(more);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                await File.AppendAllLinesAsync(FilePath, batch).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics: could not write {FilePath}: {e.Message}");
            }
            finally
            {
                Interlocked.Add(ref _pending, -batch.Count);
            }
        }
    }

    private static readonly JsonSerializerOptions LineOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private sealed record AnalyticsLine(string Time, string Name, int Session);
}
