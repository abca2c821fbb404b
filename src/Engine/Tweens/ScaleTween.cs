using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Tweens;

/// <summary>Scales <see cref="Target"/> (its own object when not set) from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class ScaleTween : TweenComponent
{
    public Transform? Target;
    public Vector3 From = new(0.8f);
    public Vector3 To = Vector3.One;

    protected override Tween CreateTween()
    {
        var t = Target ?? Transform;
        return new Tweener<Vector3>(() => t.LocalScale, v => t.LocalScale = v, To, Duration, Tweening.LerpVector3).From(From);
    }
}
