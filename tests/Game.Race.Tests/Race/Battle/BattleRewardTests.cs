/*
 * These tests cover the timed speed boost, which is set off by sending AddBattleSpeed through
 * BattleDispatcher. Each one starts an endless race, waits until it is running, boosts, and
 * compares the car's tuning with the figures expected from PlayerModel. The time left is followed
 * both in the race's m_AddSpeedTime and in the reports the rig collects in SpeedTimes. Reports
 * come while the race runs and the boost lasts, so a steady count means the countdown is paused or
 * over.
 */
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>The speed boost of the HUD's video: stronger car, a countdown the HUD shows, a boost that extends a boost.</summary>
public sealed class BattleRewardTests
{
    /// <summary>
    /// The order of maximum speed, force and drag matches Base and Boosted, so the tuples can be
    /// compared directly.
    /// </summary>
    private static (float MaxSpeed, float Force, float Drag) Tuning(PlayerCtrl car) => (car.m_MaxSpeed, car.m_Force, car.m_Rigidbody.Drag);

    private static (float, float, float) Base
    {
        get
        {
            var m = PlayerModel.Instance;
            return (m.MaxSpeed, m.AddSpeed, m.RigDrag);
        }
    }

    private static (float, float, float) Boosted
    {
        get
        {
            var m = PlayerModel.Instance;
            var a = m.AdBattleSpeed;
            // The first three entries of AdBattleSpeed are added to the base tuning, and the
            // fourth, index 3, is the duration in seconds.
            return (m.MaxSpeed + a[0], m.AddSpeed + a[1], m.RigDrag + a[2]);
        }
    }

    private static void Boost() => BattleDispatcher.Instance.Dispatch(GameConst.AddBattleSpeed);

    [Fact]
    public void A_boost_strengthens_the_car_for_its_seconds_and_reports_the_time_left_every_frame()
    {
        using var rig = new BattleRig();
        rig.Load(5, endless: true);
        rig.WaitForRunning();
        Assert.Equal(Base, Tuning(rig.Car));
        float seconds = PlayerModel.Instance.AdBattleSpeed[3];

        // The race is stopped by hand so that the check after the boost proves that the event
        // itself sets it running again.
        BattleManager.s_Start = false;
        Boost();

        Assert.True(BattleManager.s_Start);
        Assert.Equal(Boosted, Tuning(rig.Car));
        Assert.Equal(seconds, rig.Race.m_AddSpeedTime);
        rig.Step(10);
        Assert.Equal(10, rig.SpeedTimes.Count);
        Assert.Equal(seconds - 10 * BattleRig.Frame, rig.SpeedTimes[^1], 3);
        // Pairs each report with the one after it, so every step of the countdown must be lower
        // than the last.
        Assert.True(rig.SpeedTimes.Zip(rig.SpeedTimes.Skip(1)).All(p => p.Second < p.First));

        rig.StepUntil(() => !rig.Race.m_AddSpeed, "the boost's end", maxSeconds: seconds + 1);

        Assert.Equal(Base, Tuning(rig.Car));
        Assert.True(rig.SpeedTimes[^1] < 0f, "the ending frame reports a time below 0, so the HUD hides the label");
        Assert.True(rig.SpeedTimes[^2] >= 0f);
        int reported = rig.SpeedTimes.Count;
        rig.Step(10);
        Assert.Equal(reported, rig.SpeedTimes.Count);
    }

    [Fact]
    public void A_boost_earned_during_a_boost_adds_its_seconds_to_the_time_left()
    {
        using var rig = new BattleRig();
        rig.Load(5, endless: true);
        rig.WaitForRunning();
        float seconds = PlayerModel.Instance.AdBattleSpeed[3];
        Boost();
        rig.RunFor(2);
        float left = rig.Race.m_AddSpeedTime;

        Boost();

        // With a 10 s boost and 8 s left, for example, the second one would give 18 s. The
        // duration is added and the countdown does not restart.
        Assert.Equal(left + seconds, rig.Race.m_AddSpeedTime, 4);
        // Not stacked: the car is as strong as with one boost.
        Assert.Equal(Boosted, Tuning(rig.Car));
    }

    [Fact]
    public void The_boost_waits_while_the_race_is_between_legs()
    {
        using var rig = new BattleRig();
        rig.Load(5, endless: true);
        rig.WaitForRunning();
        Boost();
        rig.Step();
        rig.DriveIntoTarget();
        float left = rig.Race.m_AddSpeedTime;
        int reported = rig.SpeedTimes.Count;

        // Long enough to outlast the 2 s pause and enter the next leg's setup, but the clock has
        // not started yet, so the boost must not have lost any time.
        rig.RunFor(2.5);

        Assert.Equal(left, rig.Race.m_AddSpeedTime);
        Assert.Equal(reported, rig.SpeedTimes.Count);
        rig.WaitForRunning();
        Assert.Equal(Boosted, Tuning(rig.Car));
    }
}
