using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tweens;

/// <summary>
/// Tweens of transforms, rectangles, graphics and canvas groups, playing at once and tied to
/// their component (destroying it kills them). Start values are read when the delay ends.
/// </summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweening.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tweening.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    /// <summary>World position (for UI: window pixels, y up).</summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tweening.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    /// <summary>Only the world y; x and z stay free for other movers.</summary>
    public static Tweener<float> TweenPositionY(this Transform t, float to, float duration) =>
        Tweening.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, to, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tweening.Play(new Tweener<Quaternion>(() => t.LocalRotation, v => t.LocalRotation = v, to, duration, Tweening.SlerpRotation)).SetTarget(t);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform t, Vector2 to, float duration) =>
        Tweening.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration).SetTarget(t);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 to, float duration) =>
        Tweening.To(() => t.SizeDelta, v => t.SizeDelta = v, to, duration).SetTarget(t);

    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tweening.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g);

    /// <summary>Only the alpha of the colour.</summary>
    public static Tweener<float> TweenAlpha(this Graphic g, float to, float duration) =>
        Tweening.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, to, duration).SetTarget(g);

    public static Tweener<float> TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tweening.To(() => group.Alpha, a => group.Alpha = a, to, duration).SetTarget(group);

    public static Tweener<float> TweenFillAmount(this Image image, float to, float duration) =>
        Tweening.To(() => image.FillAmount, f => image.FillAmount = f, to, duration).SetTarget(image);

    /// <summary>Kills the tweens tied to this object or component.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweening.Kill(target, complete);
}
