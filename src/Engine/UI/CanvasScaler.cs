using System.Numerics;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Picks a canvas's scale: constant, or from a reference resolution, blending between matching
/// the width (0) and the height (1) on a logarithmic scale, so the layout keeps its proportions
/// on screens of other sizes and shapes.
/// </summary>
public sealed class CanvasScaler : Core.Behaviour
{
    public CanvasScaleMode UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The scale in constant pixel size mode.</summary>
    public float ScaleFactor = 1f;

    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, between blends.</summary>
    public float MatchWidthOrHeight;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
