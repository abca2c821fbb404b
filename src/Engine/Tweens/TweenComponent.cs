using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tweens;

/// <summary>
/// A tween set up in a template. By default it plays from its start value each time its object
/// becomes active, which is how a panel's "SHOW_ANI" and "HIDE_ANI" children animate; when it
/// completes it raises <see cref="Finished"/> and the template's <see cref="OnFinished"/> calls.
/// Deactivating the object stops it where it is.
/// </summary>
public abstract class TweenComponent : Behaviour
{
    private Tween? _tween;

    public float Duration = 0.3f;
    public float Delay;
    public Ease Ease = Ease.OutQuad;

    /// <summary>When set, shapes the progress instead of <see cref="Ease"/>.</summary>
    public AnimationCurve? Curve;

    public bool IgnoreTimeScale;
    public bool PlayOnEnable = true;

    /// <summary>Rounds; -1 loops for ever.</summary>
    public int Loops = 1;

    public LoopType LoopType;

    public UIEvent OnFinished = new();

    /// <summary>Raised once each time a play completes (not when stopped).</summary>
    public event Action? Finished;

    /// <summary>The tween of the current play, if one is running.</summary>
    public Tween? Current => _tween is { IsActive: true } t ? t : null;

    public bool IsPlaying => Current is not null;

    /// <summary>Plays from the start value (applied at once), restarting a play in progress.</summary>
    public Tween Play()
    {
        Stop();
        var t = CreateTween()
            .SetDelay(Delay)
            .SetLoops(Loops, LoopType)
            .SetUnscaled(IgnoreTimeScale)
            .SetTarget(this);
        if (Curve is { Length: > 0 })
            t.SetCurve(Curve);
        else
            t.SetEase(Ease);
        t.OnComplete(RaiseFinished);
        _tween = Tweening.Play(t);
        return t;
    }

    /// <summary>Stops where it is, without completing.</summary>
    public void Stop()
    {
        _tween?.Kill();
        _tween = null;
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Finish()
    {
        if (Current is { } t)
            t.Complete();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>The tween of one play; it must apply the start value when made.</summary>
    protected abstract Tween CreateTween();

    private void RaiseFinished()
    {
        Finished?.Invoke();
        OnFinished.Invoke();
    }
}
