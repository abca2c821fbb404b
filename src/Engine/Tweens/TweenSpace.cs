namespace CheckpointRush.Engine.Tweens;

/// <summary>Which position a <see cref="PositionTween"/> moves.</summary>
public enum TweenSpace
{
    /// <summary>The rectangle's anchored position (x, y).</summary>
    Anchored,

    Local,

    World,
}
