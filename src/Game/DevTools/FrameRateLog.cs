using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.DevTools;

/// <summary>
/// For measuring the window: lifts the frame-rate cap and logs the frame rate and the slowest
/// frame of every five seconds, how many frames took longer than <see cref="SlowFrame"/> and how
/// many garbage collections ran (to tell the game's own hitches from the machine's), with the
/// scene they were drawn in. Frames of the first second after a scene load are loading, not
/// play: their slowest is reported apart and they count neither as the slowest nor as hitches.
/// </summary>
public sealed class FrameRateLog : Behaviour
{
    private const double Period = 5.0;

    /// <summary>A frame this long is a visible hitch (the slowest frame should stay under it).</summary>
    private const double SlowFrame = 0.025;

    /// <summary>How long after a scene load frames still count as loading.</summary>
    private const double Settle = 1.0;

    private double _from;
    private double _last;
    private int _frames;
    private double _slowest;
    private int _slowFrames;
    private int _collectionsBefore;
    private double _sceneLoadedAt = double.NegativeInfinity;
    private double _slowestLoading;
    private string? _loadedScene;

    public static void Begin()
    {
        var go = new GameObject(nameof(FrameRateLog));
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<FrameRateLog>();
    }

    protected override void Start()
    {
        _from = _last = Time.RealtimeSinceStartup;
        _collectionsBefore = GC.CollectionCount(0);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (EngineRuntime.HasCurrent)
            SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        _sceneLoadedAt = Time.RealtimeSinceStartup;
        _loadedScene = scene.Name;
    }

    protected override void Update()
    {
        // Scenes and panels may set their own rate; the measurement wants none.
        Application.TargetFrameRate = 0;
        _frames++;
        // The real time between frames: the frame time the game sees is capped, which would hide a long load.
        double now = Time.RealtimeSinceStartup;
        double frame = now - _last;
        if (now - _sceneLoadedAt < Settle)
            _slowestLoading = Math.Max(_slowestLoading, frame);
        else
        {
            _slowest = Math.Max(_slowest, frame);
            if (frame > SlowFrame)
                _slowFrames++;
        }
        _last = now;
        if (now - _from < Period)
            return;
        int collections = GC.CollectionCount(0);
        string loading = _slowestLoading > 0 ? $" (loading {_loadedScene}: slowest {_slowestLoading * 1000:0.0} ms)" : "";
        Log.Info($"Frame rate: {_frames / (now - _from):0.0} fps over {now - _from:0.0} s, slowest frame {_slowest * 1000:0.0} ms, " +
                 $"{_slowFrames} over {SlowFrame * 1000:0} ms, {collections - _collectionsBefore} collections ({SceneManager.ActiveScene.Name}){loading}");
        _from = now;
        _frames = 0;
        _slowest = 0f;
        _slowFrames = 0;
        _slowestLoading = 0;
        _collectionsBefore = collections;
    }
}
