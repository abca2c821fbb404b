using System.Net;
using System.Security.Cryptography;
using CheckpointRush.Engine.Routines;

namespace CheckpointRush.Engine.Web;

/// <summary>
/// Streams one address (http(s), file:// or a local path) into a file, chunk by chunk, hashing
/// as it goes: the body is never held in memory. There is no limit on the whole transfer, only
/// on silence: a request that receives nothing for <see cref="FileDownloadOptions.StallTimeout"/>
/// is abandoned. On any failure the partly written file is deleted. The frame polls
/// <see cref="IsDone"/>; routines can yield the download.
/// </summary>
public sealed class FileDownload : IAsyncOperation
{
    private const int ChunkBytes = 128 * 1024;
    private static readonly HttpClient Client = CreateClient();

    private readonly CancellationTokenSource _abort = new();
    private readonly FileDownloadOptions _options;
    private volatile bool _done;
    private long _received;
    private long _declared = -1;

    private FileDownload(string url, string path, FileDownloadOptions options)
    {
        Url = url;
        FilePath = path;
        _options = options;
    }

    public string Url { get; }

    /// <summary>Where the body goes (the caller promotes it once it is checked).</summary>
    public string FilePath { get; }

    public bool IsDone => _done;

    /// <summary>Finishes when the download is done, for callers off the main thread.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>Null on success; otherwise a short reason.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => _done && Error is null;

    public long ReceivedBytes => Interlocked.Read(ref _received);

    /// <summary>The length the server announced, or the expected size when it announced none; -1 when neither is known.</summary>
    public long DeclaredLength => Interlocked.Read(ref _declared);

    /// <summary>0..1 of the declared length; 0 while it is unknown.</summary>
    public float Progress
    {
        get
        {
            long total = DeclaredLength;
            return total > 0 ? (float)Math.Min(1.0, ReceivedBytes / (double)total) : _done ? 1f : 0f;
        }
    }

    /// <summary>The MD5 of the received body as 32 lower-case hex digits, once the download succeeded.</summary>
    public string Md5Hex { get; private set; } = "";

    /// <summary>Starts streaming <paramref name="url"/> into <paramref name="path"/> (created or truncated).</summary>
    public static FileDownload Start(string url, string path, FileDownloadOptions options)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(path);
        var d = new FileDownload(url, path, options);
        d.Completion = Task.Run(d.RunAsync);
        return d;
    }

    public void Abort() => _abort.Cancel();

    private async Task RunAsync()
    {
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        try
        {
            if (_options.ExpectedSize is { } expected)
                Interlocked.Exchange(ref _declared, expected);
            silence.CancelAfter(_options.StallTimeout);
            if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, silence.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    Error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
                    return;
                }
                if (!CheckLength(response.Content.Headers.ContentLength))
                    return;
                await using var body = await response.Content.ReadAsStreamAsync(silence.Token).ConfigureAwait(false);
                await CopyAsync(body, silence).ConfigureAwait(false);
            }
            else
            {
                await using var source = new FileStream(LocalPath(Url), FileMode.Open, FileAccess.Read, FileShare.Read, ChunkBytes, useAsync: true);
                if (!CheckLength(source.Length))
                    return;
                await CopyAsync(source, silence).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            Error = _abort.IsCancellationRequested ? "aborted" : $"no data for {_options.StallTimeout.TotalSeconds:0.###} s";
        }
        catch (HttpRequestException e)
        {
            Error = $"connection failed: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException or NotSupportedException)
        {
            Error = e is FileNotFoundException or DirectoryNotFoundException ? $"file not found: {Url}" : e.Message;
        }
        finally
        {
            if (Error is not null)
                TryDelete(FilePath);
            _done = true;
        }
    }

    private bool CheckLength(long? announced)
    {
        if (announced is not { } length)
            return true;
        if (length > _options.MaxBytes)
        {
            Error = $"{length} bytes is more than the {_options.MaxBytes} allowed";
            return false;
        }
        if (_options.ExpectedSize is { } expected && length != expected)
        {
            Error = $"the server announces {length} bytes, {expected} expected";
            return false;
        }
        Interlocked.Exchange(ref _declared, length);
        return true;
    }

    private async Task CopyAsync(Stream body, CancellationTokenSource silence)
    {
        long limit = Math.Min(_options.MaxBytes, _options.ExpectedSize ?? long.MaxValue);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = new byte[ChunkBytes];
        await using (var file = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.None, ChunkBytes, useAsync: true))
        {
            int n;
            while ((n = await body.ReadAsync(buffer, silence.Token).ConfigureAwait(false)) > 0)
            {
                // Every chunk that arrives restarts the silence clock.
                silence.CancelAfter(_options.StallTimeout);
                if (ReceivedBytes + n > limit)
                {
                    Error = ReceivedBytes + n > _options.MaxBytes
                        ? $"more than the {_options.MaxBytes} bytes allowed"
                        : $"the body is longer than the {limit} bytes declared";
                    return;
                }
                await file.WriteAsync(buffer.AsMemory(0, n), silence.Token).ConfigureAwait(false);
                md5.AppendData(buffer, 0, n);
                Interlocked.Add(ref _received, n);
            }
            await file.FlushAsync(silence.Token).ConfigureAwait(false);
            file.Flush(flushToDisk: true);
        }
        Md5Hex = Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    private static string LocalPath(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return new Uri(url).LocalPath;
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && !u.IsFile && u.Scheme.Length > 1)
            throw new NotSupportedException($"unsupported address scheme '{u.Scheme}'");
        return url;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is replaced by the next attempt.
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // The declared sizes and digests are those of the files themselves.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
