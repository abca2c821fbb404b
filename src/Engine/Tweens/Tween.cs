using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Tweens;

/// <summary>
/// Something that changes over time: a delay, then <see cref="Loops"/> rounds of
/// <see cref="Duration"/> seconds. The <see cref="TweenSystem"/> advances it after LateUpdate
/// on scaled time, or unscaled time when <see cref="IgnoreTimeScale"/> is set. A tween whose
/// <see cref="Target"/> is destroyed is killed without completing.
/// </summary>
public abstract class Tween
{
    private const float EndEpsilon = 1e-5f;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private float _position;

    protected Tween(float duration)
    {
        if (duration < 0 || float.IsNaN(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween lasts 0 seconds or more.");
        Duration = duration;
        BornFrame = Time.FrameCount;
    }

    /// <summary>Seconds of one round.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; internal set; }

    /// <summary>Rounds to play; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public bool IgnoreTimeScale { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.Linear;

    /// <summary>When set, shapes the progress instead of <see cref="Ease"/> (its keys span the round).</summary>
    public AnimationCurve? Curve { get; internal set; }

    /// <summary>The object this tween belongs to; its destruction kills the tween.</summary>
    public EngineObject? Target { get; internal set; }

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsPaused { get; set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => _position;

    /// <summary>Delay plus every round; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    /// <summary>The sequence that plays this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    internal int BornFrame;

    internal bool HasDeadTarget => Target is not null && Target.IsDestroyed;

    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end first (and completes).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete && !IsComplete && Loops >= 0)
            Seek(TotalDuration);
        IsKilled = true;
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete()
    {
        if (IsActive && Loops >= 0)
            Seek(TotalDuration);
    }

    /// <summary>Plays again from the beginning (start values stay those captured the first time).</summary>
    public void Restart()
    {
        if (IsKilled)
            return;
        IsComplete = false;
        _position = 0;
        BornFrame = Time.FrameCount;
        if (Parent is null)
            TweenSystem.Current.Add(this);
    }

    internal void Advance(float dt) => Seek(_position + dt);

    /// <summary>
    /// Moves the play head to <paramref name="position"/> seconds (delay included) and applies the
    /// value there. The start runs once, on reaching the end of the delay; completion once per play.
    /// </summary>
    internal void Seek(float position)
    {
        if (IsKilled)
            return;
        _position = position;
        if (position < Delay || position < 0f)
            return;
        if (!IsStarted)
        {
            IsStarted = true;
            OnBegin();
            _onStart?.Invoke();
            if (IsKilled)
                return;
        }
        int loops = Loops == 0 ? 1 : Loops;
        float t = position - Delay;
        int loop;
        float local;
        bool end;
        if (Duration <= 0f)
        {
            loop = loops < 0 ? 0 : loops - 1;
            local = 1f;
            end = loops >= 0;
        }
        else
        {
            end = loops >= 0 && t >= Duration * loops - EndEpsilon;
            if (end)
            {
                loop = loops - 1;
                local = 1f;
            }
            else
            {
                loop = (int)MathF.Floor(t / Duration);
                local = Math.Clamp(t / Duration - loop, 0f, 1f);
            }
        }
        float p = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - local : local;
        OnApply(p, loop);
        _onUpdate?.Invoke();
        if (end && !IsComplete)
        {
            IsComplete = true;
            _onComplete?.Invoke();
        }
    }

    /// <summary>Back to the start of a round, for a sequence that loops: values return to where they began.</summary>
    internal void Rewind()
    {
        IsComplete = false;
        _position = 0;
        if (IsStarted)
            OnApply(0f, 0);
    }

    /// <summary>The eased shape of a progress in 0..1.</summary>
    protected float Shape(float progress)
    {
        if (Curve is { Length: > 0 } c)
        {
            var keys = c.Keys;
            float t0 = keys[0].Time, t1 = keys[^1].Time;
            return c.Evaluate(t0 + (t1 - t0) * progress);
        }
        return Easing.Evaluate(Ease, progress);
    }

    /// <summary>Runs once when the delay is over: capture start values here.</summary>
    protected virtual void OnBegin() { }

    /// <summary>Applies the state at <paramref name="progress"/> (0..1, reversed on yoyo rounds) of round <paramref name="loop"/>.</summary>
    protected abstract void OnApply(float progress, int loop);
}
