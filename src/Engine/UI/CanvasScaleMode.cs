namespace CheckpointRush.Engine.UI;

/// <summary>How a canvas scaler picks the scale.</summary>
public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}
