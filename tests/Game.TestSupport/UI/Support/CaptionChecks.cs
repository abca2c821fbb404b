using System.Text.RegularExpressions;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.Tests.UI.Support;

/// <summary>What every shown caption and icon button owes the player, in any language and on any screen.</summary>
internal static partial class CaptionChecks
{
    /// <summary>
    /// The text's id resolved and its arguments filled, every glyph in its font, and its box big
    /// enough: as wide as a one-line text, as high as a wrapped one (or both, when asked).
    /// </summary>
    public static void ShowsInFull(Text text, string? where = null, bool widthAndHeight = false)
    {
        where ??= $"'{text.Name}' \"{text.Value}\"";
        Assert.DoesNotContain(LanguageMgr.NoID, text.Value);
        Assert.False(Placeholder().IsMatch(text.Value), $"{where}: an argument was never filled in");
        var font = text.ResolvedFont;
        Assert.True(font is not null, $"{where}: no font");
        foreach (var rune in text.Value.EnumerateRunes())
        {
            if (rune.Value < 32)
                continue;
            font!.GetGlyph(rune.Value);
            Assert.True(font.HasGlyph(rune.Value), $"{where}: no glyph for U+{rune.Value:X4}");
        }
        var size = ((RectTransform)text.Transform).LayoutSize;
        bool oneLine = text.HorizontalOverflow == HorizontalWrapMode.Overflow;
        if (oneLine || widthAndHeight)
            Assert.True(text.PreferredWidth <= size.X + 1, $"{where}: {text.PreferredWidth} wide in {size.X}");
        if (!oneLine || widthAndHeight)
            Assert.True(text.PreferredHeight <= size.Y + 1, $"{where}: {text.PreferredHeight} high in {size.Y}");
    }

    /// <summary>A button's icon and caption sit together in its middle, apart from each other and on the button.</summary>
    public static void SitTogetherInTheMiddle(IconLabel pair)
    {
        var icon = UIConversions.ScreenBounds(pair.Icon!);
        var labelRect = (RectTransform)pair.Label!.Transform;
        var box = UIConversions.ScreenBounds(labelRect);
        float textRight = box.X + pair.Label.PreferredWidth * box.Width / labelRect.LayoutSize.X;
        var button = UIConversions.ScreenBounds((RectTransform)pair.Transform);
        Assert.True(icon.XMax < box.X, $"{pair.Name}: the icon runs into \"{pair.Label.Value}\"");
        Assert.InRange((icon.X + textRight) / 2f, button.Center.X - 2f, button.Center.X + 2f);
        Assert.True(icon.X >= button.X && textRight <= button.XMax, $"{pair.Name}: \"{pair.Label.Value}\" runs off the button");
    }

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
