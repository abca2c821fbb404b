/*
 * Checks which reports the revive and result panels send, by tapping their buttons and reading the
 * queries that reach a log server. The server is shared by the tests of the class, so Rig() must
 * come first: it points the race at the server and remembers how many queries are already there.
 * PanelReports then waits for new ones, and Describe turns a raw query into a short text to
 * compare.
 */
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.UI.Result;

namespace CheckpointRush.Game.Tests.UI.Result;

/// <summary>What the revive and result panels report to the local log server.</summary>
public sealed class ResultReportTests(LogServerFixture log) : IClassFixture<LogServerFixture>
{
    /// <summary>
    /// Real time, not game time: the requests travel to a running server while the host is stepped.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    /// <summary>
    /// The level report types that belong to panel buttons. The tests below tie 7 to revive, 9 to
    /// next, 10 and 12 to the main menu buttons of a win and a loss, and 11 to retry.
    /// </summary>
    private static readonly string[] PanelLevelTypes = ["7", "9", "10", "11", "12"];

    private int _seen;

    private ResultRig Rig()
    {
        var rig = new ResultRig();
        rig.Battle.LogServer = log.Server.BaseUrl + "log";
        _seen = log.Server.ReportQueries().Count;
        return rig;
    }

    /// <summary>
    /// The panels' reports since the last call as "ad id/type" and "level id/type:count", sorted
    /// (the requests race each other); the race's own level reports are left out.
    /// </summary>
    private List<string> PanelReports(ResultRig rig, int expected)
    {
        List<string> fresh;
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            // Reads again from the same mark on each pass, since _seen moves only once enough
            // reports are in.
            var all = log.Server.ReportQueries();
            fresh = all.Skip(_seen).Select(Describe).OfType<string>().ToList();
            if (fresh.Count >= expected)
            {
                // The mark also passes the queries that Describe left out, so the next call starts
                // with what arrives after this read.
                _seen = all.Count;
                break;
            }
            Assert.True(DateTime.UtcNow < deadline, $"waited in vain for {expected} reports, have [{string.Join(", ", fresh)}]");
            // A step of zero length keeps the host running without using up game time, so waiting
            // does not run down a countdown.
            rig.Battle.Host.Step(0);
            Thread.Sleep(2);
        }
        Assert.Equal(expected, fresh.Count);
        return fresh.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// For example "?cmd=addLevels&amp;id=2&amp;type=7&amp;count=1" becomes "level 2/7:1". Null
    /// means the report is not a panel's, and OfType drops it in PanelReports.
    /// </summary>
    private static string? Describe(string query)
    {
        var f = query.TrimStart('?').Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
        return f["cmd"] switch
        {
            "addAdRecord" => $"ad {f["id"]}/{f["type"]}",
            "addLevels" when PanelLevelTypes.Contains(f["type"]) => $"level {f["id"]}/{f["type"]}:{f["count"]}",
            _ => null,
        };
    }

    [Fact]
    public void The_revive_button_reports_the_press_and_the_paid_video_and_the_retry_after_the_next_loss_reports_its_press()
    {
        using var rig = Rig();
        rig.Race(level: 2);
        rig.EnsureLoaded(AdFormat.Rewarded);
        var revive = rig.LoseToRevive();
        rig.RunFor(0.4);

        rig.Tap(revive.btnRevive!);
        Assert.Equal(["ad 8/1", "level 2/7:1"], PanelReports(rig, 2));
        rig.StepUntil(() => rig.Ads.Showing is not null, "the revival video", 0.5);
        // 5.2 s is long enough for the video to pay; the revive tests show that 4.8 s is not.
        rig.WatchAndClose(5.2);
        Assert.Equal(["ad 8/2"], PanelReports(rig, 1));

        // The one revival of a level race is spent: the next loss opens the result.
        rig.Battle.RunOutOfTime();
        rig.Step();
        var over = rig.Over!;
        rig.RunFor(0.4);
        rig.Tap(over.btnTryArgin!);
        Assert.Equal(["level 2/11:1"], PanelReports(rig, 1));
    }

    /// <summary>
    /// The endless rows expect level 10001 although the race is started with level 1: the report
    /// takes the level from the result. The button is passed by field name because attribute
    /// arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData(false, true, nameof(OverPanel.btnNext), "level 1/9:1")]
    [InlineData(false, true, nameof(OverPanel.btnMain2), "level 1/10:1")]
    [InlineData(false, false, nameof(OverPanel.btnMain1), "level 1/12:1")]
    [InlineData(true, false, nameof(OverPanel.btnMain1EndLevel), "level 10001/12:1")]
    [InlineData(true, false, nameof(OverPanel.btnTryArginEndLevel), "level 10001/11:1")]
    public void A_result_button_reports_its_press_under_the_level_of_the_result(bool endless, bool won, string button, string report)
    {
        using var rig = Rig();
        rig.Race(level: 1, endless: endless);
        var over = won ? rig.Win() : rig.LoseToResult();
        rig.RunFor(0.4);

        rig.Tap((Engine.UI.Button)typeof(OverPanel).GetField(button)!.GetValue(over)!);

        Assert.Equal([report], PanelReports(rig, 1));
    }
}
