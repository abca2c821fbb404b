using System.Numerics;

namespace CheckpointRush.Engine.Core;

/// <summary>
/// A transform for UI: a rectangle placed inside its parent's rectangle by anchors (fractions
/// of the parent), a pivot (fraction of itself), an offset and a size. The UI layout derives
/// the local position from these; setting the local (or world) position afterwards moves the
/// anchored position to match, so both ways of placing a rectangle agree.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Bumped on every change, so layout can skip rectangles that did not move.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Version++; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Version++; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Version++; } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Version++; } }

    /// <summary>Size minus the anchored span; equals the size when both anchors meet.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Version++; } }

    /// <summary>The rectangle's size as the UI layout last computed it; zero before the first layout.</summary>
    public Vector2 LayoutSize { get; internal set; }

    /// <summary>Whether the UI layout has placed this rectangle at least once.</summary>
    public bool HasLayout { get; internal set; }

    /// <summary>The rectangle's size in its parent's units, given the parent's size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (_anchorMax - _anchorMin) * parentSize + _sizeDelta;

    /// <summary>Where an anchored position of zero puts the pivot, in the parent's local space.</summary>
    public Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot) =>
        (Vector2.Lerp(_anchorMin, _anchorMax, _pivot) - parentPivot) * parentSize;

    public void SetSizeWithCurrentAnchors(bool horizontal, float size, Vector2 parentSize)
    {
        var span = (_anchorMax - _anchorMin) * parentSize;
        _sizeDelta = horizontal ? _sizeDelta with { X = size - span.X } : _sizeDelta with { Y = size - span.Y };
        Version++;
    }

    private protected override void OnLocalPositionSet()
    {
        if (Parent is not RectTransform { HasLayout: true } parent)
            return;
        var reference = AnchorReference(parent.LayoutSize, parent.Pivot);
        var p = LocalPosition;
        _anchoredPosition = new Vector2(p.X - reference.X, p.Y - reference.Y);
        Version++;
    }
}
