/*
 * Checks how a button reacts to taps, to being disabled and to a paused game. MakeButton sets up a
 * host with one button, and the tests send pointer input at X, Y, then read the click count or the
 * image's tint. Tint changes take time, so a test runs the host for a while before comparing
 * colours.
 */
using System.Numerics;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// Screen point that falls on the button, which MakeButton leaves at its default place on the
    /// canvas.
    /// </summary>
    private const float X = 270, Y = 480;

    /// <summary>
    /// Runs one frame so the button is laid out before any pointer input. The caller owns the
    /// returned host and has to dispose it.
    /// </summary>
    private static (UITestHost Host, Button Button, Image Image) MakeButton()
    {
        var t = new UITestHost();
        var canvas = t.Canvas();
        var image = UITestHost.Image(canvas.Transform, "ok", new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        t.Frame();
        return (t, button, image);
    }

    [Fact]
    public void A_click_raises_the_event_once()
    {
        var (t, button, _) = MakeButton();
        using var _ = t;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Host.Tap(X, Y);
        Assert.Equal(1, clicks);
        t.Host.Steps(5);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_pressed_tint_fades_in_on_unscaled_time_and_back_on_release()
    {
        var (t, button, image) = MakeButton();
        using var _ = t;
        Time.TimeScale = 0; // a paused game: the button still reacts
        Assert.Equal(Color.White, image.Tint);

        t.Host.PointerDown(X, Y);
        t.Frame();
        Assert.True(button.IsPressed);
        t.Host.RunFor(0.05);
        Assert.InRange(image.Tint.R, 0.8f, 0.95f); // half way from 1 to 0.78
        // With the earlier 0.05 s the fade has had over 0.15 s, enough to reach the pressed colour
        // exactly.
        t.Host.RunFor(0.1);
        Assert.Equal(button.PressedColor, image.Tint);

        t.Host.PointerUp();
        t.Host.RunFor(0.2);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, image.Tint);
        // The tint multiplies the colour when drawn; the colour itself is untouched.
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void A_button_that_is_not_interactable_looks_disabled_and_does_not_click()
    {
        var (t, button, image) = MakeButton();
        using var _ = t;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        t.Host.RunFor(0.2);
        Assert.Equal(button.DisabledColor, image.Tint);
        t.Host.Tap(X, Y);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        t.Host.Tap(X, Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_canvas_group_can_make_its_buttons_not_interactable()
    {
        var (t, button, image) = MakeButton();
        using var _ = t;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The group sits on the button's parent, so the block is inherited. The test leaves the
        // button's own Interactable alone, and IsInteractable() is what reflects the group.
        var group = image.Transform.Parent!.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        t.Host.Tap(X, Y);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());

        group.Interactable = true;
        t.Host.Tap(X, Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_listener_that_removes_itself_does_not_disturb_the_others()
    {
        var (t, button, _) = MakeButton();
        using var _ = t;
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can name itself when it unsubscribes.
        Action? once = null;
        once = () => { calls.Add("once"); button.OnClick.RemoveListener(once!); };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => calls.Add("always"));
        // The first tap calls both listeners, although the first one leaves the list during the
        // call; the second tap reaches only the one that stayed.
        t.Host.Tap(X, Y);
        t.Host.Tap(X, Y);
        Assert.Equal(new[] { "once", "always", "always" }, calls);
    }
}
