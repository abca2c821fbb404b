/*
 * These tests look at the rules that hold while a race is stopped: which times stand still, that a
 * game over is handled once, and in which order a checkpoint raises its events. They move the race
 * into a stopped state with the rig, then either let time pass or call GameOver again, and check
 * that nothing changed. A Resurrection event is what takes a lost race back to running, and it
 * clears the game over but not the spent warning.
 */
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>What the race keeps still while it is stopped, and the order and once-only rules of its ending.</summary>
public sealed class BattleStateTests
{
    [Fact]
    public void The_race_time_stands_still_between_legs_and_while_a_lost_race_waits_for_a_revival()
    {
        using var rig = new BattleRig();
        rig.Load(6, level: 2, endless: true);
        rig.ScoreNextCheckpoint();
        Assert.False(BattleManager.s_Start);

        float atCheckpoint = rig.Race.m_LevelTime;
        rig.RunFor(1.5); // inside the 2 s pause before the next leg is set up
        Assert.Equal(atCheckpoint, rig.Race.m_LevelTime);

        rig.RunOutOfTime();
        float atLoss = rig.Race.m_LevelTime;
        // A leg starts with 10 s on the clock, so running it out must add about that much race
        // time. The limit of 9 s leaves room for rounding to whole frames.
        Assert.True(atLoss > atCheckpoint + 9f, $"the leg ran {atLoss - atCheckpoint} s");
        rig.RunFor(3);
        Assert.Equal(atLoss, rig.Race.m_LevelTime);
    }

    [Fact]
    public void Game_over_is_handled_once_until_a_revival_clears_it()
    {
        using var rig = new BattleRig();
        rig.Load(6, level: 2, endless: true);
        rig.RunOutOfTime();
        Assert.Single(rig.Results(BattleManager.RevivePanelName));
        Assert.Equal(1, rig.Race.m_ReviveTime);

        // Neither a second loss nor a late win may get through while the first loss is pending: no
        // panel is added and no revival is used up.
        rig.Race.GameOver(false);
        rig.Race.GameOver(true);

        Assert.Single(rig.Results(BattleManager.RevivePanelName));
        Assert.Empty(rig.Results(BattleManager.OverPanelName));
        Assert.Equal(1, rig.Race.m_ReviveTime);

        BattleDispatcher.Instance.Dispatch(GameConst.Resurrection);
        // After the revival a new loss counts again. It opens the second revival panel and takes
        // the endless race's last revival, from 1 to 0.
        rig.Race.GameOver(false);
        Assert.Equal(2, rig.Results(BattleManager.RevivePanelName).Count);
        Assert.Equal(0, rig.Race.m_ReviveTime);
    }

    [Fact]
    public void A_checkpoint_raises_the_score_before_the_next_round()
    {
        using var rig = new BattleRig();
        rig.Load(6, endless: true);
        var order = new List<string>();
        void OnScore(object? _) => order.Add(GameConst.UpdateScre);
        void OnNext(object? _) => order.Add(GameConst.NextRound);
        BattleDispatcher.Instance.AddEventListener(GameConst.UpdateScre, OnScore);
        BattleDispatcher.Instance.AddEventListener(GameConst.NextRound, OnNext);
        try
        {
            rig.ScoreNextCheckpoint();
            rig.ScoreNextCheckpoint();
        }
        finally
        {
            // The dispatcher is a shared instance that outlives the rig's race, so the listeners
            // are removed even when a check fails. Otherwise they would stay registered during
            // later tests.
            BattleDispatcher.Instance.RemoveEventListener(GameConst.UpdateScre, OnScore);
            BattleDispatcher.Instance.RemoveEventListener(GameConst.NextRound, OnNext);
        }

        Assert.Equal([GameConst.UpdateScre, GameConst.NextRound, GameConst.UpdateScre, GameConst.NextRound], order);
    }

    [Fact]
    public void A_revival_gives_a_fresh_clock_but_does_not_let_the_warning_sound_again()
    {
        using var rig = new BattleRig();
        rig.Load(6, endless: true);
        int Warnings() => AssetMgr.GetLoadCount("Audio/" + BattleManager.WarningSound);
        rig.RunOutOfTime();
        Assert.Equal(1, Warnings());

        BattleDispatcher.Instance.Dispatch(GameConst.Resurrection);
        // The flag stays false once the warning has sounded, and a revival does not set it again.
        // The refilled clock can then drop past 3 s in silence.
        Assert.False(rig.Race.m_Play3TimeAudio);
        rig.StepUntil(() => BattleManager.m_BattleTime < 1f, "the revived clock under 1 s");

        Assert.Equal(1, Warnings());
    }
}
