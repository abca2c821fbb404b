using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Places the active child rectangles in a grid of equal cells, in sibling order, from a start
/// corner along a start axis. It drives the children's anchors (top-left), size and position;
/// the pivot stays theirs. The column (or row) count fits the rectangle unless constrained.
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Padding Padding;
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;

    /// <summary>Where the block of cells sits when it is smaller than the rectangle.</summary>
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    /// <summary>Columns and rows of the last layout.</summary>
    public (int Columns, int Rows) CellCount { get; private set; }

    internal void Apply(RectTransform rt)
    {
        var children = rt.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.GameObject.ActiveSelf)
                n++;
        if (n == 0)
        {
            CellCount = (0, 0);
            return;
        }

        var size = rt.LayoutSize;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        int fitX = Fit(innerW, CellSize.X, Spacing.X), fitY = Fit(innerH, CellSize.Y, Spacing.Y);
        int cols, rows;
        int count = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = count;
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = count;
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    cols = Math.Clamp(fitX, 1, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Clamp(fitY, 1, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        CellCount = (cols, rows);

        // Where the block of cells starts, measured from the top-left corner (y down).
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        int h = (int)ChildAlignment % 3, v = (int)ChildAlignment / 3;
        float startX = Padding.Left + (innerW - blockW) * (h * 0.5f);
        float startY = Padding.Top + (innerH - blockH) * (v * 0.5f);
        bool right = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool lower = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c || !c.GameObject.ActiveSelf)
                continue;
            int x, y;
            if (StartAxis == GridAxis.Horizontal)
            {
                x = index % cols;
                y = index / cols;
            }
            else
            {
                x = index / rows;
                y = index % rows;
            }
            if (right) x = cols - 1 - x;
            if (lower) y = rows - 1 - y;
            index++;

            float left = startX + x * (CellSize.X + Spacing.X);
            float top = startY + y * (CellSize.Y + Spacing.Y);
            var anchor = new Vector2(0, 1);
            if (c.AnchorMin != anchor) c.AnchorMin = anchor;
            if (c.AnchorMax != anchor) c.AnchorMax = anchor;
            if (c.SizeDelta != CellSize) c.SizeDelta = CellSize;
            var pos = new Vector2(left + c.Pivot.X * CellSize.X, -(top + (1f - c.Pivot.Y) * CellSize.Y));
            if (c.AnchoredPosition != pos) c.AnchoredPosition = pos;
        }
    }

    private static int Fit(float space, float cell, float spacing) =>
        cell + spacing <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((space + spacing + 0.001f) / (cell + spacing)));
}
