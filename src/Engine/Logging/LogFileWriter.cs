using System.Collections.Concurrent;
using System.Text;

namespace CheckpointRush.Engine.Logging;

/// <summary>
/// Appends log lines to a file from a background thread, so a log call never waits for the
/// disk. <see cref="Flush"/> blocks until everything queued so far is written.
/// </summary>
internal sealed class LogFileWriter : IDisposable
{
    private readonly BlockingCollection<string> _queue = new(new ConcurrentQueue<string>());
    private readonly Thread _thread;
    private readonly StreamWriter _writer;
    private long _queued;
    private long _written;

    public LogFileWriter(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
        Path_ = path;
        _thread = new Thread(Run) { IsBackground = true, Name = "log-writer" };
        _thread.Start();
    }

    public string Path_ { get; }

    public void Enqueue(string line)
    {
        Interlocked.Increment(ref _queued);
        if (!_queue.TryAdd(line))
            Interlocked.Increment(ref _written);
    }

    public void Flush()
    {
        long target = Interlocked.Read(ref _queued);
        var spin = new SpinWait();
        while (Interlocked.Read(ref _written) < target && !_queue.IsAddingCompleted)
            spin.SpinOnce();
    }

    private void Run()
    {
        try
        {
            foreach (var line in _queue.GetConsumingEnumerable())
            {
                _writer.WriteLine(line);
                if (_queue.Count == 0)
                    _writer.Flush();
                Interlocked.Increment(ref _written);
            }
        }
        catch (IOException)
        {
            // A full or vanished disk must not take the game down; console logging goes on.
        }
        finally
        {
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
        _writer.Dispose();
        _queue.Dispose();
    }
}
