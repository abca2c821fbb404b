/*
 * Builds the state shared by hosts, whether a real window or a scripted test drives the frames,
 * and tears it down again. The constructor fills the static Application first, because the log
 * file, preferences and asset store take their folders from it; the runtime, its systems, the
 * Configure callback and the start scene follow. Derived classes supply the clock, input,
 * renderers and audio output, and run frames through Runtime. Dispose stops the runtime before it
 * closes the preferences and log.
 */
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Hosts;

/// <summary>What every host does: folders, log, preferences, asset store, the runtime and its systems.</summary>
public abstract class EngineHost : IDisposable
{
    private bool _disposed;

    /// <summary>Whether this kind of host may echo the log to the console at all.</summary>
    protected virtual bool AllowConsoleLog => true;

    protected EngineHost(HostOptions options, IClock clock, IInputSource input, IPlatformServices services,
        IRenderBackend renderer, IUIRenderer uiRenderer, AudioOutput audio)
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
        // Input is static like Application, so state left by an earlier host in the same process
        // is cleared here.
        Input.Reset();

        // AllowConsoleLog is virtual and runs here before the derived constructor's body, so an
        // override must not read fields set there.
        Log.ToConsole = options.LogToConsole && AllowConsoleLog;
        if (options.LogToFile)
            Log.OpenFile(Path.Combine(Application.PersistentDataPath, "game.log"));
        PlayerPrefs.Open(Path.Combine(Application.PersistentDataPath, PlayerPrefs.FileName));

        Assets = new AssetStore(Application.PersistentDataPath, Application.PackagedDataPath);
        Runtime = new EngineRuntime(clock, Assets, input);
        // Muting swaps the output passed in for the silent one, yet the audio system is still
        // registered, so code that plays sounds needs no special case.
        RegisterSystems(options.Mute ? AudioOutput.Silent : audio, renderer, uiRenderer);
        AudioSystem.Current.Mute = options.Mute;
        options.Configure?.Invoke(Runtime);
        // This only requests the load; the scene arrives on the first frame, so a derived
        // constructor can still adjust the runtime.
        if (options.StartScene is not null)
            Runtime.Scenes.RequestLoad(options.StartScene);
    }

    /// <summary>
    /// Every engine system, once, before Configure and the first scene (templates refer to clips,
    /// fonts and sprites; components find their system when they are enabled).
    /// </summary>
    private void RegisterSystems(AudioOutput audio, IRenderBackend renderer, IUIRenderer uiRenderer)
    {
        AudioSystem.Register(Runtime, audio);
        PhysicsSystem.Register(Runtime);
        NavigationSystem.Register(Runtime);
        CameraShakeSystem.Register(Runtime);
        RenderSystem.Register(Runtime, renderer);
        TweenSystem.Register(Runtime);
        UISystem.Register(Runtime, uiRenderer);
    }

    public HostOptions Options { get; }

    public EngineRuntime Runtime { get; }

    public AssetStore Assets { get; }

    public virtual void Dispose()
    {
        if (_disposed)
            return;
        // Set before the teardown, so a repeated call returns early even if a step below throws.
        _disposed = true;
        Runtime.Dispose();
        QuietHeap.End();
        PlayerPrefs.Close();
        Log.Flush();
        Log.CloseFile();
        GC.SuppressFinalize(this);
    }
}
