namespace CheckpointRush.Engine.UI;

/// <summary>
/// A glyph put in a text box: the index of its character, its bitmap rectangle measured from the
/// box's top-left corner with y down, its line and its pen position on that line.
/// </summary>
public struct PlacedGlyph
{
    public int CharIndex;
    public int Codepoint;
    public int Line;
    public float PenX;
    public float Advance;
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public Glyph Glyph;
}
