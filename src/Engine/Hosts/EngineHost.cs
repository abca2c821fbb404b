using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Hosts;

/// <summary>What every host does: folders, log, preferences, asset store and the runtime.</summary>
public abstract class EngineHost : IDisposable
{
    private bool _disposed;

    /// <summary>Whether this kind of host may echo the log to the console at all.</summary>
    protected virtual bool AllowConsoleLog => true;

    protected EngineHost(HostOptions options, IClock clock, IInputSource input, IPlatformServices services, AudioOutput audio = AudioOutput.Silent)
    {
        Options = options;
        var persistent = options.PersistentDataPath ?? Application.DefaultPersistentDataPath(options.ProductName);
        Application.Reset();
        Application.ProductName = options.ProductName;
        Application.Configure(options.PackagedDataPath, persistent);
        Application.Platform = options.Platform;
        Application.Services = services;
        if (options.SystemLanguage is not null)
            Application.SystemLanguage = options.SystemLanguage;
        Input.Reset();

        Log.ToConsole = options.LogToConsole && AllowConsoleLog;
        if (options.LogToFile)
            Log.OpenFile(Path.Combine(Application.PersistentDataPath, "game.log"));
        PlayerPrefs.Open(Path.Combine(Application.PersistentDataPath, PlayerPrefs.FileName));

        Assets = new AssetStore(Application.PersistentDataPath, Application.PackagedDataPath);
        Runtime = new EngineRuntime(clock, Assets, input);
        // Before Configure and the first scene: templates refer to clips.
        AudioSystem.Install(Runtime, options.Mute ? AudioOutput.Silent : audio).Mute = options.Mute;
        options.Configure?.Invoke(Runtime);
        if (options.StartScene is not null)
            Runtime.Scenes.RequestLoad(options.StartScene);
    }

    public HostOptions Options { get; }

    public EngineRuntime Runtime { get; }

    public AssetStore Assets { get; }

    public virtual void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Runtime.Dispose();
        PlayerPrefs.Close();
        Log.Flush();
        Log.CloseFile();
        GC.SuppressFinalize(this);
    }
}
