/*
 * Checks tweens and sequences started from code through Tweening, the transform and image helpers,
 * or a Tweener built by hand. Each test makes a UITestHost and steps it, and the tweens advance
 * with its frames. Getter and setter lambdas over local variables let a test read the tweened
 * value directly. The tests cover time scale, loops, ordering inside sequences, and the ways a
 * tween can end: completing, being killed, or losing its target. Tests that change Time.TimeScale
 * do so after the host is made.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Tests.UI;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// Length of one frame at 60 per second, used both as a step and as the tolerance for start
    /// times.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void At_time_scale_0_unscaled_tweens_run_and_scaled_ones_freeze()
    {
        using var t = new UITestHost();
        float scaled = 0, unscaled = 0;
        Tweening.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tweening.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaled();
        Time.TimeScale = 0;
        // Half of the 0.5 s duration for the unscaled tween. The next run brings it to 0.55 s,
        // past its end.
        t.Host.RunFor(0.25);
        Assert.Equal(0.5f, unscaled, 2);
        Assert.Equal(0f, scaled);
        t.Host.RunFor(0.3);
        Assert.Equal(1f, unscaled);
        Assert.Equal(0f, scaled);

        // The scaled tween was frozen, not dropped: it starts counting now, and 0.25 of its 0.5 s
        // gives 0.5.
        Time.TimeScale = 1;
        t.Host.RunFor(0.25);
        Assert.Equal(0.5f, scaled, 2);
    }

    [Fact]
    public void A_slower_time_scale_stretches_scaled_tweens()
    {
        using var t = new UITestHost();
        bool done = false;
        Tweening.Delay(0.5f, () => done = true);
        Time.TimeScale = 0.5f;
        // At half speed 0.9 s counts as 0.45 s, short of the 0.5 s delay. Another 0.11 s makes
        // 1.01 s, which counts as 0.505 s.
        t.Host.RunFor(0.9);
        Assert.False(done);
        t.Host.RunFor(0.11);
        Assert.True(done);
    }

    /// <summary>Starts a tween from its Update on a chosen frame, like a button handler would.</summary>
    private sealed class StartsTween : Behaviour
    {
        public int AtFrame;
        public float Value;
        /// <summary>
        /// Stays -1 until the tween completes, so a test can tell "not yet" from a real frame
        /// number.
        /// </summary>
        public int CompletedFrame = -1;

        protected override void Update()
        {
            // Equality, not "at or after", so the tween is started on one frame only.
            if (Time.FrameCount == AtFrame)
                Tweening.To(() => Value, v => Value = v, 1f, 0.1f).OnComplete(() => CompletedFrame = Time.FrameCount);
        }
    }

    [Fact]
    public void A_tween_started_in_a_frame_ends_its_duration_after_that_frame()
    {
        using var t = new UITestHost();
        var b = new GameObject("starter").AddComponent<StartsTween>();
        b.AtFrame = Time.FrameCount + 2;
        t.Host.Steps(2);
        Assert.Equal(0f, b.Value); // started: the start value is applied, no time has passed for it
        // Five frames are about 0.083 s, short of the 0.1 s duration; the sixth reaches it. If the
        // starting frame's own time counted, the tween would end one frame early.
        t.Host.Steps(5);
        Assert.Equal(-1, b.CompletedFrame);
        t.Host.Step(Frame);
        Assert.Equal(b.AtFrame + 6, b.CompletedFrame);
        Assert.Equal(1f, b.Value);
    }

    [Fact]
    public void Append_runs_after_what_came_before_and_join_runs_alongside()
    {
        using var t = new UITestHost();
        var starts = new List<(string Name, double At)>();
        // Makes a linear tweener from 0 to 1 on its own variable and notes the unscaled time at
        // which it starts.
        Tween Step(string name, float seconds)
        {
            float v = 0;
            return new Tweener<float>(() => v, x => v = x, 1, seconds, (a, b, p) => a + (b - a) * p)
                .OnStart(() => starts.Add((name, Time.UnscaledTime)));
        }
        // The timeline is a 0 to 0.2, b 0 to 0.1, c 0.2 to 0.5, d 0.1 to 0.15, a gap to 0.6, then
        // the callback. Insert places d without moving the end, so the gap still begins at 0.5 and
        // the total is 0.6.
        var seq = Tweening.Sequence()
            .Append(Step("a", 0.2f))
            .Join(Step("b", 0.1f))
            .Append(Step("c", 0.3f))
            .Insert(0.1f, Step("d", 0.05f))
            .AppendInterval(0.1f)
            .AppendCallback(() => starts.Add(("end", Time.UnscaledTime)));
        Assert.Equal(0.6f, seq.Duration, 4);
        t.Host.RunFor(0.7);

        // Start order follows the timeline, not the order of the calls: d was added after c but
        // starts before it.
        Assert.Equal(new[] { "a", "b", "d", "c", "end" }, starts.Select(s => s.Name));
        // Seen from the first frame after the sequence was made, within a frame's rounding.
        var at = starts.ToDictionary(s => s.Name, s => s.At - starts[0].At);
        Assert.Equal(0.0, at["b"]);
        Assert.InRange(at["d"], 0.1 - Frame, 0.1 + Frame);
        Assert.InRange(at["c"], 0.2 - Frame, 0.2 + Frame);
        Assert.InRange(at["end"], 0.6 - Frame, 0.6 + Frame);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_float_up_and_fade_sequence_reaches_each_target_on_time()
    {
        using var t = new UITestHost();
        var canvas = t.Canvas();
        var label = UITestHost.Image(canvas.Transform, "toast", new Vector2(200, 50));
        t.Frame();
        float y0 = label.Transform.Position.Y;
        label.Color = Color.Red.WithAlpha(0);
        // Both height targets are absolute, measured from y0, so the second step rises another 1.2
        // and not 2.4. Each Join shares the start of the Append before it, giving two steps of 0.5
        // s: fade in, then fade out.
        Tweening.Sequence()
            .Append(label.Transform.TweenPositionY(y0 + 1.2f, 0.5f))
            .Join(label.TweenColor(Color.Red, 0.5f))
            .Append(label.Transform.TweenPositionY(y0 + 2.4f, 0.5f))
            .Join(label.TweenColor(Color.Red.WithAlpha(0), 0.5f));

        t.Host.RunFor(0.25);
        Assert.Equal(0.5f, label.Color.A, 1);
        t.Host.RunFor(0.25);
        Assert.Equal(y0 + 1.2f, label.Transform.Position.Y, 3);
        Assert.Equal(1f, label.Color.A, 2);
        t.Host.RunFor(0.5);
        Assert.Equal(y0 + 2.4f, label.Transform.Position.Y, 3);
        Assert.Equal(0f, label.Color.A, 3);
    }

    [Fact]
    public void Completion_is_reported_once_after_all_rounds()
    {
        using var t = new UITestHost();
        float v = 0;
        int completions = 0;
        var tween = Tweening.To(() => v, x => v = x, 10f, 0.1f).SetLoops(3).OnComplete(() => completions++);
        // Three rounds of 0.1 s last 0.3 s. At 0.25 s the third is still running; at 0.35 s the
        // tween is done.
        t.Host.RunFor(0.25);
        Assert.Equal(0, completions);
        t.Host.RunFor(0.1);
        Assert.Equal(1, completions);
        Assert.Equal(10f, v);
        t.Host.RunFor(0.5);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Yoyo_rounds_play_backwards_and_an_even_count_ends_at_the_start()
    {
        using var t = new UITestHost();
        float v = 0;
        Tweening.To(() => v, x => v = x, 1f, 0.2f).SetLoops(2, LoopType.Yoyo);
        // 0.3 s is half way through the second, backward round, so the value is near 0.5. Both
        // rounds are over at 0.4 s, leaving it at 0.
        t.Host.RunFor(0.3);
        Assert.Equal(0.5f, v, 1);
        t.Host.RunFor(0.2);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Endless_loops_never_complete_and_cannot_join_a_sequence()
    {
        using var t = new UITestHost();
        float v = 0;
        bool completed = false;
        var spin = Tweening.To(() => v, x => v = x, 1f, 0.1f).SetLoops(-1).OnComplete(() => completed = true);
        t.Host.RunFor(2);
        Assert.False(completed);
        Assert.True(spin.IsActive);
        // An endless tween has no end after which a next step could be placed, so Append refuses
        // it with an exception.
        Assert.Throws<InvalidOperationException>(() => Tweening.Sequence().Append(spin));
    }

    [Fact]
    public void A_tween_dies_with_its_object_without_completing()
    {
        using var t = new UITestHost();
        var go = new GameObject("mover");
        bool completed = false, killed = false;
        var tween = go.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f)
            .OnComplete(() => completed = true)
            .OnKill(() => killed = true);
        t.Host.RunFor(0.5);
        GameObject.Destroy(go);
        t.Frame();
        t.Host.RunFor(1);
        Assert.True(tween.IsKilled);
        Assert.True(killed);
        Assert.False(completed);
        // The tween has also left the system's list, so it is not merely marked as killed.
        Assert.Equal(0, t.Host.Runtime.GetSystem<TweenSystem>()!.Count);
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end()
    {
        using var t = new UITestHost();
        var go = new GameObject("mover");
        int completions = 0;
        go.Transform.TweenScale(3f, 1f).OnComplete(() => completions++);
        go.Transform.TweenLocalPosition(Vector3.One, 1f);
        t.Host.RunFor(0.1);
        // Both tweens belong to the object's transform, so one call removes the two. It does not
        // complete them: the count of 1 at the end comes from the later tween alone.
        Assert.Equal(2, go.KillTweens());
        Assert.Equal(0, Tweening.Kill(go.Transform)); // already gone

        var scale = go.Transform.TweenScale(2f, 1f).OnComplete(() => completions++);
        scale.Kill(complete: true);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_button_press_curve_shrinks_to_80_percent_and_back_while_paused()
    {
        using var t = new UITestHost();
        var button = new GameObject("button").Transform;
        // The curve says how far to go towards the target at each moment. With a target of zero,
        // its middle value 0.2 gives 1 + (0 - 1) * 0.2 = 0.8, and its last value 0 brings the
        // scale back to 1 even though the tween has completed.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.2f), new Keyframe(1, 0));
        bool done = false;
        Time.TimeScale = 0;
        button.TweenScale(Vector3.Zero, 0.1f).SetCurve(curve).SetUnscaled().OnComplete(() => done = true);
        t.Host.RunFor(0.05);
        Assert.Equal(0.8f, button.LocalScale.X, 2);
        Assert.False(done);
        t.Host.RunFor(0.05);
        Assert.True(done);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void A_sequence_step_whose_target_died_is_skipped_and_the_rest_plays()
    {
        using var t = new UITestHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        bool done = false;
        var seq = Tweening.Sequence()
            .Append(a.Transform.TweenLocalPosition(Vector3.One, 0.2f))
            .Join(b.Transform.TweenLocalPosition(Vector3.One, 0.2f))
            .OnComplete(() => done = true);
        t.Host.RunFor(0.1);
        // Both moves are half done here. Losing b must not stop a, which still needs 0.1 s, nor
        // keep the sequence from completing.
        GameObject.Destroy(b);
        t.Host.RunFor(0.2);
        Assert.True(done);
        Assert.Equal(Vector3.One, a.Transform.LocalPosition);
        // The sequence was given no target of its own, yet it reports that of the first tween
        // appended to it.
        Assert.Same(a.Transform, seq.Target);
    }
}
