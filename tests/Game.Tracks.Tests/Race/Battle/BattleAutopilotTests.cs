/*
 * Lets the autopilot drive complete races and checks how they end: level 1 is won and unlocks
 * level 2, and an endless race gets through eight checkpoints. Race builds the rig, switches the
 * autopilot on and loads the scene; the tests then step the rig until a condition holds or its
 * time limit runs out.
 */
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>Whole races on the shipped tracks, from spawn to result, with the autopilot at the wheel.</summary>
public sealed class BattleAutopilotTests
{
    /// <summary>A race on <paramref name="scene"/>, or on the scene the level table gives the level.</summary>
    private static BattleRig Race(string? scene, int level = 1, bool endless = false, int seed = 1)
    {
        var rig = new BattleRig();
        // Switched on before the scene loads, so that the race which the load brings up already
        // has its driver.
        Autopilot.DriveEveryRace();
        rig.LoadScene(scene ?? LevelModel.Instance.GetLevelByID(level)!.SceneName, level, endless, seed);
        return rig;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_autopilot_wins_level_1_from_spawn_to_result(int seed)
    {
        using var rig = Race(null, seed: seed);
        // Read before the race runs, because the win moves CurrentLevel on to level 2, as the last
        // check shows.
        int target = LevelModel.Instance.CurrentLevel.TargetNum;

        rig.StepUntil(() => rig.Results(BattleManager.OverPanelName).Count > 0, "the result", maxSeconds: 60);

        var result = Assert.Single(rig.Results(BattleManager.OverPanelName));
        Assert.True(result.IsWin);
        Assert.Equal((target, target), (result.Completed, result.Target));
        // An empty revive list shows that the race was won in one go, without a revive offer on
        // the way.
        Assert.Empty(rig.Results(BattleManager.RevivePanelName));
        Assert.Equal(2, LevelModel.Instance.CurrentLevel.ID);
    }

    [Theory]
    [InlineData("Level_1")]
    [InlineData("Level_2")]
    [InlineData("Level_3")]
    [InlineData("Level_4")]
    [InlineData("Level_5")]
    [InlineData("Level_6")]
    public void The_autopilot_keeps_an_endless_race_going_through_growing_traffic(string track)
    {
        using var rig = Race(track, endless: true, seed: 3);

        // A second panel also ends the wait, so a lost race fails at once on the count below and
        // does not use up the 150 seconds.
        rig.StepUntil(() => rig.Race.m_CurrentCompleteNum >= 8 || rig.Panels.Count > 1, "eight checkpoints", maxSeconds: 150);

        Assert.Equal(8, rig.Race.m_CurrentCompleteNum);
        Assert.Equal([BattleManager.BattlePanelName], rig.Panels.Select(p => p.Name));
    }

    [Fact]
    public void The_autopilot_lets_go_of_the_stick_between_legs()
    {
        using var rig = Race("Level_1", endless: true);
        rig.StepUntil(() => rig.Scores.Count == 1, "the first checkpoint", maxSeconds: 30);
        // The score appears during a frame; the stick is read one frame later, once the autopilot
        // has had a turn to let go.
        rig.Step();

        Assert.Equal(System.Numerics.Vector2.Zero, TouchMove.InputDir);
        rig.WaitForRunning();
        rig.Step();
        Assert.NotEqual(System.Numerics.Vector2.Zero, TouchMove.InputDir);
    }
}
