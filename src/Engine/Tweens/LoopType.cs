namespace CheckpointRush.Engine.Tweens;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start.</summary>
    Restart,

    /// <summary>Play backwards every second round.</summary>
    Yoyo,
}
