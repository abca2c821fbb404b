namespace CheckpointRush.Engine.Tweens;

/// <summary>Waits: a delay that completes.</summary>
internal sealed class IntervalTween(float seconds) : Tween(seconds)
{
    protected override void OnApply(float progress, int loop) { }
}
