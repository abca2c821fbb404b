using System.Collections.Concurrent;
using System.Text;

namespace CheckpointRush.Engine.Logging;

/// <summary>
/// Appends log lines to a file from a background thread, so a log call never waits for the
/// disk. <see cref="Flush"/> blocks until everything queued so far is written or dropped.
/// A write that fails (a full or vanished disk) drops its lines and says so once on stderr;
/// the writer thread never throws.
/// </summary>
internal sealed class LogFileWriter : IDisposable
{
    /// <summary>Lines waiting in the queue are written together up to this many bytes.</summary>
    private const int BatchBytes = 64 * 1024;

    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    private readonly BlockingCollection<string> _queue = new(new ConcurrentQueue<string>());
    private readonly Thread _thread;
    private readonly FileStream _stream;
    private readonly MemoryStream _batch = new();
    private long _queued;
    private long _written;
    private bool _failing;

    public LogFileWriter(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // No buffer of the stream's own: a failed write must not leave bytes that fail again on close.
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        Path_ = path;
        _thread = new Thread(Run) { IsBackground = true, Name = "log-writer" };
        _thread.Start();
    }

    public string Path_ { get; }

    private long _dropped;

    /// <summary>Lines lost to failed writes.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Enqueue(string line)
    {
        Interlocked.Increment(ref _queued);
        try
        {
            if (_queue.TryAdd(line))
                return;
        }
        catch (InvalidOperationException)
        {
            // Closed meanwhile.
        }
        Interlocked.Increment(ref _written);
    }

    public void Flush()
    {
        long target = Interlocked.Read(ref _queued);
        var spin = new SpinWait();
        while (Interlocked.Read(ref _written) < target && !_queue.IsCompleted)
            spin.SpinOnce();
    }

    private void Run()
    {
        try
        {
            foreach (var line in _queue.GetConsumingEnumerable())
            {
                int lines = 1;
                Append(line);
                while (_batch.Length < BatchBytes && _queue.TryTake(out var more))
                {
                    Append(more);
                    lines++;
                }
                WriteBatch(lines);
                Interlocked.Add(ref _written, lines);
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException)
        {
            // The queue went away under a closing writer.
        }
    }

    private void Append(string line)
    {
        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Utf8.GetMaxByteCount(line.Length) + 1);
        int count = Utf8.GetBytes(line, bytes);
        bytes[count++] = (byte)'\n';
        _batch.Write(bytes, 0, count);
        System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
    }

    private void WriteBatch(int lines)
    {
        try
        {
            _stream.Write(_batch.GetBuffer(), 0, (int)_batch.Length);
            if (_failing)
            {
                _failing = false;
                Note($"log file {Path_}: writing again ({Dropped} lines were dropped)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Interlocked.Add(ref _dropped, lines);
            if (!_failing)
            {
                _failing = true;
                Note($"log file {Path_}: {e.Message}; log lines are dropped until writing works again");
            }
        }
        finally
        {
            _batch.SetLength(0);
        }
    }

    private static void Note(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; a failing close loses nothing more.
        }
        _queue.Dispose();
    }
}
