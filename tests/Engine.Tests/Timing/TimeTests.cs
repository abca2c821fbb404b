/*
 * Checks how frame times turn into game time and fixed steps. Most tests put a Recorder on an
 * object, step the headless host by hand, and compare the Recorder's counters with the static Time
 * values. Exact totals, such as a frame count of 1, rely on each test's new host starting the
 * clock at zero.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Tests.Timing;

public sealed class TimeTests : IDisposable
{
    private readonly TestHost _t = new();

    public TimeTests() => Journal.Clear();

    public void Dispose() => _t.Dispose();

    private static Recorder Counter() => new GameObject("counter").AddComponent<Recorder>();

    /// <summary>
    /// Each row pairs frame times with the fixed steps expected in the same frame. Six frames of
    /// 1/60 s make 0.1 s, or five steps of 0.02 s: the first frame is too short for one, and each
    /// later frame completes one from the time carried over.
    /// </summary>
    public static TheoryData<float[], int[]> FrameSteps => new()
    {
        // 0.05 s makes two 0.02 s steps and carries 0.01, which completes a step with the next 0.01.
        { [0.05f, 0.01f, 0.01f], [2, 1, 0] },
        { [0.02f, 0.02f, 0.02f], [1, 1, 1] },
        { [0.01f, 0.01f, 0.01f, 0.01f], [0, 1, 0, 1] },
        { [1 / 60f, 1 / 60f, 1 / 60f, 1 / 60f, 1 / 60f, 1 / 60f], [0, 1, 1, 1, 1, 1] },
        // Eight steps at most; what is left over is dropped, not carried into the next frame.
        { [0.2f, 0.01f, 0.01f], [8, 0, 1] },
        { [0.19f, 0.015f, 0.005f], [8, 0, 1] },
        // A stall is cut to 0.25 s, which is still only eight steps.
        { [5f, 0.02f], [8, 1] },
    };

    [Theory]
    [MemberData(nameof(FrameSteps))]
    public void Frame_times_turn_into_whole_fixed_steps(float[] frames, int[] stepsPerFrame)
    {
        var c = Counter();
        _t.Step(0); // let it start
        var seen = new List<int>();
        foreach (var dt in frames)
        {
            // The counter keeps growing, so the steps of one frame are the difference across it.
            int before = c.FixedUpdates;
            _t.Step(dt);
            seen.Add(c.FixedUpdates - before);
        }
        Assert.Equal(stepsPerFrame, seen);
    }

    [Fact]
    public void The_stepper_carries_the_remainder_of_a_frame()
    {
        var s = new FixedStepper(0.02f, 8);
        Assert.Equal(2, s.Advance(0.05));
        Assert.Equal(0.01, s.Accumulated, 1e-6);
        // The 0.01 carried over plus 0.5 would make 25 steps. The cap of 8 applies and the rest is
        // thrown away, so nothing stays accumulated.
        Assert.Equal(8, s.Advance(0.5));
        Assert.Equal(0, s.Accumulated);
    }

    [Fact]
    public void A_stall_is_cut_to_a_quarter_second_of_game_time_but_the_clock_keeps_the_truth()
    {
        _t.Step(3f);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Equal(0.25f, Time.DeltaTime);
        Assert.Equal(0.25, Time.Elapsed, 1e-6);
        Assert.Equal(0.25, Time.UnscaledTime, 1e-6);
        Assert.Equal(3.0, Time.RealtimeSinceStartup, 1e-6);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_fixed_steps_but_not_unscaled_time()
    {
        var c = Counter();
        _t.Steps(10, 0.1f);
        // Taken after a second of normal running, so the checks compare against clocks and
        // counters that have already moved.
        double elapsed = Time.Elapsed, unscaled = Time.UnscaledTime, real = Time.RealtimeSinceStartup;
        int fixedSteps = c.FixedUpdates, frames = Time.FrameCount, updates = c.Updates;

        Time.TimeScale = 0;
        _t.Steps(10, 0.1f);
        Assert.Equal(elapsed, Time.Elapsed);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(fixedSteps, c.FixedUpdates);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime);
        Assert.Equal(unscaled + 1.0, Time.UnscaledTime, 1e-5);
        Assert.Equal(real + 1.0, Time.RealtimeSinceStartup, 1e-5);
        Assert.Equal(frames + 10, Time.FrameCount);
        Assert.Equal(updates + 10, c.Updates); // frames still run

        Time.TimeScale = 1;
        _t.Step(0.1f);
        Assert.Equal(elapsed + 0.1, Time.Elapsed, 1e-5);
        // 0.1 s is five steps of 0.02 s. A higher count would mean that paused time had been saved
        // up.
        Assert.Equal(fixedSteps + 5, c.FixedUpdates);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0.25f)]
    public void DeltaTime_in_FixedUpdate_is_the_fixed_step_and_the_steps_add_up_to_game_time(float scale)
    {
        var c = Counter();
        var seen = new List<float>();
        // Reads DeltaTime from inside the fixed step, where it must be the step length whatever
        // the time scale is.
        c.OnFixed = _ => seen.Add(Time.DeltaTime);
        _t.Step(0);
        Time.TimeScale = scale;
        _t.Steps(120, 1 / 60f); // 2 s of frames

        Assert.All(seen, dt => Assert.Equal(Time.FixedDeltaTime, dt));
        // Steps cover the game time that passed, give or take the step still accumulating.
        Assert.InRange(Time.Elapsed - c.FixedDeltaSum, -1e-4, Time.FixedDeltaTime + 1e-4);
        // Two seconds at scale 0.5 are 1 s of game time, so 50 steps; 49 is allowed because
        // rounding may leave the last one incomplete.
        Assert.InRange(c.FixedUpdates, (int)(2 * scale / 0.02f) - 1, (int)(2 * scale / 0.02f));
    }

    [Fact]
    public void DeltaTime_outside_fixed_steps_is_the_scaled_frame_time()
    {
        var c = Counter();
        var inUpdate = new List<(float Scaled, float Unscaled)>();
        c.OnUpdate = _ => inUpdate.Add((Time.DeltaTime, Time.UnscaledDeltaTime));
        Time.TimeScale = 0.5f;
        _t.Step(0.1f);
        // Expects exactly one Update for the one frame, with 0.1 s scaled by 0.5 to 0.05.
        Assert.Equal([(0.05f, 0.1f)], inUpdate);
    }

    [Fact]
    public void A_new_fixed_step_length_applies_from_the_next_frame()
    {
        var c = Counter();
        _t.Step(0);
        Time.FixedDeltaTime = 0.01f;
        _t.Step(0.05f);
        // At the default 0.02 s the same frame would give only two steps.
        Assert.Equal(5, c.FixedUpdates);
        Assert.Equal(0.05, c.FixedDeltaSum, 1e-6);
    }
}
