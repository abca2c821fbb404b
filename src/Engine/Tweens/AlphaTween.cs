using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tweens;

/// <summary>
/// Fades a canvas group (the whole subtree) or a graphic: <see cref="Group"/> or
/// <see cref="Graphic"/> when set, else the group on its own object, else its graphic.
/// </summary>
public sealed class AlphaTween : TweenComponent
{
    public CanvasGroup? Group;
    public Graphic? Graphic;
    public float From;
    public float To = 1f;

    protected override Tween CreateTween()
    {
        var group = Group ?? (Graphic is null ? GetComponent<CanvasGroup>() : null);
        if (group is not null)
            return new Tweener<float>(() => group.Alpha, a => group.Alpha = a, To, Duration, Tweening.LerpFloat).From(From);
        var g = Graphic ?? GetComponent<Graphic>() ?? throw new InvalidOperationException($"AlphaTween on '{Name}' has neither a canvas group nor a graphic.");
        return new Tweener<float>(() => g.Color.A, a => g.Color = g.Color with { A = a }, To, Duration, Tweening.LerpFloat).From(From);
    }
}
