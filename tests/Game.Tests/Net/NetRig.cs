using System.Collections.Concurrent;
using CheckpointRush.DevServer;
using CheckpointRush.DevServer.GameLink;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Tests.Net;

/// <summary>
/// A headless game on a manual clock beside a real local server. The server shares its login
/// key with the game through the key file, as on a developer machine. Waiting for the network
/// steps zero-length frames, so manual time moves only where a test says so.
/// </summary>
internal sealed class NetRig : IAsyncDisposable
{
    public const float Frame = 1f / 60f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly List<GameObject> _objects = new();
    private readonly Action<LogEntry> _onLog;

    private NetRig(HeadlessHost host, DevServerApp server, string dataDir, ConcurrentQueue<string> serverLog)
    {
        Host = host;
        Server = server;
        DataDir = dataDir;
        ServerLog = serverLog;
        _onLog = entry => ClientLog.Enqueue(new LogLine(Time.UnscaledTime, entry.Message));
        Log.Logged += _onLog;
    }

    public HeadlessHost Host { get; }
    public DevServerApp Server { get; }
    public string DataDir { get; }
    public ConcurrentQueue<LogLine> ClientLog { get; } = new();
    public ConcurrentQueue<string> ServerLog { get; }

    public string LoginUrlBase => Server.BaseUrl + "login";

    public static async Task<NetRig> StartAsync()
    {
        StaticResets.ResetAll();
        var root = Path.Combine(Path.GetTempPath(), "cr-net-" + Guid.NewGuid().ToString("N")[..12]);
        var gameDir = Path.Combine(root, "game");
        Directory.CreateDirectory(gameDir);
        var serverLog = new ConcurrentQueue<string>();
        // No key given: the server takes the environment's, or makes one and leaves it in the game's folder.
        var server = await DevServerApp.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(root, "server"),
            GameDataDir = gameDir,
            LogSink = serverLog.Enqueue,
        });
        var host = HeadlessHost.Create(new HostOptions { PersistentDataPath = gameDir, LogToConsole = false });
        return new NetRig(host, server, gameDir, serverLog);
    }

    /// <summary>A connection component pointed at this rig's server.</summary>
    public GameWebSocketBehav AddConnection()
    {
        var behav = Add<GameWebSocketBehav>();
        behav.m_IsDev = true;
        behav.t_ServerIP = LoginUrlBase;
        return behav;
    }

    public GameNetWorkHttp AddReports()
    {
        var http = Add<GameNetWorkHttp>();
        http.IsDev = true;
        http.t_logServerIP = Server.BaseUrl + "log";
        return http;
    }

    public T Add<T>() where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        _objects.Add(go);
        return go.AddComponent<T>();
    }

    /// <summary>Runs zero-length frames until the condition holds; real time passes, manual time does not.</summary>
    public void Pump(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("waited in vain for " + what);
            Host.Step(0);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the condition holds; returns the manual time it took.</summary>
    public double StepUntil(Func<bool> condition, string what, float dt = Frame, double maxSeconds = 120)
    {
        double start = Time.UnscaledTime;
        while (!condition())
        {
            if (Time.UnscaledTime - start > maxSeconds)
                throw new TimeoutException($"{what} did not happen within {maxSeconds} s of game time");
            Host.Step(dt);
        }
        return Time.UnscaledTime - start;
    }

    public void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("waited in vain for " + what);
            Thread.Sleep(2);
        }
    }

    public IEnumerable<LogLine> ClientLines(string prefix) => ClientLog.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));

    public int CountClient(string prefix) => ClientLines(prefix).Count();

    public IReadOnlyList<ReceivedFrame> Received(int? cmd = null) =>
        Server.ReceivedFrames.Where(f => cmd is null || f.Cmd == cmd).ToList();

    public async ValueTask DisposeAsync()
    {
        foreach (var go in _objects)
            GameObject.DestroyImmediate(go);
        Log.Logged -= _onLog;
        Host.Dispose();
        StaticResets.ResetAll();
        await Server.DisposeAsync();
    }

    public readonly record struct LogLine(double Time, string Message);
}
