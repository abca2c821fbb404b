/*
 * These tests drive whole races through a BattleRig and check how they finish: as a win at the
 * level's target count, or as a loss once the revivals are used up. The usual path is Load, then
 * drive into checkpoints or let the clock run out, then compare the panels, scores and next-round
 * events the rig recorded with the state of BattleManager, LevelModel and PlayerModel. Race state
 * such as BattleManager.s_Start and m_BattleTime is static, so it is read directly and not through
 * the rig. Some tests replace the level table with a generated one to choose the target counts,
 * and the others run on the shipped table.
 */
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>How races end: the win at the target count, the level model moving on, the revivals per mode.</summary>
public sealed class BattleOutcomeTests
{
    /// <summary>A level table with one row per target count, ids from 1.</summary>
    internal static string Levels(params int[] targets) => string.Join("\n", targets.Select((t, i) =>
        $"[{i}]\nID={i + 1}\nSceneName=Level_{i + 1}\nTargetNum={t}\nAINum=1\nAdRebornNum=1\n"));

    /// <summary>
    /// The generated text takes the place of LevelConfig.txt, so WithLevels(1, 1) gives levels 1
    /// and 2 that are each won at one checkpoint. Keeping the targets at 1 lets a test reach a win
    /// with a single arrival.
    /// </summary>
    internal static GameTestHost WithLevels(params int[] targets) => GameTestHost.WithTables(("LevelConfig.txt", Levels(targets)));

    [Fact]
    public void A_level_with_target_1_is_won_at_its_first_checkpoint_and_no_leg_follows()
    {
        using var rig = new BattleRig(WithLevels(1, 1));
        rig.Load(5, level: 1);
        rig.WaitForRunning();
        // Read before the drive, because the score is worked out from the seconds left on arrival.
        // The later check that the clock still equals this value shows that the winning arrival
        // freezes it.
        float left = BattleManager.m_BattleTime;
        var target = rig.Race.m_TargetPoint;

        rig.DriveIntoTarget();

        // The arguments run: won or lost, level ID, total score, target count, checkpoints
        // completed. Here one checkpoint was needed and one was reached.
        Assert.Equal(new OverPanelArgs(true, 1, BattleManager.ScoreFor(left), 1, 1), Assert.Single(rig.Results(BattleManager.OverPanelName)));
        // The winning checkpoint goes straight to the result panel. It raises neither a score
        // event nor a next round, so both records stay empty.
        Assert.Empty(rig.Scores);
        Assert.Equal(0, rig.NextRounds);
        // The race is over: no next leg, the clock and the car stand still under the result.
        rig.RunFor(5);
        Assert.Same(target, rig.Race.m_TargetPoint);
        Assert.False(BattleManager.s_Start);
        Assert.Equal(left, BattleManager.m_BattleTime);
        Assert.False(rig.Car.m_Start);
        Assert.DoesNotContain(rig.Panels, p => p.Name == BattleManager.RevivePanelName);
    }

    [Fact]
    public void A_shipped_level_needs_its_target_count_and_each_checkpoint_before_it_goes_on_to_the_next_leg()
    {
        using var rig = new BattleRig();
        rig.Load(6, level: 1);
        // The target is taken from the loaded level, so the test keeps working when the shipped
        // count changes. The loop below covers the first target - 1 checkpoints, and the winning
        // one is driven separately after it.
        int target = LevelModel.Instance.CurrentLevel.TargetNum;
        Assert.Equal((BattleManager.BattlePanelName, (object?)target), rig.Panels[0]);

        int total = 0;
        for (int i = 1; i < target; i++)
        {
            rig.WaitForRunning();
            // The expected points must be fixed before the drive, while the clock still belongs to
            // this leg. The sum kept here is compared with the race's own running total.
            int points = BattleManager.ScoreFor(BattleManager.m_BattleTime);
            var arrival = rig.Race.m_TargetPoint!.Transform.Position;
            rig.DriveIntoTarget();
            total += points;

            var score = rig.Scores[^1];
            Assert.Equal((points, total, i), (score.Score, score.AllScore, score.CompleteNum));
            // Where the car is on arrival: in the target's bay.
            Assert.InRange(System.Numerics.Vector2.Distance(new(arrival.X, arrival.Z), new(score.ScorePoint.X, score.ScorePoint.Z)), 0f, 1f);
            Assert.Equal(i, rig.NextRounds);
            Assert.False(BattleManager.s_Start);
            Assert.False(rig.Car.m_Start);
            Assert.Empty(rig.Results(BattleManager.OverPanelName));
        }

        rig.WaitForRunning();
        // The last checkpoint's points show up in the result panel's total and not in a score
        // event, which is why the rig ends with target - 1 scores.
        total += BattleManager.ScoreFor(BattleManager.m_BattleTime);
        rig.DriveIntoTarget();

        Assert.Equal(new OverPanelArgs(true, 1, total, target, target), Assert.Single(rig.Results(BattleManager.OverPanelName)));
        Assert.Equal(target - 1, rig.Scores.Count);
        Assert.Equal(total, PlayerModel.Instance.HighestScore);
    }

    [Fact]
    public void A_win_passes_the_level_and_moves_the_level_model_on()
    {
        using var rig = new BattleRig(WithLevels(1, 1, 1));
        rig.Load(4, level: 1);

        rig.ScoreNextCheckpoint();

        Assert.True(new Level(1).Pass);
        Assert.False(new Level(2).Pass);
        // The model has already moved to level 2 while the result for level 1 is on show, and the
        // new ID is stored in the preferences as well.
        Assert.Equal(2, LevelModel.Instance.CurrentLevel.ID);
        Assert.Equal(2, PlayerPrefs.GetInt(LevelModel.CurrentLevelKey));
        Assert.Equal(BattleModel.General, BattleManager.s_BattleModel);
        // The result record names the level that was played, not the next one.
        Assert.Equal(1, rig.Results(BattleManager.OverPanelName)[0].LevelID);
    }

    [Fact]
    public void After_the_last_level_the_next_race_is_endless()
    {
        using var rig = new BattleRig(WithLevels(1, 1));
        rig.Load(5, level: 1);
        rig.ScoreNextCheckpoint();
        Assert.Equal(2, LevelModel.Instance.CurrentLevel.ID);
        rig.LoadNext(BattleTrack.SceneName(5));
        rig.ScoreNextCheckpoint();

        // LoadNext starts the rig's panel record afresh, so index 0 is the result of level 2 and
        // not that of level 1.
        Assert.Equal(2, rig.Results(BattleManager.OverPanelName)[0].LevelID);
        Assert.True(new Level(2).Pass);
        Assert.Same(LevelModel.Instance.EndlessLevel, LevelModel.Instance.CurrentLevel);
        Assert.Equal(BattleModel.Endless, BattleManager.s_BattleModel);
        // The stored level stays at 2, the last real one. Moving on to the endless level does not
        // overwrite it.
        Assert.Equal(2, PlayerPrefs.GetInt(LevelModel.CurrentLevelKey));

        // "Next" on the result loads the current level's scene: an endless race with no target.
        rig.LoadNext(BattleTrack.SceneName(5));
        Assert.Equal((BattleManager.BattlePanelName, (object?)0), rig.Panels[0]);
        for (int i = 0; i < 3; i++)
            rig.ScoreNextCheckpoint();
        Assert.Equal(3, rig.Scores.Count);
        Assert.Empty(rig.Results(BattleManager.OverPanelName));
        // m_ReviveTime counts down the revivals left. An endless race starts with 2, and reaching
        // checkpoints uses none of them.
        Assert.Equal(2, rig.Race.m_ReviveTime);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_lost_race_is_revived_so_many_times_and_then_shows_the_result(bool endless, int revivals)
    {
        using var rig = new BattleRig();
        rig.Load(6, level: 2, endless: endless);
        // One checkpoint is scored first, so the expected result carries a score and a completed
        // count of 1. Level 2 must need more than one checkpoint, or this arrival would win the
        // race and leave no score event to read below.
        rig.ScoreNextCheckpoint();
        int level = endless ? LevelModel.EndlessLevelID : 2;
        int target = endless ? 0 : LevelModel.Instance.CurrentLevel.TargetNum;
        // The revival panel and the final result get the same arguments, so one expected value
        // serves for both. An endless race reports a target of 0.
        var lost = new OverPanelArgs(false, level, rig.Scores[0].AllScore, target, 1);

        for (int i = 1; i <= revivals; i++)
        {
            rig.RunOutOfTime();
            Assert.Equal(i, rig.Results(BattleManager.RevivePanelName).Count);
            Assert.Equal(lost, rig.Results(BattleManager.RevivePanelName)[^1]);
            Assert.Equal(0f, BattleManager.m_BattleTime);
            Assert.False(rig.Car.m_Start);
            // A snapshot of the leg, taken before the revival. ToArray copies the list of cars, as
            // comparing the live list with itself would prove nothing.
            var (start, goal, cars) = (rig.Race.m_StartPoint, rig.Race.m_TargetPoint, rig.Race.m_AiList.ToArray());

            // Still lost while nobody watches the video: the clock does not run on.
            rig.RunFor(3);
            Assert.False(BattleManager.s_Start);

            BattleDispatcher.Instance.Dispatch(GameConst.Resurrection);
            Assert.True(BattleManager.s_Start);
            Assert.Equal(BattleManager.LegTime, BattleManager.m_BattleTime);
            Assert.True(rig.Car.m_Start);
            Assert.Equal((start, goal), (rig.Race.m_StartPoint, rig.Race.m_TargetPoint));
            Assert.Equal(cars, rig.Race.m_AiList);
            // Without this check, the comparison above would also pass with no cars at all. The
            // one checkpoint reached earlier gives this leg its AI car.
            Assert.NotEmpty(cars);
        }

        rig.RunOutOfTime();
        Assert.Equal(lost, Assert.Single(rig.Results(BattleManager.OverPanelName)));
        // Checks the complete panel order. For an endless race it is the battle panel, two revival
        // panels and then the result, with nothing in between.
        Assert.Equal(
            [BattleManager.BattlePanelName, .. Enumerable.Repeat(BattleManager.RevivePanelName, revivals), BattleManager.OverPanelName],
            rig.Panels.Select(p => p.Name));
        // A loss neither passes the level nor moves the model on.
        Assert.Equal(level, LevelModel.Instance.CurrentLevel.ID);
        Assert.False(LevelModel.Instance.CurrentLevel.Pass);
    }

    [Fact]
    public void An_endless_race_is_never_won_however_many_checkpoints_it_reaches()
    {
        using var rig = new BattleRig();
        rig.Load(4, endless: true);
        // One more than the highest target in the table, so a race that used any level's target by
        // mistake would end before the loop does.
        int reach = LevelModel.Instance.m_Levels.Max(l => l.TargetNum) + 1;

        for (int i = 0; i < reach; i++)
            rig.ScoreNextCheckpoint();

        Assert.Equal(reach, rig.Scores[^1].CompleteNum);
        Assert.Equal(reach, rig.NextRounds);
        Assert.Empty(rig.Results(BattleManager.OverPanelName));
        Assert.False(LevelModel.Instance.EndlessLevel.Pass);
    }

    [Fact]
    public void A_revival_event_outside_a_lost_race_changes_nothing()
    {
        using var rig = new BattleRig();
        rig.Load(5, level: 1);
        rig.ScoreNextCheckpoint();
        Assert.False(BattleManager.s_Start);

        // Between legs: a stray revival must not start the clock with the car stopped.
        BattleDispatcher.Instance.Dispatch(GameConst.Resurrection);

        Assert.False(BattleManager.s_Start);
        Assert.False(rig.Car.m_Start);
    }
}
