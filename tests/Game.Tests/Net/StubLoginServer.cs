/*
 * Serves one fixed JSON body over HTTP on a loopback port. StartAsync finds a port, starts the
 * listener and passes it to the constructor, which begins the ServeAsync loop; DisposeAsync closes
 * the listener and then waits for that loop to end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CheckpointRush.Game.Tests.Net;

/// <summary>A login server that answers every request with one fixed body.</summary>
internal sealed class StubLoginServer : IAsyncDisposable
{
    private readonly HttpListener _listener;
    private readonly Task _serving;

    private StubLoginServer(HttpListener listener, string body, string url)
    {
        _listener = listener;
        Url = url;
        _serving = ServeAsync(body);
    }

    public string Url { get; }

    public int Requests { get; private set; }

    public static Task<StubLoginServer> StartAsync(string body)
    {
        // Port 0 lets the system pick a free port; the number is read back and the probe released,
        // because the listener's prefix needs a concrete port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        return Task.FromResult(new StubLoginServer(listener, body, $"http://127.0.0.1:{port}/login"));
    }

    private async Task ServeAsync(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        try
        {
            while (_listener.IsListening)
            {
                // Stopping the listener makes this pending call throw; the catch turns that into a
                // normal end, so awaiting _serving in DisposeAsync does not fail.
                var context = await _listener.GetContextAsync();
                Requests++;
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        _listener.Stop();
        _listener.Close();
        await _serving;
    }
}
