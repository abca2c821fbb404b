/*
 * Runs the login, game link, report, statistics, download and admin endpoints in one web host
 * bound to the loopback address. StartAsync builds the host, opens the store, maps the routes,
 * starts listening and only then creates the object, so an instance stands for a server that has
 * started. The endpoints share one store, one set of game links and one set of test switches, and
 * the object exposes the same ones to its owner. A WebSocket request to /ws becomes a game session
 * that lasts until the client leaves or the host stops. The owner must dispose the object, which
 * stops the host before it closes the store.
 */
using System.Net;
using CheckpointRush.DevServer.Admin;
using CheckpointRush.DevServer.Download;
using CheckpointRush.DevServer.GameLink;
using CheckpointRush.DevServer.Login;
using CheckpointRush.DevServer.Reports;
using CheckpointRush.DevServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace CheckpointRush.DevServer;

/// <summary>
/// The local login, game, log and download servers in one Kestrel host on 127.0.0.1.
/// Tests start it on port 0 and read <see cref="Port"/>.
/// </summary>
public sealed class DevServerApp : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly DevStore _store;
    private readonly GameLinks _links;
    /// <summary>
    /// Lets DisposeAsync follow an explicit StopAsync without stopping the host twice.
    /// </summary>
    private bool _stopped;

    private DevServerApp(WebApplication app, DevStore store, GameLinks links, TestSwitches switches, int port)
    {
        _app = app;
        _store = store;
        _links = links;
        Switches = switches;
        Port = port;
    }

    /// <summary>
    /// The port really bound, read from the server after it started; it differs from options.Port
    /// when that is 0.
    /// </summary>
    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>The address handed out as the login answer's loginPath.</summary>
    public string GameServerUrl => GameUrl(Port);

    /// <summary>
    /// The same object the login, admin and game link code holds, so a change made here reaches the
    /// running server.
    /// </summary>
    public TestSwitches Switches { get; }

    public int OpenGameLinks => _links.Count;

    /// <summary>Aborts every open game link, as a network failure would.</summary>
    public int DropGameLinks() => _links.DropAll();

    /// <summary>Recent frames the game server received, oldest first (for tests and inspection).</summary>
    public IReadOnlyList<ReceivedFrame> ReceivedFrames => _links.Received;

    /// <summary>The query strings of the stored reports, oldest first, exactly as they arrived.</summary>
    public IReadOnlyList<string> ReportQueries() => _store.ReportQueries();

    /// <summary>The push token last stored for an account (for inspection; no endpoint serves it).</summary>
    public string? PushTokenOf(long accountId) => _store.GetPushToken(accountId);

    /// <summary>
    /// On any failure the host and the store are closed and the error is rethrown, so the caller
    /// has nothing to clean up. The cancellation token covers the start only.
    /// </summary>
    public static async Task<DevServerApp> StartAsync(DevServerOptions options, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Comes first because the content root must exist when the builder is created, and the
        // database goes in the same folder. An existing folder is left as it is.
        Directory.CreateDirectory(options.DataDir);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(DevServerApp).Assembly.GetName().Name,
            ContentRootPath = Path.GetFullPath(options.DataDir),
        });
        // Removes the default log outputs, so a given LogSink is the only receiver and lines do
        // not also reach the console.
        builder.Logging.ClearProviders();
        if (options.LogSink is { } sink)
            builder.Logging.AddProvider(new LineLoggerProvider(sink));
        else
            builder.Logging.AddSimpleConsole(console => { console.SingleLine = true; console.TimestampFormat = "HH:mm:ss "; });
        // Framework categories log from Warning up, which keeps a line per request out of the log.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Port 0 lets the system choose a free port.
            kestrel.Listen(IPAddress.Loopback, options.Port);
            // Room for every game link the caps allow and the HTTP traffic beside them; no more.
            kestrel.Limits.MaxConcurrentUpgradedConnections = options.Limits.MaxOpenLinks;
            kestrel.Limits.MaxConcurrentConnections = options.Limits.MaxOpenLinks + 1000;
        });
        // Bounds how long a graceful stop waits for work still running.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DevServer");
        var links = new GameLinks(options.Limits);
        var switches = new TestSwitches(options);
        // Stays 0 until the server has started. The login endpoint gets a lambda over this
        // variable, not its value, so its answers name the port bound later.
        int port = 0;
        // Declared outside the try so that the catch can close it; null there means the failure
        // came before the store was opened.
        DevStore? store = null;

        try
        {
            var key = LoginKeyStore.Resolve(options, log);
            var db = store = new DevStore(Path.Combine(options.DataDir, "devserver.db"), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), options.Limits);
            var login = new LoginEndpoint(db, new LoginTokenVerifier(key, options.TokenTolerance), new UsedLoginTokens(options.TokenTolerance),
                links.InUse, switches, options.ServerId, () => GameUrl(port), log);
            var reports = new ReportEndpoint(db, log);
            var stats = new StatsPage(db, options.Limits);
            var download = new DownloadEndpoint(options.ResolvedDownloadDir);
            var admin = new AdminEndpoint(switches, links);
            // Handed to each game link, so sessions end when the host begins to stop.
            var stopping = app.Lifetime.ApplicationStopping;

            // Registered first, so a request for a foreign host is answered before the WebSocket
            // handling or an endpoint sees it.
            app.Use((context, next) => LoopbackHost.FilterAsync(context, () => next(context)));
            // Must be in the pipeline before /ws is reached; without it IsWebSocketRequest is
            // false and each game link would get a 400.
            app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
            app.MapGet("/", () => Results.Text(
                "Checkpoint Rush dev server is up.\n" +
                "GET /login?cmd=loginAccount  WS /ws  GET /log?cmd=...  GET /stats  GET /download/<platform>/...\n"));
            app.MapGet("/login", login.HandleAsync);
            app.Map("/ws", context => RunGameLinkAsync(context, db, links, switches, options.ServerId, log, stopping));
            app.MapGet("/log", reports.HandleAsync);
            app.MapGet("/stats", stats.HtmlAsync);
            app.MapGet("/stats.json", stats.JsonAsync);
            // The double-star parameter takes the rest of the path with its slashes, so files in
            // nested folders match this one route.
            app.MapGet(DownloadEndpoint.Prefix + "{**path}", download.HandleAsync);
            app.MapMethods("/admin/switches", [HttpMethods.Get, HttpMethods.Post], admin.SwitchesAsync);
            app.MapPost("/admin/drop", admin.DropAsync);

            await app.StartAsync(cancellation);
            // The bound address is known only after StartAsync. There is one Listen call, so the
            // first address is the one wanted.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            port = new Uri(address).Port;
            log.LogInformation("Serving on http://127.0.0.1:{Port}/ from {DataDir}", port, Path.GetFullPath(options.DataDir));
            return new DevServerApp(app, db, links, switches, port);
        }
        catch
        {
            // The host goes before the store, so that no endpoint is left running on a closed
            // database.
            await app.DisposeAsync();
            store?.Dispose();
            throw;
        }
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C) or <paramref name="cancellation"/> fires.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        // Links are long-lived requests that a graceful stop could otherwise wait for, so they are
        // cut first.
        _links.DropAll();
        await _app.StopAsync();
    }

    /// <summary>
    /// The store is closed last because requests may use it until the host is gone.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        _store.Dispose();
    }

    private static string GameUrl(int port) => $"ws://127.0.0.1:{port}/ws";

    /// <summary>
    /// Serves one game link from handshake to end. Two pairs must stay balanced: TryReserve with
    /// Release, and Add with Remove; each has its own finally.
    /// </summary>
    private static async Task RunGameLinkAsync(HttpContext context, DevStore store, GameLinks links, TestSwitches switches, int serverId, ILogger log, CancellationToken stopping)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("the game server speaks WebSocket here");
            return;
        }

        // The game is no browser: a page's script must not reach the game server.
        if (context.Request.Headers.Origin.Count > 0)
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            await context.Response.WriteAsync("browser pages cannot open game links");
            return;
        }
        // Takes a place before the handshake, so the cap also counts links still being accepted.
        // The refusals above return earlier and hold no place to give back.
        if (!links.TryReserve())
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsync("too many game links are open");
            return;
        }
        // Outside the try so the finally can read it. It is still null if the handshake fails, and
        // Release then gets false and a null token.
        GameSession? session = null;
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            // Fires when the client's request is aborted or the host is stopping, whichever comes
            // first.
            using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
            long id = links.Add(socket);
            log.LogInformation("Game link {Link} opened", id);
            try
            {
                session = new GameSession(id, socket, store, links, switches, serverId, log);
                await session.RunAsync(ending.Token);
            }
            finally
            {
                // Runs while the socket is still undisposed, so DropAll no longer finds this link
                // once its socket is closed.
                links.Remove(id);
            }
        }
        finally
        {
            // Gives the place back however the link ended, and tells links whether a login and its
            // gate token were held.
            links.Release(session?.IsLoggedIn == true, session?.GateToken);
        }
    }
}
