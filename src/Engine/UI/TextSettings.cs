namespace CheckpointRush.Engine.UI;

/// <summary>What text layout needs besides the string: the font, the box and how to fill it.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    float Width,
    float Height,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Overflow,
    float LineSpacing = 1f);
