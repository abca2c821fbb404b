using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Tweens;

/// <summary>
/// Starts tweens in the running world (the <see cref="TweenSystem"/> is added on first use).
/// Every tween made here plays at once; chain settings on the result.
/// </summary>
public static class Tweening
{
    internal static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpRotation = static (a, b, t) => Quaternion.Slerp(a, b, t);
    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Play(new Tweener<float>(getter, setter, to, duration, LerpFloat));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Play(new Tweener<Vector2>(getter, setter, to, duration, LerpVector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Play(new Tweener<Vector3>(getter, setter, to, duration, LerpVector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Play(new Tweener<Color>(getter, setter, to, duration, LerpColor));

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public static Sequence Sequence() => Play(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>.</summary>
    public static Tween Delay(float seconds, Action callback) =>
        Play(new IntervalTween(seconds)).OnComplete(callback);

    /// <summary>Kills the tweens tied to a target; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false) =>
        TweenSystem.Current.Kill(target, complete);

    public static void KillAll() => TweenSystem.Current.KillAll();

    /// <summary>Hands a tween made by hand to the system.</summary>
    public static T Play<T>(T tween) where T : Tween
    {
        if (tween.Parent is not null)
            throw new InvalidOperationException("A tween in a sequence is played by its sequence.");
        TweenSystem.Current.Add(tween);
        return tween;
    }
}
