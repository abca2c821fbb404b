using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>The 3-second warning: once per race, unless extra time from a video stops it and lets it sound again.</summary>
public sealed class BattleWarningTests
{
    /// <summary>Each play loads the clip once, so the load count counts the warnings.</summary>
    private static int Warnings => AssetMgr.GetLoadCount("Audio/" + BattleManager.WarningSound);

    private static BattleRig RaceNearWarning()
    {
        var rig = new BattleRig();
        rig.Load(5, endless: true);
        rig.WaitForRunning();
        rig.StepUntil(() => BattleManager.m_BattleTime < 3.05f, "the clock near 3 s");
        Assert.Equal(0, Warnings);
        return rig;
    }

    [Fact]
    public void The_warning_sounds_when_the_clock_drops_under_3_s_and_not_again_in_later_legs()
    {
        using var rig = RaceNearWarning();
        rig.StepUntil(() => BattleManager.m_BattleTime < 3f, "the clock under 3 s");

        Assert.Equal(1, Warnings);
        Assert.True(rig.Race.m_End3TimeAudio!.IsPlaying);
        rig.StepUntil(() => BattleManager.m_BattleTime < 1f, "the clock under 1 s");
        Assert.Equal(1, Warnings);

        // Score in time; the next leg's fresh 10 s do not re-arm the warning.
        rig.DriveIntoTarget();
        rig.WaitForRunning();
        rig.StepUntil(() => BattleManager.m_BattleTime < 2f, "the next leg's clock under 2 s");
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Extra_time_after_the_warning_stops_it_and_lets_it_sound_again_at_the_next_drop()
    {
        using var rig = RaceNearWarning();
        rig.StepUntil(() => BattleManager.m_BattleTime < 3f, "the clock under 3 s");
        var warning = rig.Race.m_End3TimeAudio!;
        Assert.True(warning.IsPlaying);
        float before = BattleManager.m_BattleTime;

        BattleManager.s_Start = false; // the HUD holds the race while the video plays
        BattleDispatcher.Instance.Dispatch(GameConst.AddBattleTime);

        Assert.False(warning.IsPlaying);
        Assert.Null(rig.Race.m_End3TimeAudio);
        Assert.True(BattleManager.s_Start);
        Assert.Equal(before + 5f, BattleManager.m_BattleTime, 3);
        rig.StepUntil(() => BattleManager.m_BattleTime < 3.05f, "the clock near 3 s again");
        Assert.Equal(1, Warnings);
        rig.StepUntil(() => BattleManager.m_BattleTime < 3f, "the clock under 3 s again");
        Assert.Equal(2, Warnings);
        Assert.True(rig.Race.m_End3TimeAudio!.IsPlaying);
    }

    [Fact]
    public void Extra_time_before_the_warning_leaves_it_to_sound_once()
    {
        using var rig = new BattleRig();
        rig.Load(5, endless: true);
        rig.WaitForRunning();
        rig.RunFor(2);
        BattleDispatcher.Instance.Dispatch(GameConst.AddBattleTime);
        BattleDispatcher.Instance.Dispatch(GameConst.AddBattleTime);
        Assert.Equal(10f, BattleManager.m_MaxBattleTime); // extra time does not lengthen the leg's bar

        rig.StepUntil(() => BattleManager.m_BattleTime < 1f, "the clock under 1 s", maxSeconds: 30);

        Assert.Equal(1, Warnings);
    }
}
