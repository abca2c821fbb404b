using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Tweens;

/// <summary>Chainable settings, e.g. <c>t.TweenScale(0, 0.2f).SetEase(Ease.InBack).OnComplete(Close)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.Curve = null;
        return tween;
    }

    /// <summary>Shapes the progress with a curve; its keys span one round.</summary>
    public static T SetCurve<T>(this T tween, AnimationCurve? curve) where T : Tween
    {
        tween.Curve = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.IsStarted)
            throw new InvalidOperationException("The delay of a started tween cannot change.");
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), "Loops are -1 (for ever) or a count.");
        if (loops < 0 && tween.Parent is not null)
            throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Runs on unscaled time: it plays on while the game is paused (time scale 0).</summary>
    public static T SetUnscaled<T>(this T tween, bool ignoreTimeScale = true) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>Ties the tween to an object or component: destroying it kills the tween.</summary>
    public static T SetTarget<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnStart(action);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnUpdate(action);
        return tween;
    }

    /// <summary>Runs once when the last round ends (not when killed).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnComplete(action);
        return tween;
    }

    /// <summary>Runs when the tween is killed, by code or with its target.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnKill(action);
        return tween;
    }
}
