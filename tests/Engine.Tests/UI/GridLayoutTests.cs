/*
 * Checks where GridLayoutGroup puts its children and what size it gives them. Both tests build a
 * canvas and a grid through UITestHost, run a frame so that layout happens, then read the window
 * rectangles through UIConversions. The 1080 by 1920 window gives a canvas scale of 1, so canvas
 * units and window pixels are the same size and the expected numbers need no conversion. Grid
 * settings and children have to be in place before the frame, because the results are read
 * straight after it.
 */
using System.Numerics;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

public sealed class GridLayoutTests
{
    /// <summary>Top-left corners of cells, in units from the grid's top-left corner (y down).</summary>
    [Theory]
    // 400 wide, 100-unit cells, 10 spacing, 20 padding: three fit in a row
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, GridCorner.UpperLeft, TextAnchor.UpperLeft, 5, "20,20 130,20 240,20 20,130 130,130", 3, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, GridCorner.UpperLeft, TextAnchor.UpperLeft, 5, "20,20 130,20 20,130 130,130 20,240", 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, GridAxis.Vertical, GridCorner.UpperLeft, TextAnchor.UpperLeft, 4, "20,20 20,130 130,20 130,130", 2, 2)]
    // filled from the lower right
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, GridCorner.LowerRight, TextAnchor.UpperLeft, 3, "130,130 20,130 130,20", 2, 2)]
    // a block of two columns centred in the 360 units inside the padding
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, GridCorner.UpperLeft, TextAnchor.UpperCenter, 2, "95,20 205,20", 2, 1)]
    public void Cells_are_placed_in_order(GridConstraint constraint, int count, GridAxis axis, GridCorner corner, TextAnchor align,
        int children, string expected, int columns, int rows)
    {
        using var t = new UITestHost(1080, 1920);
        var canvas = t.Canvas();
        var rt = UITestHost.Rect(canvas.Transform, "grid", new Vector2(400, 600), pivot: new Vector2(0, 1));
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        // With 20 on both sides, 360 of the 400 units are left for cells. Three cells and two gaps
        // take 320; a fourth would need 430. In the centred case the block is 210 wide, so it
        // starts at 20 + (360 - 210) / 2 = 95.
        grid.Padding = new Padding(20, 20, 20, 20);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.StartAxis = axis;
        grid.StartCorner = corner;
        grid.ChildAlignment = align;
        var cells = new List<Engine.Core.RectTransform>();
        // The children start at the wrong size and with an off-centre pivot, so the expected
        // corners come out only if the grid sets the size and allows for the pivot.
        for (int i = 0; i < children; i++)
            cells.Add(UITestHost.Rect(rt, "cell" + i, new Vector2(10, 10), pivot: new Vector2(0.3f, 0.6f)));
        t.Frame();

        // The grid's top-left corner is the canvas centre: window (540, 960).
        var got = string.Join(" ", cells.Select(c =>
        {
            var b = UIConversions.ScreenBounds(c);
            return $"{b.X - 540:0},{b.Y - 960:0}";
        }));
        Assert.Equal(expected, got);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 100), c.LayoutSize));
        Assert.Equal((columns, rows), grid.CellCount);
    }

    [Fact]
    public void Inactive_children_leave_no_gap_and_layout_is_stable()
    {
        using var t = new UITestHost(1080, 1920);
        var canvas = t.Canvas();
        var rt = UITestHost.Rect(canvas.Transform, "grid", new Vector2(230, 500), pivot: new Vector2(0, 1));
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        // Two cells of the default width 100 and this gap fill the 230 units exactly: 100 + 30 +
        // 100. If the inactive child kept its place, c would not end up 130 to the right of a in
        // the same row.
        grid.Spacing = new Vector2(30, 0);
        var a = UITestHost.Rect(rt, "a", Vector2.One);
        var b = UITestHost.Rect(rt, "b", Vector2.One);
        var c = UITestHost.Rect(rt, "c", Vector2.One);
        b.GameObject.SetActive(false);
        t.Frame();
        Assert.Equal(new Vector2(130, 0), UIConversions.ScreenBounds(c).Min - UIConversions.ScreenBounds(a).Min);

        // Version serves as a write counter here: a layout pass that wrote even the same values
        // again could raise it.
        int version = c.Version;
        t.Frame();
        Assert.Equal(version, c.Version); // nothing moved: the grid writes nothing
    }
}
