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
/// scene they were drawn in.
/// </summary>
public sealed class FrameRateLog : Behaviour
{
    private const double Period = 5.0;

    /// <summary>A frame this long is a visible hitch (the slowest frame should stay under it).</summary>
    private const double SlowFrame = 0.025;

    private double _from;
    private double _last;
    private int _frames;
    private double _slowest;
    private int _slowFrames;
    private int _collectionsBefore;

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
    }

    protected override void Update()
    {
        // Scenes and panels may set their own rate; the measurement wants none.
        Application.TargetFrameRate = 0;
        _frames++;
        // The real time between frames: the frame time the game sees is capped, which would hide a long load.
        double now = Time.RealtimeSinceStartup;
        _slowest = Math.Max(_slowest, now - _last);
        if (now - _last > SlowFrame)
            _slowFrames++;
        _last = now;
        if (now - _from < Period)
            return;
        int collections = GC.CollectionCount(0);
        Log.Info($"Frame rate: {_frames / (now - _from):0.0} fps over {now - _from:0.0} s, slowest frame {_slowest * 1000:0.0} ms, " +
                 $"{_slowFrames} over {SlowFrame * 1000:0} ms, {collections - _collectionsBefore} collections ({SceneManager.ActiveScene.Name})");
        _from = now;
        _frames = 0;
        _slowest = 0f;
        _slowFrames = 0;
        _collectionsBefore = collections;
    }
}
