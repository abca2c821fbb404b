/*
 * Checks which graphic the UI system reports for a point in the window, given draw order, flags,
 * masks, canvas order and rotation. Every test builds a fresh UITestHost, lays graphics around the
 * window's centre, and runs a frame before it asks, and again after each change, so that the query
 * sees the new state. Sizes are given in canvas units and query offsets in window pixels, at two
 * units to a pixel: a graphic 100 wide reaches 25 pixels to either side of the centre.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>Which graphic a window point hits. The host's canvas is 1080×1920 drawn at 540×960.</summary>
public sealed class UIRaycastTests
{
    // The window centre, where every test puts its overlapping graphics.
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void The_last_drawn_graphic_is_hit_first()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var back = UITestHost.Image(canvas.Transform, "back", new Vector2(400, 400));
        var front = UITestHost.Image(canvas.Transform, "front", new Vector2(100, 100));
        t.Frame();
        Assert.Same(front, t.UI.RaycastGraphic(Centre));
        // Outside the small one, inside the big one.
        Assert.Same(back, t.UI.RaycastGraphic(Centre + new Vector2(60, 0)));
        Assert.Null(t.UI.RaycastGraphic(Centre + new Vector2(110, 0)));

        // Siblings draw in order, so the first one lies underneath; the large image now covers the
        // small one.
        front.Transform.SetAsFirstSibling();
        t.Frame();
        Assert.Same(back, t.UI.RaycastGraphic(Centre));
    }

    [Fact]
    public void Graphics_that_are_no_raycast_target_or_inactive_let_the_hit_through()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var back = UITestHost.Image(canvas.Transform, "back", new Vector2(400, 400));
        var front = UITestHost.Image(canvas.Transform, "front", new Vector2(100, 100));
        front.RaycastTarget = false;
        t.Frame();
        Assert.Same(back, t.UI.RaycastGraphic(Centre));

        // Each flag is restored before the next is changed, so every check depends on a single
        // cause.
        front.RaycastTarget = true;
        front.Enabled = false;
        t.Frame();
        Assert.Same(back, t.UI.RaycastGraphic(Centre));

        front.Enabled = true;
        front.GameObject.SetActive(false);
        t.Frame();
        Assert.Same(back, t.UI.RaycastGraphic(Centre));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_hides_its_whole_subtree_from_hits()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var back = UITestHost.Image(canvas.Transform, "back", new Vector2(400, 400));
        // The group has no graphic of its own, so only its child could take the hit.
        var group = UITestHost.Rect(canvas.Transform, "group", new Vector2(300, 300)).GameObject.AddComponent<CanvasGroup>();
        UITestHost.Image(group.Transform, "child", new Vector2(100, 100));
        group.BlocksRaycasts = false;
        t.Frame();
        Assert.Same(back, t.UI.RaycastGraphic(Centre));

        group.BlocksRaycasts = true;
        t.Frame();
        Assert.Equal("child", t.UI.Raycast(Centre)!.Name);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var viewport = UITestHost.Image(canvas.Transform, "viewport", new Vector2(200, 200));
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Content wider than the viewport, sticking out to the right.
        var content = UITestHost.Image(viewport.Transform, "content", new Vector2(600, 100), new Vector2(200, 0));
        t.Frame();

        // This point is in both rectangles; the child is drawn over its parent and wins.
        Assert.Same(content, t.UI.RaycastGraphic(Centre + new Vector2(40, 0)));
        // Drawn content at x + 100 window px is outside the viewport (which ends at + 50): no hit.
        Assert.Null(t.UI.RaycastGraphic(Centre + new Vector2(100, 0)));
        // The hidden mask graphic itself still takes hits inside the viewport.
        Assert.Same(viewport, t.UI.RaycastGraphic(Centre + new Vector2(-40, 40)));
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_is_on_top()
    {
        using var t = new UITestHost();
        // The canvas with the higher order is created first, so creation order alone would give
        // the opposite answer.
        var top = t.Canvas(sortingOrder: 10, name: "Top");
        var bottom = t.Canvas(sortingOrder: 0, name: "Bottom");
        UITestHost.Image(top.Transform, "onTop", new Vector2(100, 100));
        UITestHost.Image(bottom.Transform, "below", new Vector2(100, 100));
        t.Frame();
        Assert.Equal("onTop", t.UI.Raycast(Centre)!.Name);
        // The list runs from the lowest sorting order to the highest, that is from back to front.
        Assert.Equal(new[] { bottom, top }, t.UI.Canvases);

        // Falls below the other canvas's 0, which must swap the two without either being created
        // again.
        top.SortingOrder = -1;
        t.Frame();
        Assert.Equal("below", t.UI.Raycast(Centre)!.Name);
    }

    [Fact]
    public void Hits_follow_rotated_rectangles()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        // The bar covers 100 pixels to either side of the centre and 10 above and below, so 90
        // along x hits and 90 along y misses; a quarter turn swaps the two.
        var bar = UITestHost.Image(canvas.Transform, "bar", new Vector2(400, 40));
        t.Frame();
        Assert.NotNull(t.UI.RaycastGraphic(Centre + new Vector2(90, 0)));
        Assert.Null(t.UI.RaycastGraphic(Centre + new Vector2(0, 90)));

        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        t.Frame();
        Assert.Null(t.UI.RaycastGraphic(Centre + new Vector2(90, 0)));
        Assert.NotNull(t.UI.RaycastGraphic(Centre + new Vector2(0, 90)));
    }
}
