/*
 * Checks how RectTransform and the canvas scaler turn anchors, pivots and sizes into rectangles,
 * and how UIConversions maps between window, UI world and local points. The canvas has a reference
 * size of 1080 by 1920, so a 540 by 960 window has a scale of 0.5 and a 1080 by 1920 one a scale
 * of 1. Canvas and UI world coordinates have y up, while window coordinates have y down, so many
 * expected values are flipped against the window height. Layout results are read after a frame;
 * the last test also measures the memory used by steady frames.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>Expected rectangles are in canvas units from the canvas's bottom-left corner.</summary>
    [Theory]
    // centre anchors, offset from the middle
    [InlineData(540, 960, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 200, 200, 100, 0.5f, 540, 1110, 200, 100)]
    // stretched to the canvas, inset by a negative size delta
    [InlineData(540, 960, 0f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -100, -200, 0.5f, 50, 100, 980, 1720)]
    // top-right corner with the pivot in the corner
    [InlineData(540, 960, 0f, 1f, 1f, 1f, 1f, 1f, 1f, -20, -30, 300, 100, 0.5f, 760, 1790, 300, 100)]
    // a wider screen matching height: the canvas widens, a bottom bar stretches with it
    [InlineData(1536, 2048, 1f, 0f, 0f, 1f, 0f, 0.5f, 0f, 0, 40, -40, 120, 1.0666667f, 20, 40, 1400, 120)]
    // landscape window with the portrait reference, matching height
    [InlineData(1920, 1080, 1f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 10, 0, 100, 50, 0.5625f, 10, 935, 100, 50)]
    // half-way match: the scale is the geometric mean of the two ratios
    [InlineData(1080, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0, 0, 100, 100, 0.70710677f, 763.6753f, 678.8225f, 100, 100)]
    public void Rectangles_follow_anchors_pivot_and_scaler(
        int screenW, int screenH, float match,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float scale, float x, float y, float w, float h)
    {
        using var t = new UITestHost(screenW, screenH);
        // Match picks between the width ratio at 0 and the height ratio at 1. For 1536 by 2048 at
        // match 1 the scale is 2048 / 1920 = 1.0667, which makes the canvas 1536 / 1.0667 = 1440
        // units wide. The bar takes 1440 - 40 = 1400 of them.
        var canvas = t.Canvas(match);
        var rt = UITestHost.Rect(canvas.Transform, "box", new Vector2(sizeX, sizeY), new Vector2(posX, posY),
            new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY));
        t.Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(screenW / scale, canvas.RectTransform!.LayoutSize.X, 2);
        Assert.Equal(w, rt.LayoutSize.X, 2);
        Assert.Equal(h, rt.LayoutSize.Y, 2);
        var screen = UIConversions.ScreenBounds(rt);
        Assert.Equal(x * scale, screen.X, 2);
        // The row gives the bottom edge from below, while the window wants the top edge from
        // above. In the first row that is 960 - (1110 + 100) * 0.5 = 355.
        Assert.Equal(screenH - (y + h) * scale, screen.Y, 2);
        Assert.Equal(w * scale, screen.Width, 2);
        Assert.Equal(h * scale, screen.Height, 2);
    }

    [Fact]
    public void The_transforms_scale_and_rotation_apply_to_children()
    {
        using var t = new UITestHost(1080, 1920);
        var canvas = t.Canvas();
        var parent = UITestHost.Rect(canvas.Transform, "parent", new Vector2(200, 100));
        var child = UITestHost.Rect(parent, "child", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        parent.LocalScale = new Vector3(2, 2, 1);
        t.Frame();
        // The child stretches over the 200 by 100 parent, and the scale of 2 grows both around the
        // centre (540, 960), so the left edge is at 540 - 200 = 340 and the top at 960 - 100 =
        // 860.
        Assert.Equal(new UIRect(340, 860, 400, 200), UIConversions.ScreenBounds(child));

        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        t.Frame();
        var turned = UIConversions.ScreenBounds(child);
        // ScreenBounds returns an upright box, so a quarter turn swaps width and height while the
        // centre stays.
        Assert.Equal(200, turned.Width, 2);
        Assert.Equal(400, turned.Height, 2);
        Assert.Equal(new Vector2(540, 960), turned.Center);
    }

    [Fact]
    public void Writing_the_local_or_world_position_moves_the_anchored_position()
    {
        using var t = new UITestHost(1080, 1920);
        var canvas = t.Canvas();
        var panel = UITestHost.Rect(canvas.Transform, "panel", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        var label = UITestHost.Rect(panel, "label", new Vector2(100, 40), anchorMin: new Vector2(0, 1), pivot: new Vector2(0, 1));
        t.Frame();

        label.LocalPosition = Vector3.Zero; // the panel's centre
        // The anchor is the panel's top-left corner, and its centre is 540 to the right and 960
        // down. No frame is run first: the anchored position follows the write at once.
        Assert.Equal(new Vector2(540, -960), label.AnchoredPosition);

        label.Position = new Vector3(100, 300, 0); // UI world: window pixels, y up
        t.Frame();
        // World y counts from the bottom of the window and the anchor sits at 1920, so y is 300 -
        // 1920 = -1620. In window coordinates the same point is 1620 from the top.
        Assert.Equal(new Vector2(100, -1620), label.AnchoredPosition);
        Assert.Equal(new Vector3(100, 300, 0), label.Position);
        Assert.Equal(new UIRect(100, 1620, 100, 40), UIConversions.ScreenBounds(label));
    }

    [Fact]
    public void A_resized_window_is_laid_out_on_the_next_frame()
    {
        using var t = new UITestHost(540, 960);
        var canvas = t.Canvas(match: 1f);
        var bar = UITestHost.Rect(canvas.Transform, "bar", new Vector2(0, 100), anchorMin: new Vector2(0, 1), anchorMax: Vector2.One, pivot: new Vector2(0.5f, 1));
        t.Frame();
        Assert.Equal(1080, bar.LayoutSize.X, 2);

        // Only the width changes. With the scale tied to the height it stays 0.5, and the canvas
        // grows from 1080 to 960 / 0.5 = 1920 units.
        t.Host.Resize(960, 960);
        t.Frame();
        Assert.Equal(1920, bar.LayoutSize.X, 2);
        Assert.Equal(new UIRect(0, 0, 960, 50), UIConversions.ScreenBounds(bar));
    }

    [Fact]
    public void Screen_points_convert_to_local_points_of_a_rectangle()
    {
        using var t = new UITestHost(540, 960);
        var canvas = t.Canvas();
        var box = UITestHost.Rect(canvas.Transform, "box", new Vector2(200, 200), pivot: Vector2.Zero);
        t.Frame();

        // The box's pivot (bottom-left corner) is the canvas centre: window (270, 480).
        Assert.True(UIConversions.ScreenPointToLocalPointInRectangle(box, new Vector2(320, 430), out var local));
        // The point is 50 pixels right of the pivot and 50 above it; divided by the scale of 0.5,
        // that is 100 units each way.
        Assert.Equal(100, local.X, 3);
        Assert.Equal(100, local.Y, 3);
        // These two points lie one pixel either side of the left edge at x = 270, and just above
        // the bottom edge at y = 480.
        Assert.True(UIConversions.RectangleContainsScreenPoint(box, new Vector2(271, 479)));
        Assert.False(UIConversions.RectangleContainsScreenPoint(box, new Vector2(269, 479)));

        Assert.True(UIConversions.ScreenPointToWorldPointInRectangle(box, new Vector2(10, 20), out var world));
        // World space keeps window pixels and only flips y: 960 - 20 = 940.
        Assert.Equal(new Vector3(10, 940, 0), world);
    }

    [Fact]
    public void A_label_follows_a_point_of_the_3D_world()
    {
        using var t = new UITestHost(540, 960);
        var canvas = t.Canvas();
        var holder = UITestHost.Rect(canvas.Transform, "holder", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        var label = UITestHost.Rect(holder, "score", new Vector2(120, 60));
        t.Frame();

        // A camera that looks down: world x, z map to window pixels; things below y = 0 are behind it.
        Func<Vector3, Vector3> camera = p => new Vector3(p.X * 10, p.Z * 10, p.Y);
        Assert.True(UIConversions.PlaceAtWorldPoint(label, new Vector3(20, 5, 30), camera));
        t.Frame();
        Assert.Equal(new Vector2(200, 300), UIConversions.ScreenBounds(label).Center);

        Assert.False(UIConversions.PlaceAtWorldPoint(label, new Vector3(1, -1, 1), camera));
        t.Frame();
        // A point behind the camera returns false and leaves the label where it was, so a caller
        // who wants it hidden must act on the result.
        Assert.Equal(new Vector2(200, 300), UIConversions.ScreenBounds(label).Center);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var t = new UITestHost(540, 960);
        var canvas = t.Canvas();
        for (int i = 0; i < 20; i++)
        {
            var img = UITestHost.Image(canvas.Transform, "img" + i, new Vector2(100, 50), new Vector2(i * 10, i * 20));
            img.Type = i % 2 == 0 ? ImageType.Filled : ImageType.Simple;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0.3f;
            var text = UITestHost.Rect(img.Transform, "label", new Vector2(100, 50)).GameObject.AddComponent<Text>();
            text.Value = "Label number " + i + " 中文";
            text.FontSize = 24;
        }
        // These frames do the one-time work, such as building meshes and preparing glyphs, so that
        // it stays out of the measurement.
        t.Frame();
        t.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // Only the UI's own two steps are called, not the whole host frame, so allocations
            // made elsewhere in a frame don't count.
            t.UI.LateFrame();
            t.UI.Draw();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Twenty images and twenty labels: a zero above means nothing unless they were all
        // registered.
        Assert.Equal(40, t.UI.GraphicCount);
    }
}
