using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Game.Tests.TestSupport;

/// <summary>
/// A headless game with a fresh writable folder in the temp directory and the packaged content
/// (or a copy of its tables with some replaced). Starts and ends with the game's statics reset.
/// The system language is fixed (English unless a test sets another and restarts), so no test
/// follows the machine's culture; the launch options start fresh.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public const string DefaultSystemLanguage = "en-US";

    private readonly RuntimePlatform _platform;

    public GameTestHost(RuntimePlatform platform = RuntimePlatform.Desktop)
        : this(((string File, string? Text)[]?)null, platform)
    {
    }

    private GameTestHost((string File, string? Text)[]? tables, RuntimePlatform platform)
        : this(root => tables is null ? ContentPath : CopyTables(Path.Combine(root, "packaged"), tables), platform)
    {
    }

    private GameTestHost(Func<string, string> packaged, RuntimePlatform platform)
    {
        Root = Path.Combine(Path.GetTempPath(), "cr-game-tests", Guid.NewGuid().ToString("N"));
        WritablePath = Path.Combine(Root, "user");
        PackagedPath = packaged(Root);
        _platform = platform;
        StaticResets.ResetAll();
        Host = Start();
    }

    /// <summary>A host whose packaged folder holds only <paramref name="files"/> (relative path → text).</summary>
    public static GameTestHost WithPackagedFiles(params (string Path, string Text)[] files) => new(root =>
    {
        var packaged = Path.Combine(root, "packaged");
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(packaged, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Directory.CreateDirectory(packaged);
        return packaged;
    }, RuntimePlatform.Desktop);

    /// <summary>A host on a copy of the whole packaged content, changed by <paramref name="change"/> (given the copy's folder).</summary>
    public static GameTestHost WithContent(Action<string> change) => new(root =>
    {
        var packaged = Path.Combine(root, "packaged");
        foreach (var file in Directory.GetFiles(ContentPath, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(packaged, Path.GetRelativePath(ContentPath, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        change(packaged);
        return packaged;
    }, RuntimePlatform.Desktop);

    /// <summary>The packaged content copied beside the test assembly.</summary>
    public static string ContentPath => Path.Combine(AppContext.BaseDirectory, "Data");

    public string Root { get; }

    public string WritablePath { get; }

    public string PackagedPath { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>The culture name the system reports; a change applies from the next <see cref="Restart"/>.</summary>
    public string SystemLanguage { get; set; } = DefaultSystemLanguage;

    /// <summary>
    /// A host whose packaged tables are the shipped ones with <paramref name="tables"/> (file
    /// name → text) written over them; a null text deletes the file.
    /// </summary>
    public static GameTestHost WithTables(params (string File, string? Text)[] tables) => new(tables, RuntimePlatform.Desktop);

    private static string CopyTables(string packaged, (string File, string? Text)[] tables)
    {
        var datas = Path.Combine(packaged, "DownLoad", "Datas");
        Directory.CreateDirectory(datas);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPath, "DownLoad", "Datas")))
            File.Copy(file, Path.Combine(datas, Path.GetFileName(file)));
        foreach (var (file, text) in tables)
        {
            var path = Path.Combine(datas, file);
            if (text is null)
                File.Delete(path);
            else
                File.WriteAllText(path, text);
        }
        return packaged;
    }

    /// <summary>Ends this run and starts the app again on the same folders, as a restart would.</summary>
    public void Restart()
    {
        Host.Dispose();
        StaticResets.ResetAll();
        Host = Start();
    }

    private HeadlessHost Start() => HeadlessHost.Create(new HostOptions
    {
        PackagedDataPath = PackagedPath,
        PersistentDataPath = WritablePath,
        LogToFile = false,
        LogToConsole = false,
        Platform = _platform,
        SystemLanguage = SystemLanguage,
        Configure = GameBootstrap.Configure,
    });

    public void Dispose()
    {
        Host.Dispose();
        StaticResets.ResetAll();
        TryDelete(Root);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves litter in the temp folder.
        }
    }
}
