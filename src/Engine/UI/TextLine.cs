namespace CheckpointRush.Engine.UI;

/// <summary>A laid-out line: its glyph range, width (trailing spaces left out) and top, from the box's top.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float X, float Top);
