using CheckpointRush.Engine.Hosts;

namespace CheckpointRush.Engine.Tests.Hosts;

/// <summary>Extra screenshots of a window run: each once, on the frame it comes due.</summary>
public sealed class ShotScheduleTests
{
    [Fact]
    public void Shots_by_frame_time_and_condition_are_each_taken_once_and_then_all_are_taken()
    {
        var window = new DesktopOptions();
        window.FrameShots[3] = "f3";
        window.TimeShots[0.05] = "t0.05";
        window.TimeShots[0.01] = "t0.01";
        bool traffic = false;
        window.ConditionShots.Add((() => traffic, "c"));
        var schedule = new ShotSchedule(window);
        var saved = new List<string>();

        var perFrame = new List<string[]>();
        for (int frame = 1; frame <= 6; frame++)
        {
            traffic = frame >= 5;
            saved.Clear();
            schedule.SaveDue(frame, frame * 0.02, saved.Add);
            perFrame.Add(saved.ToArray());
        }

        Assert.Equal(new[] { "t0.01" }, perFrame[0]);          // 0.02 s: the first time shot that is due
        Assert.Empty(perFrame[1]);
        Assert.Equal(new[] { "f3", "t0.05" }, perFrame[2]);    // frame 3 at 0.06 s
        Assert.Empty(perFrame[3]);
        Assert.Equal(new[] { "c" }, perFrame[4]);              // the condition, once it holds
        Assert.Empty(perFrame[5]);                             // and never again
        Assert.True(schedule.AllTaken);
    }

    [Fact]
    public void A_condition_that_never_holds_leaves_the_schedule_open()
    {
        var window = new DesktopOptions();
        window.ConditionShots.Add((() => false, "never"));
        var schedule = new ShotSchedule(window);
        schedule.SaveDue(1, 0.02, _ => Assert.Fail("nothing is due"));
        Assert.False(schedule.AllTaken);
    }
}
