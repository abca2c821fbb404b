namespace CheckpointRush.Engine.UI;

/// <summary>
/// A glyph as a rasterizer made it, in pixels at the requested em size: advance, offset of the
/// bitmap from the pen (x right; y down from the ascent line), and an alpha bitmap, rows top first.
/// </summary>
public sealed class RasterGlyph
{
    public int Codepoint { get; init; }

    /// <summary>False when the face has no glyph for the codepoint.</summary>
    public bool Exists { get; init; }

    public float Advance { get; init; }

    public float OffsetX { get; init; }

    public float OffsetY { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Width × Height coverage bytes, or null for an empty glyph.</summary>
    public byte[]? Alpha { get; init; }
}
