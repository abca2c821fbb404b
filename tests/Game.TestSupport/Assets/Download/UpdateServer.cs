using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace CheckpointRush.Game.Tests.Assets.Download;

/// <summary>How the server mistreats one file.</summary>
public enum Fault
{
    None,
    /// <summary>404.</summary>
    Missing,
    /// <summary>Announces the whole length, sends half, then drops the connection.</summary>
    CutOff,
    /// <summary>Honestly announces and sends only half.</summary>
    Short,
    /// <summary>Sends the file and more, announcing the longer length.</summary>
    LongerAnnounced,
    /// <summary>Sends the file and more without announcing a length.</summary>
    LongerUnannounced,
    /// <summary>Sends half, then nothing until the client gives up.</summary>
    Stall,
}

/// <summary>
/// A download server on Kestrel (127.0.0.1, a free port) serving "/download/&lt;platform&gt;/…"
/// from memory, with faults per file, an optional bandwidth limit and a record of requests.
/// </summary>
internal sealed class UpdateServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private UpdateServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>What the game's download base is set to (the platform folder follows).</summary>
    public string DownloadBase => BaseUrl + "download/";

    /// <summary>Files by name below the platform folder ("VersionFile.txt", "DownLoad/Datas/a.txt").</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public ConcurrentDictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>Names requested, in order (the version file included).</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Bytes a second for file bodies; 0 is unlimited.</summary>
    public int BytesPerSecond { get; set; }

    public static async Task<UpdateServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new UpdateServer(app);
        app.MapGet("/download/{**path}", server.ServeAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/') + "/";
        return server;
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Publishes files and the version file listing them (MD5 and size from the bytes unless given).</summary>
    public void Publish(string version, params ServedEntry[] entries)
    {
        var sb = new StringBuilder(version).Append('\n');
        foreach (var e in entries)
        {
            if (e.Bytes is not null)
                Files[e.Name] = e.Bytes;
            sb.Append(e.Line ?? $"{e.Name} {e.Md5 ?? Md5(e.Bytes ?? [])} {e.Size ?? e.Bytes?.Length ?? 0} {(e.IsBase ? 1 : 0)}").Append('\n');
        }
        Files["VersionFile.txt"] = Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>Names requested other than the version file.</summary>
    public List<string> EntryRequests() => Requests.Where(r => r != "VersionFile.txt").ToList();

    private async Task ServeAsync(HttpContext context, string path)
    {
        // The game joins base and name with "//"; the first folder is the platform.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var name = string.Join('/', parts.Skip(1).Select(Uri.UnescapeDataString));
        Requests.Enqueue(name);
        var fault = Faults.GetValueOrDefault(name);
        if (fault == Fault.Missing || !Files.TryGetValue(name, out var bytes))
        {
            context.Response.StatusCode = 404;
            return;
        }
        var extra = new byte[Math.Max(16, bytes.Length / 4)];
        switch (fault)
        {
            case Fault.CutOff:
                context.Response.ContentLength = bytes.Length;
                await SendAsync(context, bytes.AsMemory(0, bytes.Length / 2));
                context.Abort();
                return;
            case Fault.Short:
                context.Response.ContentLength = bytes.Length / 2;
                await SendAsync(context, bytes.AsMemory(0, bytes.Length / 2));
                return;
            case Fault.LongerAnnounced:
                context.Response.ContentLength = bytes.Length + extra.Length;
                await SendAsync(context, bytes);
                await SendAsync(context, extra);
                return;
            case Fault.LongerUnannounced:
                await SendAsync(context, bytes);
                await SendAsync(context, extra);
                return;
            case Fault.Stall:
                context.Response.ContentLength = bytes.Length;
                await SendAsync(context, bytes.AsMemory(0, bytes.Length / 2));
                try
                {
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                return;
            default:
                context.Response.ContentLength = bytes.Length;
                await SendAsync(context, bytes);
                return;
        }
    }

    private async Task SendAsync(HttpContext context, ReadOnlyMemory<byte> data)
    {
        const int Chunk = 16 * 1024;
        try
        {
            for (int at = 0; at < data.Length; at += Chunk)
            {
                int n = Math.Min(Chunk, data.Length - at);
                await context.Response.Body.WriteAsync(data.Slice(at, n), context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
                if (BytesPerSecond > 0)
                    await Task.Delay(TimeSpan.FromSeconds(n / (double)BytesPerSecond), context.RequestAborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away.
        }
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}

/// <summary>One line of a published version file: the bytes served, and what the line claims (defaults from the bytes).</summary>
internal sealed record ServedEntry(string Name, byte[]? Bytes, bool IsBase = true, string? Md5 = null, int? Size = null, string? Line = null)
{
    public static ServedEntry Text(string name, string text, bool isBase = true) => new(name, Encoding.UTF8.GetBytes(text), isBase);

    /// <summary>A raw line, served as it stands.</summary>
    public static ServedEntry Raw(string line) => new("", null, Line: line);
}
