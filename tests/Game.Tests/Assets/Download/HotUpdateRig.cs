using System.Text;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Tests.Sdk;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Assets.Download;

/// <summary>
/// A headless game with a temp writable folder and a temp packaged folder, a download server
/// on Kestrel, the update's log lines and a count of every callback.
/// </summary>
internal sealed class HotUpdateRig : IAsyncDisposable
{
    private HotUpdateRig(GameTestHost game, UpdateServer server)
    {
        Game = game;
        Server = server;
    }

    public GameTestHost Game { get; }

    public UpdateServer Server { get; }

    public LogCapture Log { get; } = new();

    public int Completions { get; private set; }
    public int? DownloadCount { get; private set; }
    public int ItemsRecorded { get; private set; }
    public int? DecompressCount { get; private set; }
    public int Decompressed { get; private set; }

    /// <param name="packaged">files of the packaged folder (relative path → text)</param>
    public static async Task<HotUpdateRig> StartAsync(params (string Path, string Text)[] packaged) =>
        new(GameTestHost.WithPackagedFiles(packaged), await UpdateServer.StartAsync());

    public string LocalPath(string name) => Path.Combine(Game.WritablePath, name);

    public string? ReadLocal(string name) => File.Exists(LocalPath(name)) ? File.ReadAllText(LocalPath(name)) : null;

    public void WriteLocal(string name, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LocalPath(name))!);
        File.WriteAllText(LocalPath(name), text);
    }

    /// <summary>Local files and the local version file listing them with their true digests.</summary>
    public void WriteLocalData(string version, params (string Name, string Text)[] files)
    {
        var sb = new StringBuilder(version).Append('\n');
        foreach (var (name, text) in files)
        {
            WriteLocal(name, text);
            var bytes = Encoding.UTF8.GetBytes(text);
            sb.Append($"{name} {UpdateServer.Md5(bytes)} {bytes.Length} 1\n");
        }
        WriteLocal("VersionFile.txt", sb.ToString());
    }

    /// <summary>Runs the whole update until it completes (false when it did not within the time).</summary>
    public bool Run(TimeSpan? progressTimeOut = null, string? downloadBase = null, double seconds = 20)
    {
        var mgr = DownloadMgr.Instance;
        if (progressTimeOut is { } t)
            mgr.ProgressTimeOut = t;
        mgr.SetDownLoadInfo("Android", downloadBase ?? Server.DownloadBase);
        int before = Completions;
        mgr.InitStreamingAssets(
            () => Completions++,
            count => DownloadCount = count,
            () => ItemsRecorded++,
            count => DecompressCount = count,
            () => Decompressed++);
        return Game.Host.StepUntil(() => Completions > before, TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Every file below the writable folder that is a temporary download.</summary>
    public string[] TemporaryFiles() =>
        Directory.GetFiles(Game.WritablePath, "*" + CheckpointRush.Game.Assets.Download.AtomicFile.TempSuffix, SearchOption.AllDirectories);

    public async ValueTask DisposeAsync()
    {
        Log.Dispose();
        Game.Dispose();
        await Server.DisposeAsync();
    }
}
