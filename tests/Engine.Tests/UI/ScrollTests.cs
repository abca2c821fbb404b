/*
 * Checks how a ScrollRect, and a ScrollList placed on it, react to pointer input and to property
 * changes, one simulated frame at a time. View builds the viewport and its content, List adds an
 * item list to that, and Drag plays a press, some moves and a release. Each test builds its own
 * world, acts on it, runs frames and then reads the result, often the content's AnchoredPosition.
 * For the plain view that runs from 0 at the start to -1200 at the end, because 2000 units of
 * content pass through an opening of 800.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>
/// A horizontal scroll view: an 800×400 viewport at the canvas centre (window 70..470 × 380..580,
/// half a canvas unit per pixel) over content 2000 wide.
/// </summary>
public sealed class ScrollTests
{
    /// <summary>
    /// The middle row of the window; it crosses the viewport, so a press with x between 70 and 470
    /// lands inside it.
    /// </summary>
    private const float Y = 480;

    private static (UITestHost T, ScrollRect Scroll, RectTransform Content) View(ScrollMovement movement, bool inertia = false)
    {
        var t = new UITestHost();
        var canvas = t.Canvas();
        var viewport = UITestHost.Image(canvas.Transform, "viewport", new Vector2(800, 400));
        viewport.GameObject.AddComponent<Mask>();
        // Anchor and pivot both sit at the left edge, so AnchoredPosition.X is the offset of the
        // content's left edge from the viewport's.
        var content = UITestHost.Rect(viewport.Transform, "content", new Vector2(2000, 400),
            anchorMin: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        t.Frame();
        return (t, scroll, content);
    }

    private static void Drag(UITestHost t, float fromX, params float[] xs)
    {
        t.Host.PointerDown(fromX, Y);
        t.Frame();
        // Each position gets its own frame, so the view sees separate moves spread over time,
        // which is what gives a flick its speed.
        foreach (var x in xs)
        {
            t.Host.PointerMove(x, Y);
            t.Frame();
        }
        t.Host.PointerUp();
        t.Frame();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer()
    {
        var (t, scroll, content) = View(ScrollMovement.Clamped);
        using var _ = t;
        var moves = new List<float>();
        scroll.ValueChanged += p => moves.Add(p.X);
        Drag(t, 400, 380, 300);
        Assert.Equal(-200, content.AnchoredPosition.X, 2); // 100 window pixels are 200 canvas units
        Assert.Equal(200f / 1200f, scroll.HorizontalNormalizedPosition, 4);
        // One notification for each move; the press and the release add none.
        Assert.Equal(2, moves.Count);
    }

    [Fact]
    public void A_clamped_view_stops_at_its_ends()
    {
        var (t, scroll, content) = View(ScrollMovement.Clamped);
        using var _ = t;
        // The pointer travels 400 units to the right, but the content already stands at its start
        // and must not follow.
        Drag(t, 200, 300, 400);
        Assert.Equal(0, content.AnchoredPosition.X);

        scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(-1200, content.AnchoredPosition.X, 2);
        Drag(t, 400, 300, 100);
        Assert.Equal(-1200, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void An_elastic_view_gives_way_past_an_end_and_springs_back()
    {
        var (t, scroll, content) = View(ScrollMovement.Elastic);
        using var _ = t;
        t.Host.PointerDown(200, Y);
        t.Frame();
        t.Host.PointerMove(300, Y);
        t.Frame();
        // 200 units past the start give way by less than half.
        Assert.InRange(content.AnchoredPosition.X, 50, 100);
        t.Host.PointerUp();
        t.Host.RunFor(1);
        Assert.Equal(0, content.AnchoredPosition.X, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_to_a_stop()
    {
        var (t, scroll, content) = View(ScrollMovement.Clamped, inertia: true);
        using var _ = t;
        // Three moves of 20 pixels pull the content 120 units to the left, far from the end at
        // -1200, so there is room left to glide.
        Drag(t, 400, 380, 360, 340);
        float released = content.AnchoredPosition.X;
        Assert.True(scroll.Velocity.X < -500);
        t.Host.RunFor(0.2);
        Assert.True(content.AnchoredPosition.X < released - 50);
        t.Host.RunFor(5);
        Assert.Equal(0, scroll.Velocity.X);
        float rest = content.AnchoredPosition.X;
        t.Host.RunFor(0.5);
        Assert.Equal(rest, content.AnchoredPosition.X);

        // A press stops a glide at once.
        scroll.Velocity = new Vector2(-2000, 0);
        t.Host.PointerDown(300, Y);
        t.Frame();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_tap_on_a_button_in_the_list_still_clicks()
    {
        var (t, _, content) = View(ScrollMovement.Elastic);
        using var __ = t;
        // The item is anchored to the content's centre, 1000 units from the left edge, hence 300 -
        // 1000.
        var button = UITestHost.Image(content, "item", new Vector2(200, 200), new Vector2(300 - 1000, 0)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Frame();
        // The button's centre is 300 units right of the content's left edge: window x 70 + 150.
        t.Host.Tap(220, Y);
        Assert.Equal(1, clicks);
        // The content follows the pointer, so the release at 150 is still over the button; the
        // drag alone keeps it from counting as a click.
        Drag(t, 220, 200, 150);
        Assert.Equal(1, clicks);
    }

    private static (UITestHost T, ScrollRect Scroll, ScrollList List, List<int> Rendered) List(int count)
    {
        var (t, scroll, content) = View(ScrollMovement.Clamped);
        var template = UITestHost.Image(content, "template", new Vector2(200, 300));
        template.GameObject.SetActive(false);
        var list = scroll.GameObject.AddComponent<ScrollList>();
        list.ItemTemplate = template.RectTransform;
        list.ItemSize = 200;
        list.Spacing = 20;
        list.PaddingStart = 40;
        list.PaddingEnd = 40;
        list.ItemCount = count;
        var rendered = new List<int>();
        // Subscribed before the frames below, so the first rendering of the items is recorded too.
        list.ItemRender += (i, _) => rendered.Add(i);
        t.Frame();
        t.Frame();
        return (t, scroll, list, rendered);
    }

    [Fact]
    public void A_long_list_makes_views_only_for_the_items_in_sight()
    {
        var (t, scroll, list, rendered) = List(100);
        using var _ = t;
        // 40 + 100 × 200 + 99 × 20 + 40
        Assert.Equal(22060, scroll.Content!.SizeDelta.X);
        // Items start every 200 + 20 units from 40: item 3 at 700 is still within the 800 in view,
        // item 4 at 920 is not.
        Assert.Equal((0, 3), list.Visible);
        Assert.Equal(new[] { 0, 1, 2, 3 }, rendered.Order());
        Assert.Equal(4, list.ViewCount);
        // Item 0 starts 40 units in, which is 20 pixels; its 200 × 300 units are 100 × 150 pixels,
        // centred on y 480 and so starting at 405.
        Assert.Equal(new UIRect(70 + 20, 405, 100, 150), UIConversions.ScreenBounds((RectTransform)list.ViewOf(0)!));

        rendered.Clear();
        scroll.HorizontalNormalizedPosition = 1;
        t.Frame();
        // The view now begins at 22060 - 800 = 21260. Item 95 ends at 21140, before it, while item
        // 96 ends at 21360.
        Assert.Equal((96, 99), list.Visible);
        Assert.Equal(new[] { 96, 97, 98, 99 }, rendered.Order());
        Assert.Equal(4, list.ViewCount); // the views were reused
        var last = UIConversions.ScreenBounds((RectTransform)list.ViewOf(99)!);
        Assert.Equal(470 - 20, last.XMax, 2); // the end padding shows after the last item
    }

    [Fact]
    public void Changing_the_count_trims_the_views_and_resizes_the_content()
    {
        var (t, scroll, list, rendered) = List(100);
        using var _ = t;
        list.ItemCount = 2;
        t.Frame();
        Assert.Equal((0, 1), list.Visible);
        Assert.Null(list.ViewOf(2));
        Assert.Equal(40 + 2 * 200 + 20 + 40, scroll.Content!.SizeDelta.X);

        rendered.Clear();
        // The visible range stays the same, so only the explicit refresh makes both items render
        // again.
        list.RefreshItems();
        t.Frame();
        Assert.Equal(new[] { 0, 1 }, rendered.Order());
    }
}
