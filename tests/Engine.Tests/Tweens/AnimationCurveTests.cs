/*
 * Checks AnimationCurve and Easing by evaluating them at chosen times. The curve tests cover
 * interpolation between keys, the effect of tangents, key order and times outside the keys. The
 * easing tests check the end points of each Ease value and the shape of a few.
 */
using CheckpointRush.Engine.Tweens;

namespace CheckpointRush.Engine.Tests.Tweens;

public sealed class AnimationCurveTests
{
    /// <summary>The press curve of the game's buttons: up to 0.2 at mid-time and back, flat at every key.</summary>
    private static readonly AnimationCurve Press = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.2f), new Keyframe(1, 0));

    /// <summary>
    /// The last two rows lie outside the keys, where the curve holds the value of its nearest end
    /// key.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 0.1f)] // flat tangents: half way in time is half way in value
    [InlineData(0.75f, 0.1f)]
    [InlineData(0.125f, 0.03125f)] // smoothstep: 3s² - 2s³ at s = 0.25 gives 0.15625 of 0.2
    [InlineData(-1f, 0f)]
    [InlineData(2f, 0f)]
    public void Flat_keys_ease_in_and_out_between_them(float time, float value)
    {
        Assert.Equal(value, Press.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.125f)] // h01 + 3 × h11 at s = 0.5: 0.5 - 0.375
    [InlineData(1f, 1f)]
    public void Tangents_are_slopes_per_unit_of_time(float time, float value)
    {
        // The third argument of a key is the slope coming in and the fourth the slope going out,
        // so the 3 shapes the segment that ends at time 1.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 3, 0));
        Assert.Equal(value, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 3f)]
    public void A_linear_curve_is_a_straight_line(float time, float value)
    {
        // From (0, 0) to (2, 4) the slope is 2, so time 1.5 gives 3.
        Assert.Equal(value, AnimationCurve.Linear(0, 0, 2, 4).Evaluate(time), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var steps = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, steps.Evaluate(0.99f));
        Assert.Equal(5f, steps.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order()
    {
        // The keys are passed in reverse and a middle one is added later, so both ways in must
        // sort.
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        curve.AddKey(0.5f, 7);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(7f, curve.Evaluate(0.5f));
        // A curve without keys evaluates to 0.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    /// <summary>
    /// Reads the values from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Back_eases_overshoot_and_quad_eases_do_not()
    {
        // Samples 0 to 1 in steps of 0.01, ends included, fine enough to catch the overshoot
        // between the end points.
        var samples = Enumerable.Range(0, 101).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.05f);
        Assert.All(samples, t => Assert.InRange(Easing.Evaluate(Ease.InOutQuad, t), 0f, 1f));
        Assert.True(Easing.Evaluate(Ease.OutQuad, 0.5f) > 0.5f && Easing.Evaluate(Ease.InQuad, 0.5f) < 0.5f);
    }
}
