/*
 * Runs a real race in a BattleRig, changes race state held in static members, and checks that
 * ending the game puts the defaults back.
 */
using System.Numerics;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.Race.Battle;

namespace CheckpointRush.Game.Tests.Frame;

/// <summary>The race's class-wide state registers with the one reset list, so no run of the game leaks into the next.</summary>
public sealed class StaticResetsTests
{
    [Fact]
    public void A_race_leaves_nothing_behind_once_its_game_has_ended()
    {
        using (var rig = new BattleRig())
        {
            rig.LoadScene("Level_1", seed: 3);
            rig.WaitForRunning();
            SteerInput.Write(SteerSource.Touch, new Vector2(1f, 0f));
            RaceServices.Vibrator = _ => { };
            // Makes sure the state really was changed, so the checks below cannot pass trivially.
            Assert.True(BattleManager.s_Start && CameraFollow.Instance is not null && BattleManager.s_RandomSeed == 3);
        }

        Assert.Equal((false, true, null), (BattleManager.s_Start, BattleManager.s_Ani, BattleManager.s_RandomSeed));
        Assert.Null(CameraFollow.Instance);
        Assert.Equal((SteerSource.None, Vector2.Zero), (SteerInput.Owner, TouchMove.InputDir));
        // The replacement lambda belongs to this test class, so the declaring type shows that the
        // default delegate is back.
        Assert.Equal(typeof(RaceServices), RaceServices.Vibrator.Method.DeclaringType);
    }
}
