/*
 * Follows the start of a race frame by frame: the goal line shows and flies into its box, the four
 * words count down, and only then does the race begin. The tests step a HudRig with a real race
 * and read SinceShown, the rig's time since the HUD came up, against the times BattlePanel
 * declares. Both the manager's static flags and the HUD's own flag are checked, as neither may
 * start early.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI.Battle;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>The start countdown with a real race: the goal line, "3", "2", "1", "GO!", then the race.</summary>
public sealed class BattlePanelCountdownTests
{
    [Fact]
    public void The_race_waits_5_7_seconds_for_the_countdown_words_in_order()
    {
        using var rig = new HudRig().Load(points: 5);
        var hud = rig.Hud;
        var words = new List<(string Word, double At)>();
        // NaN means not started yet. If the race is still waiting when the 8 seconds are over, NaN
        // compares below any number and the range check on the start fails.
        double startedAt = double.NaN;

        while (double.IsNaN(startedAt) && rig.SinceShown < 8)
        {
            // As long as the opening animation runs, neither the race nor the HUD may count as
            // started.
            if (BattleManager.s_Ani)
                Assert.False(BattleManager.s_Start || hud.m_Start);
            // Notes a word only when it is visible and differs from the last one, so each is
            // listed once with the time of the first frame that showed it.
            if (hud.txtTimeName!.GameObject.ActiveInHierarchy && (words.Count == 0 || words[^1].Word != hud.txtTimeName.Value))
                words.Add((hud.txtTimeName.Value, rig.SinceShown));
            if (BattleManager.s_Start)
                startedAt = rig.SinceShown;
            rig.Step();
        }

        var expected = BattlePanel.CountWords.Select(LanguageMgr.GetLanguageText).ToArray();
        Assert.Equal(["3", "2", "1", "GO!"], expected);
        Assert.Equal(expected, words.Select(w => w.Word));
        // Word i is due at 1.7 + i seconds: "3" at 1.7, "2" at 2.7, "1" at 3.7 and "GO!" at 4.7.
        // It may come about one 0.02 second frame late, but not early.
        for (int i = 0; i < words.Count; i++)
            Assert.InRange(words[i].At, 1.7 + i - 1e-3, 1.7 + i + 0.021);
        Assert.InRange(startedAt, BattlePanel.CountdownTime - 1e-3, BattlePanel.CountdownTime + 0.041);

        // The words and the backdrop fade out as the race starts.
        rig.RunFor(BattlePanel.CountdownFade + 0.05);
        Assert.Equal(0f, hud.txtTimeName!.Color.A);
        Assert.Equal(0f, hud.imgStartBG!.Color.A);
    }

    [Theory]
    [InlineData(false, "Reach 5 checkpoints to win!")]
    [InlineData(true, "Reach as many checkpoints as you can!")]
    public void The_goal_line_names_the_goal_then_shrinks_into_the_box_of_the_mode(bool endless, string goal)
    {
        // The track gets 6 checkpoints while the goal line must say 5, so the number has to come
        // from the level's target and not from the track.
        using var rig = new HudRig().Load(points: 6, level: 3, endless: endless);
        var hud = rig.Hud;
        var line = hud.txtStartDesc!;
        rig.Step();

        Assert.Equal(goal, line.Value);
        // Only the box of the current mode is shown: checkpoints reached for a level, rank for an
        // endless race.
        Assert.Equal(!endless, hud.txtPoint!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(endless, hud.txtRank!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(endless ? "0%" : "0/" + LevelModel.Instance.CurrentLevel.TargetNum, endless ? hud.txtRank.Value : hud.txtPoint.Value);

        // Waits for the time the line stands still plus its flight, with 0.05 seconds to spare for
        // the last frame.
        rig.StepUntil(() => rig.SinceShown >= BattlePanel.GoalLineTime + BattlePanel.GoalLineFlight + 0.05, "the flight");
        var box = endless ? hud.txtRank : hud.txtPoint;
        // The line has shrunk to nothing but still has a position, which shows that it flew to the
        // right box.
        Assert.Equal(Vector3.Zero, line.Transform.LocalScale);
        Assert.True(Vector3.Distance(box.Transform.Position, line.Transform.Position) < 0.5f,
            $"the line ended at {line.Transform.Position}, the box is at {box.Transform.Position}");
    }
}
