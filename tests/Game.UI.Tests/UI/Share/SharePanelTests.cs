/*
 * Covers the share panel, opened from the result screen and from the menu, and the stars of the
 * rate panel. The first test races with a best score set beforehand, to tell the best from the
 * latest score. The second presses share and follows the effects to the clipboard, the toast and
 * the log server, whose reports arrive with a delay and are polled for. The last taps stars in
 * sequence and checks which of them stay lit.
 */
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Device;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.Tests.UI.Main;
using CheckpointRush.Game.Tests.UI.Result;
using CheckpointRush.Game.UI.Rate;
using CheckpointRush.Game.UI.Share;

namespace CheckpointRush.Game.Tests.UI.Share;

/// <summary>The share panel (from the result screen and from the menu) and the rate panel's stars.</summary>
public sealed class SharePanelTests(LogServerFixture log) : IClassFixture<LogServerFixture>
{
    /// <summary>
    /// Builds the expected line as a player would see it: the score gives the rank, the rank picks
    /// the sentence, and the number replaces its {0}.
    /// </summary>
    private static string RankLine(int score)
    {
        var player = PlayerModel.Instance;
        int rank = player.GetRank(score);
        return LanguageMgr.GetLanguageText(player.GetRankDescByRank(rank)).Replace("{0}", rank.ToString());
    }

    [Fact]
    public void From_the_result_screen_it_shows_the_best_score_and_its_rank_not_the_last_race()
    {
        using var rig = new ResultRig();
        PlayerModel.Instance.UpdateHighestScore(4200);
        rig.Race(level: 1);
        var over = rig.Win();
        // If the race beat 4200 it would become the best score itself, and the test could no
        // longer tell the two apart.
        Assert.True(over.m_TargetScoreNum < 4200, "the race must score below the best");
        rig.RunFor(0.4);

        rig.Tap(over.btnShare!);
        rig.RunFor(0.6);

        var share = ResultRig.Current<SharePanel>()!;
        Assert.Equal("4200", share.txtHighestScore!.Value);
        Assert.Equal(RankLine(4200), share.txtRank!.Value);
        // Both scores must lead to different lines; with equal ones the check above would pass
        // even if the panel used the last race.
        Assert.NotEqual(RankLine(over.m_TargetScoreNum), share.txtRank.Value);
    }

    [Fact]
    public void Sharing_reports_the_press_and_puts_the_invitation_on_the_clipboard_with_a_toast()
    {
        using var rig = new MenuRig(log.Server.BaseUrl + "log");
        var toasts = new List<string>();
        SdkServices.Toasts = new ToastList(toasts);
        // Taken before the menu opens, so reports left by other tests on the shared server are
        // skipped.
        int seen = log.Server.ReportQueries().Count;
        var menu = rig.Main();
        rig.Press(menu.btnShare!);
        var share = MenuRig.Current<SharePanel>()!;
        rig.RunFor(0.4);

        rig.Press(share.btnShare!);

        // Only the start is compared: the sentence, a line break and a space. What follows is left
        // open.
        Assert.StartsWith(LanguageMgr.GetLanguageText(SharePanel.ShareTextID) + "\n ", rig.Host.Services.Clipboard);
        Assert.Equal([DesktopDeviceServices.CopiedMessage], toasts);
        int level = LevelModel.Instance.CurrentLevel.ID;
        var deadline = DateTime.UtcNow.AddSeconds(15);
        List<string> reports;
        // Gives up after 15 s without failing here, so the assertions below name the report that
        // is missing.
        do
        {
            rig.Host.Step(0);
            reports = log.Server.ReportQueries().Skip(seen).Where(q => q.Contains("cmd=addPointRecord") || q.Contains("cmd=addLevels")).ToList();
        }
        while (reports.Count < 2 && DateTime.UtcNow < deadline);
        // The closing "&" ends the value, so id=30 would not pass for id=3.
        Assert.Contains(reports, q => q.Contains("cmd=addPointRecord&id=3&"));
        Assert.Contains(reports, q => q.Contains($"cmd=addLevels&id={level}&type=8&") && q.Contains("&count=1"));
        Assert.Same(share, MenuRig.Current<SharePanel>());
    }

    /// <summary>
    /// The last tap alone decides: after 5 and then 2, two stars are lit, and after 1 and then 5,
    /// five.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, new[] { true, true, true, false, false })]
    [InlineData(new[] { 3, 1 }, new[] { true, false, false, false, false })]
    [InlineData(new[] { 5, 2 }, new[] { true, true, false, false, false })]
    [InlineData(new[] { 1, 5 }, new[] { true, true, true, true, true })]
    public void The_stars_up_to_the_one_tapped_show_and_the_rest_hide(int[] taps, bool[] lit)
    {
        using var rig = new MenuRig();
        rig.Main();
        var rate = (RatePanel)Game.UI.UIMgr.ShowUI(RatePanel.UIName)!;
        rate.Show();
        rig.RunFor(0.4);
        var stars = new[] { rate.btnRate1!, rate.btnRate2!, rate.btnRate3!, rate.btnRate4!, rate.btnRate5! };

        foreach (int n in taps)
            rig.Press(stars[n - 1]);

        Assert.Equal(lit, rate.m_Stars.Select(s => s.Color.A == 1f).ToArray());
        // Alpha must be exactly 0 or 1, since the comparison above would count a half-faded star
        // as hidden.
        Assert.All(rate.m_Stars, s => Assert.True(s.Color.A is 0f or 1f));
        Assert.Equal(taps[^1], rate.m_Rate);
    }

    private sealed class ToastList(List<string> shown) : IToastSink
    {
        public void Show(string message) => shown.Add(message);
    }
}
