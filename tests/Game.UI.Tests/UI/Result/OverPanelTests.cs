/*
 * Drives the result panel through a rigged race and checks what it shows. A test starts a race,
 * ends it with a win or a loss, and compares the panel's public fields with the result the battle
 * recorded. Expected texts come from the language table through the panel's own text IDs, so the
 * checks do not depend on wording. Two tests skip the race outcome and call Show directly, on a
 * reused panel and with an argument of the wrong type.
 */
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.UI.Result;

namespace CheckpointRush.Game.Tests.UI.Result;

/// <summary>The result screen's texts, its layouts by outcome and mode, and the count-up of the score and rank.</summary>
public sealed class OverPanelTests
{
    private static string Text(int id, params object[] args) => string.Format(LanguageMgr.GetLanguageText(id), args);

    [Fact]
    public void The_score_reads_0_for_a_second_then_counts_up_on_real_time_to_its_target_at_2_seconds()
    {
        using var rig = new ResultRig().Race(level: 1);
        var over = rig.Win();
        var result = Assert.Single(rig.Battle.Results(BattleManager.OverPanelName));
        int rank = PlayerModel.Instance.GetRank(result.Score);
        // Guards the halfway check below, whose tolerance is 5% of the score: at 51 points it is
        // 2.55 around 25.5, while a score near zero would leave no room for whole numbers.
        Assert.True(result.Score > 50, $"score {result.Score}: too small to see it count");
        // The rank line is the rank sentence from the first frame on.
        Assert.Equal(Text(OverPanel.RankTextID, 0), over.txtBest!.Value);

        // A paused game (a video waiting to load) does not hold the count-up.
        Time.TimeScale = 0;
        var texts = new[] { over.txtScore1!, over.txtScore2!, over.txtScore3! };
        var samples = new List<(double At, int Score)>();
        // One frame has passed since the panel opened.
        double at = BattleRig.Frame;
        // Runs past 2.01 s so that some samples lie after the end of the count; otherwise the
        // final-score check would pass on an empty set.
        while (at < 2.2)
        {
            samples.Add((at, int.Parse(over.txtScore1!.Value)));
            Assert.All(texts, t => Assert.Equal(over.txtScore1.Value, t.Value));
            rig.Step();
            at += BattleRig.Frame;
        }

        // The 0.01 s margins at both ends absorb rounding in the summed frame times.
        Assert.All(samples.Where(s => s.At < 0.99), s => Assert.Equal(0, s.Score));
        Assert.All(samples.Where(s => s.At > 2.01), s => Assert.Equal(result.Score, s.Score));
        // Halfway through the second that counts, half the target is due. The sample may lie up to
        // one frame after 1.5 s, which the tolerance has to cover.
        var half = samples.First(s => s.At >= 1.5);
        Assert.Equal(result.Score / 2.0, half.Score, result.Score * 0.05);
        Assert.True(samples.Zip(samples.Skip(1)).All(p => p.Second.Score >= p.First.Score), "the score never goes back");
        Assert.False(over.m_UpdateScoreing);
        Assert.Equal(Text(OverPanel.RankTextID, rank), over.txtBest.Value);
        Assert.Equal(Text(OverPanel.BestTextID, PlayerModel.Instance.HighestScore), over.txtHightScore!.Text!.Value);
    }

    public static TheoryData<bool, bool, string[]> Layouts => new()
    {
        // endless, won, the buttons on screen
        { false, true, [nameof(OverPanel.btnNext), nameof(OverPanel.btnMain2), nameof(OverPanel.btnShare)] },
        { false, false, [nameof(OverPanel.btnTryArgin), nameof(OverPanel.btnMain1), nameof(OverPanel.btnShare1)] },
        { true, false, [nameof(OverPanel.btnTryArginEndLevel), nameof(OverPanel.btnMain1EndLevel)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_outcome_and_the_mode_pick_the_layout_and_its_buttons(bool endless, bool won, string[] buttons)
    {
        using var rig = new ResultRig().Race(level: 1, endless: endless);
        var over = won ? rig.Win() : rig.LoseToResult();
        // A win is recorded under the result panel, a loss that was offered a revival under the
        // revive panel. The revive entries come last in the joined list, so Last() takes one of
        // them when there is any.
        var result = rig.Battle.Results(BattleManager.OverPanelName).Concat(rig.Battle.Results(BattleManager.RevivePanelName)).Last();

        Assert.Equal(won, over.WinGO!.ActiveSelf);
        Assert.Equal(!won, over.LoseGO!.ActiveSelf);
        // The loss parts are checked only after a loss, because a win does not set them.
        if (!won)
        {
            Assert.Equal(!endless, over.General!.ActiveSelf);
            Assert.Equal(endless, over.Endless!.ActiveSelf);
            Assert.Equal(Text(OverPanel.CheckpointsTextID, result.Completed, result.Target), over.txtLoseDesc!.Text!.Value);
        }
        // Reflection picks up the panel's public Button fields, so a button added later is checked
        // too and must be listed in Layouts if it shows. ActiveInHierarchy also counts a button as
        // hidden when only its parent is switched off.
        var onScreen = typeof(OverPanel).GetFields()
            .Where(f => f.FieldType == typeof(Button))
            .Where(f => ((Button)f.GetValue(over)!).GameObject.ActiveInHierarchy)
            .Select(f => f.Name);
        Assert.Equal(buttons.Order(), onScreen.Order());
        Assert.Equal(result.LevelID, over.m_CurLevelID);
        Assert.Equal(0, over.m_AdShowTime);
    }

    [Fact]
    public void A_win_shown_on_a_panel_that_last_showed_an_endless_loss_leaves_both_loss_parts_as_they_were()
    {
        using var rig = new ResultRig().Race(endless: true);
        var over = rig.LoseToResult();

        over.Show(new OverPanelArgs(true, 3, 120, 5, 5));

        Assert.True(over.WinGO!.ActiveSelf);
        Assert.False(over.LoseGO!.ActiveSelf);
        Assert.False(over.General!.ActiveSelf);
        Assert.True(over.Endless!.ActiveSelf);
        Assert.Equal(3, over.m_CurLevelID);
    }

    [Fact]
    public void A_result_without_a_race_result_shows_an_empty_loss_instead_of_failing()
    {
        using var rig = new ResultRig();
        var over = (OverPanel)Game.UI.UIMgr.ShowUI(OverPanel.UIName)!;

        over.Show("not a result");
        // Waits until the count-up would be over, so the "0" below is the final score and not the
        // zero of the first second.
        rig.RunFor(2.2);

        Assert.True(over.LoseGO!.ActiveSelf);
        Assert.Equal("0", over.txtScore2!.Value);
        Assert.Contains(rig.Battle.LogLines, l => l.Contains("Show expects the race result", StringComparison.Ordinal));
    }
}
