/*
 * Builds a tween that writes one position property of a transform, chosen by the space setting.
 * The transform is picked once, when the tween is created, so changing the target later does not
 * redirect that tween.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Tweens;

/// <summary>Moves <see cref="Target"/> (its own object when not set) from <see cref="From"/> to <see cref="To"/> in a chosen space.</summary>
public sealed class PositionTween : TweenComponent
{
    public Transform? Target;
    public TweenSpace Space = TweenSpace.Anchored;
    public Vector3 From;
    public Vector3 To;

    protected override Tween CreateTween()
    {
        var t = Target ?? Transform;
        switch (Space)
        {
            case TweenSpace.Anchored:
                // Fails here, at creation, rather than mid-play if the transform is not a
                // rectangle. Z is dropped: a To of (10, 20, 5) ends at (10, 20).
                var rt = t as RectTransform ?? throw new InvalidOperationException($"PositionTween on '{Name}': anchored positions need a rectangle.");
                return new Tweener<Vector2>(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v,
                    new Vector2(To.X, To.Y), Duration, Tweening.LerpVector2).From(new Vector2(From.X, From.Y));
            case TweenSpace.World:
                return new Tweener<Vector3>(() => t.Position, v => t.Position = v, To, Duration, Tweening.LerpVector3).From(From);
            // Any other space value moves the position relative to the parent.
            default:
                return new Tweener<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, To, Duration, Tweening.LerpVector3).From(From);
        }
    }
}
