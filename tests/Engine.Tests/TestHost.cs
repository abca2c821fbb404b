using System.IO.Compression;
using System.Text;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Engine.Tests;

/// <summary>
/// A headless host over two fresh temp folders (packaged and writable) that a test fills with
/// its own fixture files. Disposing it shuts the host down and removes the folders.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly Action<LogEntry> _onLog;

    public TestHost(Action<HostOptions>? configure = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "cr-engine-" + Guid.NewGuid().ToString("N")[..12]);
        Packaged = Path.Combine(Root, "Data");
        Persistent = Path.Combine(Root, "User");
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Persistent);
        _onLog = e => { lock (_log) _log.Add(e); };
        Log.Logged += _onLog;
        var options = new HostOptions { PackagedDataPath = Packaged, PersistentDataPath = Persistent, LogToFile = false };
        configure?.Invoke(options);
        Host = HeadlessHost.Create(options);
    }

    public string Root { get; }
    public string Packaged { get; }
    public string Persistent { get; }
    public HeadlessHost Host { get; private set; }
    public EngineRuntime Runtime => Host.Runtime;

    public IReadOnlyList<LogEntry> LogLines
    {
        get { lock (_log) return _log.ToArray(); }
    }

    public IEnumerable<string> Errors => LogLines.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Step(float dt = HeadlessHost.DefaultFrame) => Host.Step(dt);
    public void Steps(int n, float dt = HeadlessHost.DefaultFrame) => Host.Steps(n, dt);

    /// <summary>Writes a fixture file under the packaged data folder.</summary>
    public string WritePackaged(string key, string text) => Write(Packaged, key, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes a fixture file under the writable data folder (what a hot update brings).</summary>
    public string WritePersistent(string key, string text) => Write(Persistent, key, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes a zip in the temp root with the given entries.</summary>
    public string WriteZip(string fileName, params (string Key, string Text)[] entries)
    {
        var path = Path.Combine(Root, fileName);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (key, text) in entries)
        {
            using var s = zip.CreateEntry(key).Open();
            s.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    /// <summary>Shuts the host down and starts a new one over the same folders.</summary>
    public void Restart(Action<HostOptions>? configure = null)
    {
        Host.Dispose();
        var options = new HostOptions { PackagedDataPath = Packaged, PersistentDataPath = Persistent, LogToFile = false };
        configure?.Invoke(options);
        Host = HeadlessHost.Create(options);
    }

    private static string Write(string folder, string key, byte[] bytes)
    {
        var path = Path.Combine(folder, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Logged -= _onLog;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
