using System.Net;
using System.Text;
using CheckpointRush.Engine.Routines;

namespace CheckpointRush.Engine.Web;

/// <summary>
/// A GET of text or bytes: http(s) through one shared client, local paths and file:// through
/// the file system. Work happens off the main thread; the frame polls <see cref="IsDone"/>
/// (routines can yield the request). On failure <see cref="Error"/> says why.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    private static readonly HttpClient Client = CreateClient();
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private long _received;
    private long _total = -1;
    private byte[]? _bytes;
    private string? _text;

    private WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>0..1; 0 until the size is known, 1 once done.</summary>
    public float Progress => _done ? 1f : _total > 0 ? (float)Math.Min(1.0, Interlocked.Read(ref _received) / (double)_total) : 0f;

    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>Null on success; otherwise a short reason ("HTTP 404 Not Found", "file not found", ...).</summary>
    public string? Error { get; private set; }

    /// <summary>HTTP status code, 0 for local files and failed connections.</summary>
    public int ResponseCode { get; private set; }

    public bool Succeeded => _done && Error is null;

    public byte[] Bytes => _bytes ?? [];

    /// <summary>The body as UTF-8 text (a leading byte-order mark is skipped).</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');

    /// <summary>Requests over http(s) time out after this long.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Starts a GET of <paramref name="url"/>: http://, https://, file:// or a local path.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var r = new WebRequest(url);
        _ = Task.Run(r.RunAsync);
        return r;
    }

    /// <summary>Blocks until done; for the few callers that must have the result now.</summary>
    public WebRequest Wait()
    {
        var spin = new SpinWait();
        while (!_done)
            spin.SpinOnce(sleep1Threshold: 20);
        return this;
    }

    public void Abort() => _cancel.Cancel();

    private async Task RunAsync()
    {
        try
        {
            if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                await GetHttpAsync(uri).ConfigureAwait(false);
            else
                await GetFileAsync(LocalPath(Url)).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Error = _cancel.IsCancellationRequested ? "aborted" : "timed out";
        }
        catch (HttpRequestException e)
        {
            Error = e.StatusCode is { } code ? $"HTTP {(int)code}" : $"connection failed: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException or NotSupportedException)
        {
            Error = e is FileNotFoundException or DirectoryNotFoundException ? $"file not found: {Url}" : e.Message;
        }
        finally
        {
            _done = true;
        }
    }

    private static string LocalPath(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return new Uri(url).LocalPath;
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && !u.IsFile && u.Scheme.Length > 1)
            throw new NotSupportedException($"unsupported address scheme '{u.Scheme}'");
        return url;
    }

    private async Task GetFileAsync(string path)
    {
        await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        _total = fs.Length;
        var buffer = new byte[fs.Length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await fs.ReadAsync(buffer.AsMemory(read), _cancel.Token).ConfigureAwait(false);
            if (n == 0) break;
            read += n;
            Interlocked.Exchange(ref _received, read);
        }
        _bytes = read == buffer.Length ? buffer : buffer[..read];
    }

    private async Task GetHttpAsync(Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timeout.CancelAfter(Timeout);
        using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        ResponseCode = (int)response.StatusCode;
        _total = response.Content.Headers.ContentLength ?? -1;
        await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
        using var ms = _total > 0 && _total < int.MaxValue ? new MemoryStream((int)_total) : new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0)
        {
            ms.Write(buffer, 0, n);
            Interlocked.Add(ref _received, n);
        }
        _bytes = ms.ToArray();
        if (!response.IsSuccessStatusCode)
            Error = $"HTTP {ResponseCode} {response.ReasonPhrase}".TrimEnd();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Per-request time-outs (above) govern; the client's own would cut long downloads.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
