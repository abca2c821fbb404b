namespace CheckpointRush.Engine.UI;

/// <summary>Which way a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
