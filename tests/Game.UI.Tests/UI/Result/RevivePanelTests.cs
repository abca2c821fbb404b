/*
 * Plays the revive offer through to its possible ends: the countdown runs out, the player skips,
 * the video is closed early, or it is watched long enough to pay. Time moves only when the rig is
 * stepped, so the tests can measure the countdown and the animations. The first three ends lead to
 * the result panel or back to the countdown, while a paid video restarts the race.
 * BattleManager.s_Start tells whether the race is running.
 */
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.UI.Result;

namespace CheckpointRush.Game.Tests.UI.Result;

/// <summary>The revive offer after a lost race: its countdown, the skip, and the video that revives.</summary>
public sealed class RevivePanelTests
{
    [Fact]
    public void The_countdown_reads_5_to_0_one_step_a_second_and_opens_the_result_with_the_race_result_after_5_seconds()
    {
        using var rig = new ResultRig().Race(level: 1);
        var revive = rig.LoseToRevive();
        // Kept for the end of the test, where the same single result must still be the only one
        // recorded for the revive panel.
        var lost = Assert.Single(rig.Battle.Results(BattleManager.RevivePanelName));
        Assert.Equal("5", revive.txtTime!.Value);
        Assert.Equal(1f, revive.imgTime!.FillAmount, 0.01);

        // When each number first showed, in seconds since the panel opened.
        var seen = new List<(string Text, double At)> { (revive.txtTime.Value, 0) };
        double t = 0;
        while (rig.Over is null)
        {
            rig.Step();
            t += BattleRig.Frame;
            // Only changes are recorded, so a number that was skipped, repeated later or counted
            // backwards would break the sequence checked below.
            if (seen[^1].Text != revive.txtTime.Value)
                seen.Add((revive.txtTime.Value, t));
            // Near the end the step may already have replaced the panel with the result, so the
            // panel and its ring are compared only up to 4.9 s. At 2 s, for example, the ring must
            // stand at 0.6.
            if (t > 4.9)
                continue;
            Assert.Same(revive, rig.Revive);
            // The ring runs down with the clock.
            Assert.Equal((5 - t) / 5, revive.imgTime.FillAmount, 0.02);
        }

        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen.Select(s => s.Text));
        // Entry k is the number 5 - k, due k seconds after opening: "3" at 2 s. The text therefore
        // rounds the remaining time up, and with 3.5 s left it still reads "4".
        for (int k = 1; k <= 5; k++)
            Assert.Equal(k, seen[k].At, 0.05);
        // The result may come a little after the fifth second, which leaves room for the hide
        // animation.
        Assert.InRange(t, 5.0, 5.5);
        Assert.Equal(1, rig.Count(OverPanel.UIName));
        Assert.False(revive.IsActiveAndEnabled, "the revive panel is parked under the result");
        Assert.Equal([lost], rig.Battle.Results(BattleManager.RevivePanelName));
        Assert.False(BattleManager.s_Start);
    }

    [Fact]
    public void Skip_opens_the_result_as_soon_as_the_hide_animation_ends_and_the_countdown_never_fires_afterwards()
    {
        using var rig = new ResultRig().Race(level: 1);
        var revive = rig.LoseToRevive();
        rig.RunFor(1);

        rig.Tap(revive.btnClose!);
        // The press animation (0.1 s) and the hide animation (0.2 s).
        rig.StepUntil(() => rig.Over is not null, "the result", 0.4);
        var over = rig.Over!;

        // Longer than the whole countdown, so a timer that survived the skip would have opened a
        // second result by now.
        rig.RunFor(6);
        Assert.Same(over, rig.Over);
        Assert.Equal(1, rig.Count(OverPanel.UIName));
        Assert.Equal(1000f, revive.m_Timer);
        Assert.False(BattleManager.s_Start);
    }

    [Fact]
    public void Taps_inside_the_show_delay_are_ignored()
    {
        using var rig = new ResultRig().Race(level: 1);
        var revive = rig.LoseToRevive();

        rig.Tap(revive.btnClose!);
        // Long enough for the press and hide animations, 0.3 s together, so a tap that had been
        // accepted would show by now.
        rig.RunFor(0.5);

        Assert.Same(revive, rig.Revive);
        Assert.False(revive.IsLeaving);
    }

    [Theory]
    [InlineData(0.5)]  // closed at once
    [InlineData(4.8)]  // closed just before it pays
    public void A_revival_video_closed_early_pays_nothing_and_the_countdown_goes_on_from_where_it_stood(double watched)
    {
        using var rig = new ResultRig().Race(level: 1);
        rig.EnsureLoaded(AdFormat.Rewarded);
        var revive = rig.LoseToRevive();
        rig.RunFor(1.5);

        rig.Tap(revive.btnRevive!);
        rig.StepUntil(() => rig.Ads.Showing is not null, "the revival video", 0.5);
        // Read once the video is up, because the countdown still runs during the press animation.
        // After 1.5 s of waiting about 3.4 s are left.
        float left = revive.m_Timer;
        rig.WatchAndClose(watched);

        Assert.False(BattleManager.s_Start);
        Assert.Same(revive, rig.Revive);
        Assert.False(revive.IsVideoOut);
        // The video does not eat the countdown: the player still has the seconds that were left.
        Assert.Equal(left, revive.m_Timer, 0.05);
        // Stops 0.2 s short of the end to prove the panel is still there. The 0.6 s that follow
        // cover this rest and the hide animation.
        rig.RunFor(left - 0.2);
        Assert.Same(revive, rig.Revive);
        rig.StepUntil(() => rig.Over is not null, "the result", 0.6);
    }

    [Fact]
    public void A_paid_revival_closes_the_panel_without_the_result_and_the_race_drives_on_twice_in_an_endless_run()
    {
        using var rig = new ResultRig().Race(endless: true);
        // An endless run gets two revivals, so the second round proves that a fresh panel starts
        // at 5 again and that the race can be lost and resumed once more.
        for (int revival = 1; revival <= 2; revival++)
        {
            rig.EnsureLoaded(AdFormat.Rewarded);
            var revive = rig.LoseToRevive();
            Assert.Equal("5", revive.txtTime!.Value);
            rig.RunFor(3);

            rig.Tap(revive.btnRevive!);
            rig.StepUntil(() => rig.Ads.Showing is not null, "the revival video", 0.5);
            // The video is longer than the seconds that were left.
            rig.WatchAndClose(5.2);

            Assert.True(BattleManager.s_Start, $"revival {revival}: the race runs again");
            // A revival puts the race clock back to 10 s; the range allows for the frames driven
            // since.
            Assert.InRange(BattleManager.m_BattleTime, 9.9f, 10f);
            Assert.True(rig.Battle.Car.m_Start, "the engine is on");
            rig.RunFor(0.3);
            Assert.Null(rig.Revive);
            Assert.False(revive.IsActiveAndEnabled);
            Assert.Equal(0, rig.Count(OverPanel.UIName));
            Assert.Equal(1f, Time.TimeScale);
        }

        // Both revivals are spent: the next loss goes straight to the result.
        rig.Battle.RunOutOfTime();
        rig.Step();
        Assert.NotNull(rig.Over);
        // Still two offers, so the third loss did not open the revive panel even briefly.
        Assert.Equal(2, rig.Count(RevivePanel.UIName));
    }

    [Fact]
    public void A_revival_pressed_as_the_countdown_runs_out_comes_too_late_and_the_result_opens()
    {
        using var rig = new ResultRig().Race(level: 1);
        rig.EnsureLoaded(AdFormat.Rewarded);
        var revive = rig.LoseToRevive();
        // The press ends 0.1 s after the tap, when the countdown is already over.
        rig.StepUntil(() => revive.m_Timer < 0.06f, "the last moment of the countdown", 5);

        rig.Tap(revive.btnRevive!);
        rig.StepUntil(() => rig.Over is not null, "the result", 0.5);
        rig.RunFor(0.5);

        // Two checks, because a video that was shown and already closed would pass the first one
        // and be caught only by the count.
        Assert.Null(rig.Ads.Showing);
        Assert.Equal(0, rig.Presenter.AdsShown);
        Assert.False(BattleManager.s_Start);
    }
}
