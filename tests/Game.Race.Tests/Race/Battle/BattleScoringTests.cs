/*
 * These tests pin down what an arrival at a checkpoint is worth and its side effects: the score
 * event, the sound, the vibration and the stored best score. Most write BattleManager.m_BattleTime
 * directly once the race is running and then drive into the target, so the expected points follow
 * from a known clock. Endless races are used so that no arrival ends the race.
 */
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>What a checkpoint is worth, and what else its arrival sets off.</summary>
public sealed class BattleScoringTests
{
    [Theory]
    [InlineData(10f, 100)]
    [InlineData(7.46f, 74)]
    [InlineData(5.3f, 53)]
    [InlineData(3f, 30)]
    [InlineData(0.99f, 9)]
    [InlineData(0.1f, 1)]
    [InlineData(0.05f, 0)]
    [InlineData(14.25f, 142)] // extra time can put more than a leg's 10 s on the clock
    public void A_checkpoint_scores_the_seconds_left_times_ten_truncated(float secondsLeft, int points)
    {
        using var rig = new BattleRig();
        rig.Load(5, endless: true);
        rig.WaitForRunning();

        // Set right before the drive, because the arrival turns whatever is on the clock into
        // points: 7.46 s gives 74.6, which is cut to 74.
        BattleManager.m_BattleTime = secondsLeft;
        rig.DriveIntoTarget();

        var score = Assert.Single(rig.Scores);
        Assert.Equal((points, points, 1), (score.Score, score.AllScore, score.CompleteNum));
        Assert.Equal(points, rig.Race.m_Score);
    }

    [Fact]
    public void The_total_is_the_sum_of_the_checkpoints_and_the_best_score_is_kept_at_game_over()
    {
        using var rig = new BattleRig();
        rig.Load(5, endless: true);
        float[] left = [9.5f, 4.04f, 0.71f];
        foreach (float t in left)
        {
            rig.WaitForRunning();
            BattleManager.m_BattleTime = t;
            rig.DriveIntoTarget();
        }
        // The points are 95, 40 and 7, each truncated before it is added, so the running totals
        // are 95, 135 and 142.
        Assert.Equal([95, 135, 142], rig.Scores.Select(s => s.AllScore));
        Assert.Equal(0, PlayerModel.Instance.HighestScore);

        // The first timeout of an endless race still offers a revival, so the best score is stored
        // at this point and does not wait for the final result.
        rig.RunOutOfTime();
        Assert.Equal(142, PlayerModel.Instance.HighestScore);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Each_checkpoint_plays_its_sound_and_vibrates_only_with_vibration_on(bool shake, int vibrations)
    {
        using var rig = new BattleRig();
        SetModel.Instance.SetShake(shake);
        rig.Load(5, endless: true);

        rig.ScoreNextCheckpoint();
        rig.ScoreNextCheckpoint();

        Assert.Equal(vibrations, rig.Count("vibrate 100 ms"));
        // Playing the sound loads its clip, so the load count stands for the number of plays,
        // whatever the vibration setting.
        Assert.Equal(2, AssetMgr.GetLoadCount("Audio/" + BattleManager.ScoreSound));
    }

    [Fact]
    public void An_arrival_while_the_race_is_not_running_scores_nothing()
    {
        using var rig = new BattleRig { HoldCountdown = true };
        rig.Load(5, endless: true);
        rig.RunFor(3);
        Assert.False(BattleManager.s_Start);

        // The arrival is tried both ways, as a bare event and by driving the car in, and neither
        // may count before the race runs.
        BattleDispatcher.Instance.Dispatch(GameConst.PlayerEnterPointTrigger);
        rig.DriveIntoTarget();

        Assert.Empty(rig.Scores);
        Assert.Equal(0, rig.Race.m_CurrentCompleteNum);
        Assert.Equal(0, AssetMgr.GetLoadCount("Audio/" + BattleManager.ScoreSound));
    }
}
