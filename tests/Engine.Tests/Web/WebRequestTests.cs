/*
 * Hosts a loopback HTTP server for tests and exercises WebRequest against it, against local files
 * and against addresses that cannot work. LocalWebServer starts before the cases of a class that
 * takes it as a fixture and publishes its address in BaseUrl; FileDownloadTests uses the same
 * type. In WebRequestTests a request makes progress while the host is stepped, so tests go through
 * Finish or call StepUntil themselves before reading the result. The server is shared within the
 * class, but the TestHost belongs to one case and is disposed with it.
 */
using System.Collections;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using System.Net.Sockets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace CheckpointRush.Engine.Tests.Web;

/// <summary>A small Kestrel server on 127.0.0.1 and a free port, shared by the HTTP cases.</summary>
public sealed class LocalWebServer : IAsyncLifetime
{
    /// <summary>
    /// Must stay a multiple of the 10,000-byte chunk in the /big route: the loop writes whole
    /// chunks, so another size would send more than the declared Content-Length. Tests in both web
    /// classes compare against it.
    /// </summary>
    public const int BigSize = 300_000;
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so parallel runs on one machine do not collide;
        // the real number is known only after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.MapGet("/hello", () => Results.Text("hello from the server", "text/plain"));
        _app.MapGet("/missing", () => Results.Text("nothing here", statusCode: 404));
        _app.MapGet("/big", async (HttpContext ctx) =>
        {
            // Declaring the length up front gives the client a total, which a progress share or a
            // check of the expected size needs before the body has arrived.
            ctx.Response.ContentLength = BigSize;
            var chunk = new byte[10_000];
            for (int sent = 0; sent < BigSize; sent += chunk.Length)
            {
                // The letter changes with the chunk and wraps after 26: sent = 0 gives 'a',
                // 250,000 gives 'z' and 260,000 gives 'a' again. Chunks that are lost or swapped
                // therefore tend to change the content.
                Array.Fill(chunk, (byte)('a' + sent / chunk.Length % 26));
                await ctx.Response.Body.WriteAsync(chunk);
                // Flushing and pausing after each of the 30 chunks spreads the body over at least
                // some tens of milliseconds, so that a client stepping frames can observe a partly
                // finished download.
                await ctx.Response.Body.FlushAsync();
                await Task.Delay(2);
            }
        });
        await _app.StartAsync();
        // Read after the start, because only then does the feature hold the bound port in place of
        // 0. The trailing slash is trimmed since callers append routes such as "/hello".
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
            await _app.DisposeAsync();
    }
}

public sealed class WebRequestTests : IDisposable, IClassFixture<LocalWebServer>
{
    private readonly TestHost _t = new();
    private readonly LocalWebServer _server;

    public WebRequestTests(LocalWebServer server) => _server = server;

    public void Dispose() => _t.Dispose();

    private WebRequest Finish(WebRequest r)
    {
        // The predicate is checked while the host steps; after 20 s without completion the
        // assertion fails and names the address.
        Assert.True(_t.Host.StepUntil(() => r.IsDone, TimeSpan.FromSeconds(20)), $"{r.Url} did not finish");
        return r;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_local_file_is_read_by_path_or_file_address(bool asFileUrl)
    {
        // The text starts with a byte order mark, which Text must drop: the expected string below
        // begins directly with "line one".
        var path = _t.WritePersistent("Down/list.txt", "\uFEFFline one\nline two");
        var url = asFileUrl ? new Uri(path).AbsoluteUri : path;

        var r = Finish(WebRequest.Get(url));

        Assert.True(r.Succeeded, r.Error);
        Assert.Null(r.Error);
        Assert.Equal("line one\nline two", r.Text);
        Assert.Equal(1f, r.Progress);
        // No HTTP exchange takes place for a local file, so the code stays 0 even on success.
        Assert.Equal(0, r.ResponseCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_local_file_is_an_error(bool asFileUrl)
    {
        var path = Path.Combine(_t.Persistent, "nope", "missing.txt");
        var r = Finish(WebRequest.Get(asFileUrl ? new Uri(path).AbsoluteUri : path));

        Assert.False(r.Succeeded);
        Assert.StartsWith("file not found", r.Error);
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public void An_http_get_returns_the_body()
    {
        var r = Finish(WebRequest.Get(_server.BaseUrl + "/hello"));
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("hello from the server", r.Text);
        Assert.Equal(1f, r.Progress);
    }

    [Fact]
    public void An_http_error_status_is_an_error_with_the_code_and_keeps_the_body()
    {
        var r = Finish(WebRequest.Get(_server.BaseUrl + "/missing"));
        Assert.False(r.Succeeded);
        Assert.Equal(404, r.ResponseCode);
        // The error joins the status code and its reason phrase, while the body the server sent
        // with the 404 remains readable through Text.
        Assert.Equal("HTTP 404 Not Found", r.Error);
        Assert.Equal("nothing here", r.Text);
    }

    [Fact]
    public void Progress_climbs_to_one_over_a_long_download()
    {
        var r = WebRequest.Get(_server.BaseUrl + "/big");
        var seen = new List<float>();
        // The sample is taken before IsDone is returned, so the list gets a value on each check,
        // including the one that ends the wait.
        Assert.True(_t.Host.StepUntil(() => { seen.Add(r.Progress); return r.IsDone; }, TimeSpan.FromSeconds(20)));

        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(LocalWebServer.BigSize, r.Bytes.Length);
        Assert.Equal(LocalWebServer.BigSize, r.DownloadedBytes);
        Assert.Equal(1f, r.Progress);
        Assert.Equal(seen.Order(), seen);                       // never goes back
        Assert.Contains(seen, p => p > 0 && p < 1);             // and was seen on the way
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        int port;
        // Binding to port 0 and reading the port back yields a number that was free a moment ago;
        // disposing the listener before the request is what makes the connection be refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        } // closed again: nothing listens there now

        var r = Finish(WebRequest.Get($"http://127.0.0.1:{port}/x"));
        Assert.False(r.Succeeded);
        Assert.StartsWith("connection failed", r.Error);
        Assert.Equal(0, r.ResponseCode);
    }

    [Fact]
    public void An_unknown_address_scheme_is_an_error()
    {
        var r = Finish(WebRequest.Get("ftp://127.0.0.1/file.txt"));
        Assert.False(r.Succeeded);
        Assert.Contains("ftp", r.Error);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        var owner = new GameObject("owner").AddComponent<Recorder>();
        string? body = null;
        // The routine suspends on the request object itself, so body stays null until the request
        // is done and the host resumes Fetch. Waiting on body therefore tests the resumption as
        // well as the download.
        owner.StartCoroutine(Fetch());
        Assert.True(_t.Host.StepUntil(() => body is not null, TimeSpan.FromSeconds(20)));
        Assert.Equal("hello from the server", body);

        IEnumerator Fetch()
        {
            var r = WebRequest.Get(_server.BaseUrl + "/hello");
            yield return r;
            body = r.Text;
        }
    }
}
