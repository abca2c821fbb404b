namespace CheckpointRush.Game.UI;

/// <summary>How a toast item behaves once shown.</summary>
public enum MessageEffects
{
    /// <summary>Stays where it is and is never removed.</summary>
    No = -1,

    /// <summary>Floats up, fades in and out, and removes itself.</summary>
    Fly = 0,
}
