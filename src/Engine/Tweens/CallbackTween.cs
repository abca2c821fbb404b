namespace CheckpointRush.Engine.Tweens;

/// <summary>A zero-length step that only completes: a callback at a point in time.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(Action callback) : base(0f) => AddOnComplete(callback);

    protected override void OnApply(float progress, int loop) { }
}
