using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Tweens;

/// <summary>
/// Advances every playing tween once per frame, after LateUpdate and before the UI lays out.
/// A tween made during a frame applies its start that frame and first moves on the next, so
/// a 0.1 s tween made at time T ends at T + 0.1.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    public const int SystemOrder = 150;

    private static readonly Predicate<Tween> IsDone = static t => !t.IsActive || t.Parent is not null;

    private readonly List<Tween> _tweens = new();
    private bool _anyDone;

    public override int Order => SystemOrder;

    /// <summary>Tweens playing or waiting (sequences count once).</summary>
    public int Count => _tweens.Count;

    /// <summary>Gives a runtime its tweens (hosts do, when they start).</summary>
    public static TweenSystem Register(EngineRuntime runtime) => runtime.AddSystem(new TweenSystem());

    /// <summary>The running runtime's tweens.</summary>
    public static TweenSystem Current => EngineRuntime.Current.RequireSystem<TweenSystem>();

    internal void Add(Tween tween)
    {
        if (!_tweens.Contains(tween))
            _tweens.Add(tween);
    }

    public override void LateFrame()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        // Tweens added by callbacks during the walk start next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null)
            {
                _anyDone = true;
                continue;
            }
            if (t.HasDeadTarget)
            {
                t.Kill();
                _anyDone = true;
                continue;
            }
            if (t.IsPaused)
                continue;
            if (t.BornFrame == frame)
                t.Seek(t.Elapsed);
            else
                t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
            if (!t.IsActive)
                _anyDone = true;
        }
        if (_anyDone)
        {
            _anyDone = false;
            _tweens.RemoveAll(IsDone);
        }
    }

    /// <summary>Kills the tweens tied to <paramref name="target"/> (for an object: also those of its components); returns how many.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            bool mine = t.Target == target || (target is GameObject go && t.Target is Component c && c.GameObject == go);
            if (t.IsActive && t.Parent is null && mine)
            {
                t.Kill(complete);
                n++;
            }
        }
        _anyDone |= n > 0;
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
            _tweens[i].Kill();
        _tweens.Clear();
    }

    public override void Shutdown() => _tweens.Clear();
}
