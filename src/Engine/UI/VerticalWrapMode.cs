namespace CheckpointRush.Engine.UI;

/// <summary>What text does below the bottom edge.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}
