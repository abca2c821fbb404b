using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.UI.Style;

/// <summary>
/// Keeps a button's icon and its caption together in the middle, whatever the caption's
/// length in the current language: the icon, a gap, then the caption (left-aligned in its
/// box). Both rectangles are anchored at the centre of the same parent; their heights and
/// vertical places stay as the template sets them. Lays out again only when the caption changes.
/// </summary>
public sealed class IconLabel : Behaviour
{
    public RectTransform? Icon;
    public Text? Label;

    /// <summary>Gap between the icon and the caption, in canvas units.</summary>
    public float Spacing = 20f;

    /// <summary>Where the middle of the pair sits, from the parent's centre.</summary>
    public float CenterX;

    private string? _laidOut;
    private int _fontSize;

    protected override void LateUpdate()
    {
        if (Icon is null || Label is null)
            return;
        if (ReferenceEquals(Label.Value, _laidOut) && Label.FontSize == _fontSize)
            return;
        _laidOut = Label.Value;
        _fontSize = Label.FontSize;
        Layout(Icon, Label);
    }

    private void Layout(RectTransform icon, Text label)
    {
        var box = (RectTransform)label.Transform;
        float boxWidth = box.SizeDelta.X;
        float textWidth = MathF.Min(label.PreferredWidth, boxWidth);
        float iconWidth = icon.SizeDelta.X;
        float left = CenterX - (iconWidth + Spacing + textWidth) / 2f;
        icon.AnchoredPosition = new Vector2(left + iconWidth / 2f, icon.AnchoredPosition.Y);
        box.AnchoredPosition = new Vector2(left + iconWidth + Spacing + boxWidth / 2f, box.AnchoredPosition.Y);
    }
}
