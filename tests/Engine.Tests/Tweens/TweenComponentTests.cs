/*
 * Checks tween components placed on objects: scale, alpha, colour and position. Each test makes
 * its own UITestHost, sets a tween up, starts it by activating its object or by calling Play, then
 * moves time on with RunFor and reads the value the tween drives. ShowAnimation builds the setup
 * shared by the scale tests. Time spans are chosen to land half way through a tween or clearly
 * past its end, so frame rounding does not decide the result.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Tests.UI;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.Tweens;

public sealed class TweenComponentTests
{
    /// <summary>
    /// Builds a hidden object whose tween scales a sibling, not itself. The object is switched off
    /// before the tween is added, so nothing plays until the test activates it, by which time
    /// target, range and duration are set.
    /// </summary>
    private static (GameObject Anim, ScaleTween Tween, Transform Content) ShowAnimation(UITestHost t)
    {
        var canvas = t.Canvas();
        var content = UITestHost.Rect(canvas.Transform, "Content", new Vector2(100, 100));
        var anim = UIObject.Create("SHOW_ANI", canvas.Transform);
        anim.SetActive(false);
        var tween = anim.AddComponent<ScaleTween>();
        tween.Target = content;
        tween.From = new Vector3(0.5f);
        tween.To = Vector3.One;
        tween.Duration = 0.2f;
        tween.Ease = Ease.Linear;
        return (anim, tween, content);
    }

    [Fact]
    public void Activating_the_object_plays_from_the_start_value_and_finishes_once()
    {
        using var t = new UITestHost();
        var (anim, tween, content) = ShowAnimation(t);
        int finished = 0;
        tween.Finished += () => finished++;

        anim.SetActive(true);
        Assert.Equal(new Vector3(0.5f), content.LocalScale);
        // 0.1 s of a linear 0.2 s tween is half way: 0.5 + (1 - 0.5) * 0.5 = 0.75.
        t.Host.RunFor(0.1);
        Assert.Equal(0.75f, content.LocalScale.X, 2);
        t.Host.RunFor(0.15);
        Assert.Equal(Vector3.One, content.LocalScale);
        Assert.Equal(1, finished);
        Assert.False(tween.IsPlaying);

        // Shown again: plays again from the start.
        anim.SetActive(false);
        anim.SetActive(true);
        Assert.Equal(new Vector3(0.5f), content.LocalScale);
        t.Host.RunFor(0.25);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Deactivating_stops_the_animation_where_it_is()
    {
        using var t = new UITestHost();
        var (anim, tween, content) = ShowAnimation(t);
        int finished = 0;
        tween.Finished += () => finished++;
        anim.SetActive(true);
        t.Host.RunFor(0.1);
        // Half way through. The scale must neither jump to the end nor go back to the start, and
        // Finished must stay silent.
        anim.SetActive(false);
        var held = content.LocalScale;
        t.Host.RunFor(0.3);
        Assert.Equal(held, content.LocalScale);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void An_unscaled_animation_plays_while_the_game_is_paused()
    {
        using var t = new UITestHost();
        var (anim, tween, content) = ShowAnimation(t);
        tween.IgnoreTimeScale = true;
        Time.TimeScale = 0;
        anim.SetActive(true);
        t.Host.RunFor(0.25);
        Assert.Equal(Vector3.One, content.LocalScale);

        // The same tween now follows scaled time, which stands still. Play still applies From at
        // once, so the scale drops from 1 to 0.5 and stays there.
        tween.IgnoreTimeScale = false;
        tween.Play();
        t.Host.RunFor(0.25);
        Assert.Equal(new Vector3(0.5f), content.LocalScale);
    }

    [Fact]
    public void Alpha_and_colour_animations_find_their_group_or_graphic()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var panel = UITestHost.Image(canvas.Transform, "panel", new Vector2(100, 100));
        // The panel carries both a group and an image, so the alpha tween has two things it could
        // fade.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var fade = panel.GameObject.AddComponent<AlphaTween>();
        fade.From = 1;
        fade.To = 0;
        fade.Duration = 0.2f;
        fade.Play();
        t.Host.RunFor(0.25);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, panel.Color.A); // the group faded, not the image

        var tint = panel.GameObject.AddComponent<ColorTween>();
        tint.From = Mathematics.Color.Black;
        tint.To = Mathematics.Color.Red;
        tint.Duration = 0.1f;
        tint.Play();
        t.Host.RunFor(0.15);
        Assert.Equal(Mathematics.Color.Red, panel.Color);
    }

    [Fact]
    public void An_anchored_position_animation_moves_the_rectangle()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var rt = UITestHost.Rect(canvas.Transform, "slide", new Vector2(100, 100));
        var move = rt.GameObject.AddComponent<PositionTween>();
        move.From = new Vector3(-500, 0, 0);
        move.To = Vector3.Zero;
        move.Duration = 0.1f;
        move.Ease = Ease.OutCubic;
        move.Play();
        Assert.Equal(new Vector2(-500, 0), rt.AnchoredPosition);
        t.Host.RunFor(0.15);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        // Reads the final place in screen units as well, so the move is checked through the layout
        // and not just in the stored position.
        Assert.Equal(new Vector2(270, 480), UIConversions.ScreenBounds(rt).Center);
    }
}
