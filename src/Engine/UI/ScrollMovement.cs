namespace CheckpointRush.Engine.UI;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum ScrollMovement
{
    /// <summary>No limit.</summary>
    Unrestricted,

    /// <summary>Can be pulled past an end, and springs back.</summary>
    Elastic,

    /// <summary>Stops at the ends.</summary>
    Clamped,
}
