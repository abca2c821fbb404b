namespace CheckpointRush.Engine.UI;

/// <summary>
/// A glyph of a <see cref="Font"/>: metrics in em units (offset y measured down from the ascent
/// line) and its place in the atlas in pixels.
/// </summary>
public readonly record struct Glyph(
    float Advance, float OffsetX, float OffsetY, float Width, float Height,
    int AtlasX, int AtlasY, int AtlasWidth, int AtlasHeight);
