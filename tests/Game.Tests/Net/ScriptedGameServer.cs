/*
 * Runs an in-process web server that plays the game server's part with scripted bytes. A client
 * asks /login, gets a WebSocket address on the same port, connects to /ws and sends a first
 * message; the server records its size and then sends the script's messages for that link. After
 * that it keeps the link open and discards input until the client closes. Handlers run on server
 * threads while tests read the results, so the link count and the queue are thread-safe types or
 * accesses.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace CheckpointRush.Game.Tests.Net;

/// <summary>
/// A game server that misbehaves on purpose: it accepts any login, and on each link, after the
/// first message, sends the raw WebSocket messages its script gives for that link.
/// </summary>
internal sealed class ScriptedGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _links;

    private ScriptedGameServer(WebApplication app, int port)
    {
        _app = app;
        LoginUrl = $"http://127.0.0.1:{port}/login";
    }

    public string LoginUrl { get; }

    /// <summary>Links opened so far.</summary>
    public int Links => Volatile.Read(ref _links);

    /// <summary>
    /// The size is the count of the first receive, so it tops out at the 65,536-byte buffer. Tests
    /// use the number of entries to tell how many logins arrived.
    /// </summary>
    public ConcurrentQueue<(int Link, int Size)> FirstMessages { get; } = new();

    /// <summary>
    /// The script is given the link number, counted from 1, so link =&gt; link == 1 ? [bad] : []
    /// spoils the first connection and leaves later ones quiet.
    /// </summary>
    public static async Task<ScriptedGameServer> StartAsync(Func<int, IReadOnlyList<byte[]>> script)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        // Keeps a link that is slow to close from holding up the end of a test.
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        var app = builder.Build();
        // The handlers capture this variable, which is filled after the start because the port is
        // unknown until then. Clients learn the address from the returned object, so it is set
        // before they connect.
        ScriptedGameServer? self = null;
        app.UseWebSockets();
        app.MapGet("/login", (HttpContext context) =>
        {
            var port = context.Connection.LocalPort;
            // With three dollar signs it takes three braces to insert a value, so the JSON's own
            // braces stay literal.
            return Results.Text($$$"""{"code":200,"message":"ok","data":{"maintainValue":0,"accountId":5,"gateToken":"t","serverId":1,"loginPath":"ws://127.0.0.1:{{{port}}}/ws"}}""", "application/json");
        });
        app.Map("/ws", async context =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            // Ends the waits below when the client goes away or the server shuts down; without the
            // second token an idle link would delay StopAsync.
            using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, app.Lifetime.ApplicationStopping);
            int link = Interlocked.Increment(ref self!._links);
            var buffer = new byte[1 << 16];
            var first = await socket.ReceiveAsync(buffer.AsMemory(), ending.Token);
            self.FirstMessages.Enqueue((link, first.Count));
            try
            {
                foreach (var message in script(link))
                    await socket.SendAsync(message, WebSocketMessageType.Binary, true, ending.Token);
                // Returning from the handler would end the connection, so this loop leaves it to
                // the client to react to what it was sent.
                while ((await socket.ReceiveAsync(buffer.AsMemory(), ending.Token)).MessageType != WebSocketMessageType.Close)
                {
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
        });
        await app.StartAsync();
        int port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        self = new ScriptedGameServer(app, port);
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
