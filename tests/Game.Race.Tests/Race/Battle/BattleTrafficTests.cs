using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race.Battle;

/// <summary>The AI cars of each leg: one per checkpoint reached, on the checkpoints the leg leaves free.</summary>
public sealed class BattleTrafficTests
{
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(5, 1, 1)]
    [InlineData(5, 3, 3)]
    [InlineData(5, 4, 3)] // only three checkpoints are left once the start and the target are taken
    [InlineData(5, 7, 3)]
    [InlineData(3, 2, 1)]
    [InlineData(9, 6, 6)]
    public void A_leg_after_n_checkpoints_asks_for_n_AI_cars_and_gets_at_most_the_free_checkpoints(int points, int reached, int cars)
    {
        using var rig = new BattleRig();
        rig.Load(points, endless: true);
        for (int i = 0; i < reached; i++)
            rig.ScoreNextCheckpoint();
        rig.StepUntil(() => rig.Race.m_AINum == reached && rig.Race.m_StartPoint is not null, "the leg setup");

        var race = rig.Race;
        Assert.Equal(cars, race.m_AiList.Count);
        Assert.Equal(cars, GameObject.FindGameObjectsWithTag("AI").Count);

        // Each car stands on its own free checkpoint, at the player's ride height (on the floor the road hides it), and drives to a free one.
        Assert.All(race.m_AiList, car => Assert.Equal(BattleManager.CarSpawnHeight, car.Transform.Position.Y, 3));
        var free = race.m_PointArray.Where(p => p != race.m_StartPoint && p != race.m_TargetPoint).ToList();
        var spawns = race.m_AiList.Select(car => free.Single(p => Flat(p.Transform.Position - car.Transform.Position) < 0.5f)).ToList();
        Assert.Equal(cars, spawns.Distinct().Count());
        Assert.All(race.m_AiList, car => Assert.Contains(car.GetComponent<AICtrl>()!.m_Target!.GetComponent<PointTriggerCom>(), free));
    }

    [Fact]
    public void Reaching_the_target_removes_the_legs_AI_cars_before_the_next_leg_brings_new_ones()
    {
        using var rig = new BattleRig();
        rig.Load(6, endless: true);
        rig.ScoreNextCheckpoint();
        rig.ScoreNextCheckpoint();
        rig.WaitForRunning();
        var old = rig.Race.m_AiList.ToArray();
        Assert.Equal(2, old.Length);

        rig.DriveIntoTarget();
        rig.Step();

        Assert.Empty(rig.Race.m_AiList);
        Assert.All(old, car => Assert.True(car.IsDestroyed));
        rig.StepUntil(() => rig.Race.m_AiList.Count == 3, "the next leg's cars");
        Assert.DoesNotContain(rig.Race.m_AiList, old.Contains);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
