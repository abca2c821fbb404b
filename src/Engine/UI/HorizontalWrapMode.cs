namespace CheckpointRush.Engine.UI;

/// <summary>What text does at the right edge.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
