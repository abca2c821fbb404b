namespace CheckpointRush.Engine.UI;

/// <summary>Turns codepoints into glyph bitmaps and metrics: a font file, or a fixed metric for tests.</summary>
public interface IGlyphRasterizer
{
    FontMetrics Metrics { get; }

    /// <summary>Rasterizes each codepoint at <paramref name="emPixels"/> pixels per em, in order.</summary>
    IReadOnlyList<RasterGlyph> Rasterize(IReadOnlyList<int> codepoints, int emPixels);
}
