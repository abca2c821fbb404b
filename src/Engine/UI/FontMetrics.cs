namespace CheckpointRush.Engine.UI;

/// <summary>Vertical metrics of a face in em units: ascent above the baseline, descent below (positive), gap between lines.</summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}
