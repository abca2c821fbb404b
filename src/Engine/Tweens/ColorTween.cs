using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tweens;

/// <summary>Fades the colour of <see cref="Target"/> (the graphic on its own object when not set).</summary>
public sealed class ColorTween : TweenComponent
{
    public Graphic? Target;
    public Color From = Color.White;
    public Color To = Color.White;

    protected override Tween CreateTween()
    {
        var g = Target ?? GetComponent<Graphic>() ?? throw new InvalidOperationException($"ColorTween on '{Name}' has no graphic to colour.");
        return new Tweener<Color>(() => g.Color, c => g.Color = c, To, Duration, Tweening.LerpColor).From(From);
    }
}
