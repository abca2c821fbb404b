/*
 * Drives the car into two checkpoints in a row and compares the HUD with the arguments of the
 * score event each one dispatches. A listener added before the first arrival stores those
 * arguments together with the car's place on the screen, and the loop checks the newest entry
 * against the label and the text boxes. Running the loop twice also shows that the points label,
 * faded out after the first leg, comes back for the second.
 */
using System.Numerics;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>A scored checkpoint on the HUD: the floating points where the car arrived, the progress, the score and the rank.</summary>
public sealed class BattlePanelScoreTests
{
    [Fact]
    public void A_scored_checkpoint_floats_its_points_where_the_car_reached_it_and_updates_the_boxes()
    {
        using var rig = new HudRig().Load(points: 6, level: 3);
        var hud = rig.Hud;
        var label = hud.rectGoScore!;
        var group = label.GameObject.GetComponent<CanvasGroup>()!;
        Assert.False(label.GameObject.ActiveSelf);
        var seen = new List<(UpdateScoreArgs Args, Vector2 OnScreen)>();
        // The point is projected inside the listener, while the camera still stands as it did on
        // arrival; projected later, it could land elsewhere on the screen.
        BattleDispatcher.Instance.AddEventListener(GameConst.UpdateScre, payload =>
        {
            var args = (UpdateScoreArgs)payload!;
            var s = CameraFollow.Instance!.m_Camera!.WorldToScreenPoint(args.ScorePoint);
            seen.Add((args, new Vector2(s.X, s.Y)));
        });

        for (int checkpoint = 1; checkpoint <= 2; checkpoint++)
        {
            rig.WaitForRunning();
            rig.Race.DriveIntoTarget();

            var (args, onScreen) = seen[^1];
            Assert.Equal(checkpoint, args.CompleteNum);
            Assert.True(label.GameObject.ActiveSelf);
            Assert.Equal(1f, group.Alpha);
            Assert.True(Vector2.Distance(onScreen, UIConversions.WorldToScreenPoint(label.Position)) < 1f,
                $"the points are at {UIConversions.WorldToScreenPoint(label.Position)}, the car was at {onScreen}");
            Assert.Equal("+" + args.Score, hud.txtAddScore!.Value);
            // A race loaded with 6 points counts 5 checkpoints, so the box reads 1/5 and then 2/5.
            Assert.Equal(checkpoint + "/5", hud.txtPoint!.Value);
            Assert.Equal(args.AllScore.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.txtScore!.Value);
            Assert.Equal(PlayerModel.Instance.GetRank(args.AllScore) + "%", hud.txtRank!.Value);

            // The template fades the points out while the next leg is set up.
            rig.RunFor(1.5);
            Assert.Equal(0f, group.Alpha);
        }
        // AllScore is a running total, so the second event must carry the sum of both single
        // scores.
        Assert.Equal(seen[0].Args.Score + seen[1].Args.Score, seen[1].Args.AllScore);
    }
}
