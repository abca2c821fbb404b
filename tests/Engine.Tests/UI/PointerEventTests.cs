/*
 * Checks which objects receive pointer events, and in what order, as the pointer is pressed, moved
 * and released in the test host. Recorder components append entries such as "item:down" to one
 * shared log, so a single comparison covers the receivers, the order and the absence of extra
 * events. Pointer changes take effect when a frame runs, which is why a frame follows each step.
 * Coordinates are window pixels in the default 540 by 960 window, where the canvas scale is 0.5,
 * so a 200 by 100 object covers only 100 by 50 pixels around (X, Y).
 */
using System.Numerics;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

public sealed class PointerEventTests
{
    private const float X = 270, Y = 480;

    /// <summary>
    /// Builds a 600 by 600 list that records drags and presses, with a click recorder in its
    /// middle. In the window the list spans x 120 to 420 and y 330 to 630, the item x 220 to 320
    /// and y 455 to 505. The caller disposes the host.
    /// </summary>
    private static (UITestHost Host, List<string> Log) ListWithItem()
    {
        var t = new UITestHost();
        var canvas = t.Canvas();
        var log = new List<string>();
        var list = UITestHost.Image(canvas.Transform, "list", new Vector2(600, 600));
        list.GameObject.AddComponent<EventRecorder>().Log = log;
        var item = UITestHost.Image(list.Transform, "item", new Vector2(200, 100));
        item.GameObject.AddComponent<ClickRecorder>().Log = log;
        t.Frame();
        return (t, log);
    }

    [Fact]
    public void A_tap_sends_down_up_and_click_to_the_topmost_handler()
    {
        var (t, log) = ListWithItem();
        using var _ = t;
        t.Host.Tap(X, Y);
        Assert.Equal(new[] { "item:down", "item:up", "item:click" }, log);
    }

    [Fact]
    public void Events_bubble_up_to_the_first_object_with_a_handler()
    {
        var (t, log) = ListWithItem();
        using var _ = t;
        // A plain label on the item: it is hit, but the item handles the events.
        var label = UITestHost.Image(t.UI.Raycast(new Vector2(X, Y))!.Transform, "label", new Vector2(50, 20));
        t.Frame();
        t.Host.Tap(X, Y);
        Assert.Equal(new[] { "item:down", "item:up", "item:click" }, log);
        // The raycast result stays the object that was hit, even though a parent handled the
        // events.
        Assert.Same(label.GameObject, t.UI.Pointer.PointerCurrentRaycast);
    }

    [Fact]
    public void A_release_away_from_the_pressed_object_is_an_up_but_no_click()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var log = new List<string>();
        UITestHost.Image(canvas.Transform, "back", new Vector2(600, 600));
        var button = UITestHost.Image(canvas.Transform, "button", new Vector2(200, 100));
        button.GameObject.AddComponent<ClickRecorder>().Log = log;
        t.Frame();

        t.Host.PointerDown(X, Y);
        t.Frame();
        // This is 100 pixels down, off the button but still over the back image. The button gets
        // the up because it got the down; the click needs the release to be over it too.
        t.Host.PointerMove(X, Y + 100);
        t.Frame();
        t.Host.PointerUp();
        t.Frame();
        Assert.Equal(new[] { "button:down", "button:up" }, log);
    }

    [Fact]
    public void A_drag_takes_the_press_over_from_the_control_under_it()
    {
        var (t, log) = ListWithItem();
        using var _ = t;
        t.Host.PointerDown(X, Y);
        t.Frame();
        t.Host.PointerMove(X + 4, Y); // under the 10 px threshold: still a press
        t.Frame();
        Assert.Equal(new[] { "item:down" }, log);

        // Past the threshold the list takes over, since the item handles no drags. The item gets
        // its up at once and no click, and the list gets begin and the first drag in the same
        // frame.
        t.Host.PointerMove(X + 30, Y);
        t.Frame();
        t.Host.PointerMove(X + 60, Y);
        t.Frame();
        t.Frame(); // no movement: no drag event
        t.Host.PointerUp();
        t.Frame();
        Assert.Equal(new[] { "item:down", "item:up", "list:begin", "list:drag", "list:drag", "list:end" }, log);
    }

    [Fact]
    public void A_small_wobble_under_the_threshold_still_clicks()
    {
        var (t, log) = ListWithItem();
        using var _ = t;
        t.Host.PointerDown(X, Y);
        t.Frame();
        // The distance is about 8.5 pixels, below the limit of 10. Adding the two axes would give
        // 12 and wrongly start a drag.
        t.Host.PointerMove(X + 6, Y + 6);
        t.Frame();
        t.Host.PointerUp();
        t.Frame();
        Assert.Equal(new[] { "item:down", "item:up", "item:click" }, log);
    }

    [Fact]
    public void Dragging_an_object_that_also_takes_presses_ends_with_up_then_end_drag()
    {
        var (t, log) = ListWithItem();
        using var _ = t;
        // Press on the list itself (outside the item).
        t.Host.PointerDown(X, Y + 120);
        t.Frame();
        // The pointer ends up at y = 640, just outside the list, and the drag still reaches it. As
        // one object handles both press and drag, its up isn't sent early but waits for the
        // release.
        t.Host.PointerMove(X, Y + 160);
        t.Frame();
        t.Host.PointerUp();
        t.Frame();
        Assert.Equal(new[] { "list:down", "list:begin", "list:drag", "list:up", "list:end" }, log);
    }

    [Fact]
    public void A_press_on_nothing_reaches_nobody()
    {
        var (t, log) = ListWithItem();
        using var _ = t;
        t.Host.Tap(5, 5);
        Assert.Empty(log);
        Assert.Null(t.UI.Pointer.PointerCurrentRaycast);
    }

    [Fact]
    public void Destroying_the_pressed_object_during_the_press_is_harmless()
    {
        var (t, log) = ListWithItem();
        using var _ = t;
        t.Host.PointerDown(X, Y);
        t.Frame();
        // The helper doesn't return the item, so it is looked up by a raycast at the pressed
        // point.
        var item = t.UI.Raycast(new Vector2(X, Y))!;
        Engine.Core.GameObject.Destroy(item);
        t.Frame();
        t.Host.PointerUp();
        t.Frame();
        // The release finds its target gone, so neither up nor click is logged, and the list
        // behind doesn't receive them instead.
        Assert.Equal(new[] { "item:down" }, log);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hierarchy_under_the_pointer()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var log = new List<string>();
        var panel = UITestHost.Image(canvas.Transform, "panel", new Vector2(600, 600));
        panel.GameObject.AddComponent<HoverRecorder>().Log = log;
        var a = UITestHost.Image(panel.Transform, "a", new Vector2(100, 100), new Vector2(-150, 0));
        a.GameObject.AddComponent<HoverRecorder>().Log = log;
        var b = UITestHost.Image(panel.Transform, "b", new Vector2(100, 100), new Vector2(150, 0));
        b.GameObject.AddComponent<HoverRecorder>().Log = log;
        t.Frame();

        t.Host.PointerMove(X - 75, Y); // over a
        t.Frame();
        // Only the part of the hierarchy that differs is told: a is left and b entered, while
        // their common parent gets nothing. On the first entry the child comes before the parent.
        t.Host.PointerMove(X + 75, Y); // over b: the panel stays entered
        t.Frame();
        t.Host.PointerMove(X, Y); // the panel only
        t.Frame();
        // A frame without movement must not repeat any enter or exit.
        t.Frame();
        t.Host.PointerMove(5, 5); // nothing
        t.Frame();
        Assert.Equal(new[] { "a:enter", "panel:enter", "a:exit", "b:enter", "b:exit", "panel:exit" }, log);
    }

    [Fact]
    public void A_held_button_looks_pressed_only_while_the_pointer_is_over_it()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var image = UITestHost.Image(canvas.Transform, "button", new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        // Without a fade the tint jumps to its target colour, so it can be compared exactly.
        button.FadeDuration = 0;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Frame();

        t.Host.PointerDown(X, Y);
        t.Frame();
        t.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.Tint);
        // This is 680 in window y, well below the button's lower edge at 505. The pointer is still
        // held down.
        t.Host.PointerMove(X, Y + 200);
        t.Frame();
        t.Frame();
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, image.Tint);
        t.Host.PointerMove(X, Y);
        t.Frame();
        t.Frame();
        Assert.True(button.IsPressed);
        t.Host.PointerUp();
        t.Frame();
        // Leaving and coming back during the same press doesn't cancel it: the release over the
        // button gives exactly one click.
        Assert.Equal(1, clicks);
    }
}
