using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using CheckpointRush.DevServer;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Frame.Boot;

/// <summary>
/// The headless game on its manual clock, started in the boot scene, beside the real local
/// server (or beside nothing: addresses on a closed port). Records every progress value the
/// boot sends and every log line. Waiting for the network steps zero-length frames, so manual
/// time moves only where a test steps it.
/// </summary>
internal sealed class BootRig : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private readonly Action<LogEntry> _onLog;
    private readonly UIDispatcher.OnActionHandler _onProgress;

    private BootRig(GameTestHost game, DevServerApp? server, ConcurrentQueue<string> serverLines)
    {
        Game = game;
        Server = server;
        ServerLines = serverLines;
        _onLog = e => Lines.Enqueue(e.Message);
        Log.Logged += _onLog;
        _onProgress = p => Progress.Add(((float)p!, Time.UnscaledTime));
        Subscribe();
    }

    public GameTestHost Game { get; }
    public DevServerApp? Server { get; }
    public ConcurrentQueue<string> Lines { get; } = new();
    public ConcurrentQueue<string> ServerLines { get; }
    public List<(float Value, double At)> Progress { get; } = new();

    public IEnumerable<float> ProgressValues => Progress.Select(p => p.Value);

    public string ActiveScene => Game.Host.Runtime.Scenes.ActiveScene.Name;

    /// <summary>Called with each progress value as it is sent, before the boot acts on it.</summary>
    public Action<float>? OnProgress { get; set; }

    public static async Task<BootRig> StartAsync(bool withServer)
    {
        var game = new GameTestHost();
        DevServerApp? server = null;
        var serverLines = new ConcurrentQueue<string>();
        if (withServer)
        {
            server = await DevServerApp.StartAsync(new DevServerOptions
            {
                Port = 0,
                DataDir = Path.Combine(game.Root, "server"),
                GameDataDir = game.WritablePath,
                LogSink = serverLines.Enqueue,
            });
        }
        return new BootRig(game, server, serverLines);
    }

    /// <summary>The game's server base at this rig's server, or at a port nobody listens on, as --server sets it.</summary>
    public void PointAddresses() => ServerAddress.Use(Server?.BaseUrl ?? $"http://127.0.0.1:{ClosedPort()}/");

    /// <summary>Points the addresses, loads the boot scene and runs its first frame.</summary>
    public void Boot()
    {
        PointAddresses();
        Game.Host.Runtime.Scenes.LoadNow(GameBootstrap.BootScene);
        Game.Host.Step();
    }

    /// <summary>Ends this run and starts the app again on the same folders; the progress record starts over.</summary>
    public void Restart()
    {
        Game.Restart();
        Progress.Clear();
        Subscribe();
    }

    private void Subscribe() => UIDispatcher.Instance.AddEventListener(GameConst.UpdateLogin, p =>
    {
        _onProgress(p);
        OnProgress?.Invoke((float)p!);
    });

    public void Pump(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("waited in vain for " + what);
            Game.Host.Step(0);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits in real time without running a frame.</summary>
    public static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("waited in vain for " + what);
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the condition holds; returns the manual time it took.</summary>
    public double StepUntil(Func<bool> condition, string what, float dt = 1f / 60f, double maxSeconds = 30)
    {
        double start = Time.UnscaledTime;
        while (!condition())
        {
            if (Time.UnscaledTime - start > maxSeconds)
                throw new TimeoutException($"{what} did not happen within {maxSeconds} s of game time");
            Game.Host.Step(dt);
        }
        return Time.UnscaledTime - start;
    }

    public int Count(string line) => Lines.Count(l => l == line);

    public IEnumerable<string> ReportTypes() =>
        (Server?.ReportQueries() ?? []).Where(q => q.Contains("cmd=addLoading", StringComparison.Ordinal))
            .Select(q => q.Split('&').First(p => p.StartsWith("type=", StringComparison.Ordinal))[5..]);

    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        Log.Logged -= _onLog;
        Game.Dispose();
        if (Server is not null)
            await Server.DisposeAsync();
    }
}
