using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// A glow around bright pixels, on the camera of the same object. Switch it with
/// <see cref="Behaviour.Enabled"/>; it costs a few full-screen passes at reduced size.
/// </summary>
public sealed class BloomEffect : Behaviour
{
    /// <summary>Brightness (0..1 per channel, after lighting) above which a pixel glows.</summary>
    public float Threshold = 0.9f;

    /// <summary>How strongly the glow is added back.</summary>
    public float Intensity = 0.8f;

    /// <summary>The glow is worked out at 1/Downsample of the view's size; larger is softer and cheaper.</summary>
    public int Downsample = 4;

    /// <summary>Blur passes (each one horizontal and vertical).</summary>
    public int Passes = 2;
}
