/*
 * Drives the endless gate, the panel the menu opens once the day's free run is used, through its
 * two rewarded videos and checks the reports each one sends. Every test starts in OpenGate, which
 * builds a MenuRig against the fixture's log server, presses the menu's Endless button and takes
 * the point report that causes. From there Reports reads only what has arrived since the last
 * call, so a test must collect reports in the order it triggers them. How long a video is watched
 * before closing decides whether it counts.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.Tests.UI.Main;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Endless;
using CheckpointRush.Game.UI.Main;

namespace CheckpointRush.Game.Tests.UI.Endless;

/// <summary>The endless gate with the real local ad service and the real log server.</summary>
public sealed class EndlessPanelTests(LogServerFixture log) : IClassFixture<LogServerFixture>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private MenuRig? _rig;
    private MainPanel? _menu;
    /// <summary>
    /// Number of server queries already looked at. The fixture shares one server across the class's
    /// tests, so counting from zero would bring in reports of earlier tests.
    /// </summary>
    private int _seen;

    public void Dispose() => _rig?.Dispose();

    /// <summary>The menu with today's free run used, and the gate opened from its Endless button.</summary>
    private EndlessPanel OpenGate()
    {
        _rig = new MenuRig(log.Server.BaseUrl + "log");
        _seen = log.Server.ReportQueries().Count;
        // With the free run spent, the Endless button opens the gate instead of loading the race.
        LevelModel.Instance.UpdateOpenEndlessLevel(false);
        var menu = _menu = _rig.Main();
        _rig.Press(menu.btnEndless!);
        var gate = MenuRig.Current<EndlessPanel>() ?? throw new InvalidOperationException("no endless gate");
        _rig.RunFor(0.4);
        // Taken here so that point 2, sent on the way to the gate, does not turn up in a test's
        // first Reports call.
        Assert.Equal(["point 2"], Reports(1));
        _rig.EnsureRewardedLoaded();
        return gate;
    }

    /// <summary>The ad and point reports since the last call, sorted (the requests race each other).</summary>
    private List<string> Reports(int expected)
    {
        // Real time, not game time: the requests travel to a real server while the host only takes
        // zero-length steps.
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var all = log.Server.ReportQueries();
            var fresh = all.Skip(_seen).Select(Describe).OfType<string>().ToList();
            // With expected 0 this holds on the first pass, so the call becomes a short check that
            // nothing arrives.
            if (fresh.Count >= expected)
            {
                // A moment more, so a report that should not come has its chance to.
                Thread.Sleep(50);
                _rig!.Host.Step(0);
                all = log.Server.ReportQueries();
                fresh = all.Skip(_seen).Select(Describe).OfType<string>().ToList();
                // Moves past the queries Describe turned down as well, so they are not read again.
                _seen = all.Count;
                return fresh.Order(StringComparer.Ordinal).ToList();
            }
            Assert.True(DateTime.UtcNow < deadline, $"waited in vain for {expected} reports, have [{string.Join(", ", fresh)}]");
            _rig!.Host.Step(0);
            Thread.Sleep(2);
        }
    }

    private static string? Describe(string query)
    {
        // Splits ?cmd=addAdRecord&id=7&type=1 into a dictionary, which gives ad 7/1; other
        // commands give null and are dropped by OfType in Reports.
        var f = query.TrimStart('?').Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
        return f["cmd"] switch
        {
            "addAdRecord" => $"ad {f["id"]}/{f["type"]}",
            "addPointRecord" => $"point {f["id"]}",
            _ => null,
        };
    }

    /// <summary>
    /// The extra 0.2 s puts the close past the countdown, so the video counts as watched.
    /// </summary>
    private void WatchToTheEnd() => _rig!.WatchAndClose(_rig.ShowingAd.CountdownSeconds + 0.2);

    [Fact]
    public void Three_paid_pass_videos_count_one_two_three_and_the_third_starts_the_endless_race()
    {
        var gate = OpenGate();
        Assert.Equal("0/3", gate.txtRemove!.Value);

        for (int watched = 1; watched <= 3; watched++)
        {
            // OpenGate loaded the first video; each later round needs a fresh one.
            if (watched > 1)
                _rig!.EnsureRewardedLoaded();
            _rig!.Press(gate.btnAdRemoveAd!);
            Assert.Equal(["ad 7/1"], Reports(1));
            WatchToTheEnd();
            Assert.Equal(["ad 7/2"], Reports(1));
            Assert.Equal($"{watched}/3", gate.txtRemove.Value);
            if (watched < 3)
            {
                Assert.Same(gate, MenuRig.Current<EndlessPanel>());
                Assert.Empty(_rig.Scenes.Requests);
            }
        }

        Assert.True(PlayerModel.Instance.DayRemoveAd);
        Assert.Equal([LevelModel.EndlessSceneName], _rig!.Scenes.Requests);
        Assert.Equal(BattleModel.Endless, BattleManager.s_BattleModel);
        // Every panel went before the load, the parked menu too.
        Assert.False(EngineObject.IsAlive(_menu));
        Assert.False(EngineObject.IsAlive(gate));
    }

    [Fact]
    public void A_pass_video_closed_early_changes_and_reports_nothing_after_the_press()
    {
        var gate = OpenGate();
        _rig!.Press(gate.btnAdRemoveAd!);
        Assert.Equal(["ad 7/1"], Reports(1));

        _rig.WatchAndClose(1);

        Assert.Empty(Reports(0));
        Assert.Equal("0/3", gate.txtRemove!.Value);
        Assert.Equal(0, PlayerModel.Instance.DayRemoveAdTime);
        Assert.Same(gate, MenuRig.Current<EndlessPanel>());
        Assert.Empty(_rig.Scenes.Requests);
    }

    [Fact]
    public void The_single_run_video_enters_the_race_and_leaves_the_pass_as_it_was()
    {
        var gate = OpenGate();
        _rig!.Press(gate.btnAdEnter!);
        Assert.Equal(["ad 6/1"], Reports(1));

        WatchToTheEnd();

        Assert.Equal(["ad 6/2"], Reports(1));
        Assert.Equal([LevelModel.EndlessSceneName], _rig.Scenes.Requests);
        Assert.Equal(0, PlayerModel.Instance.DayRemoveAdTime);
        Assert.False(PlayerModel.Instance.DayRemoveAd);
        // Still the false that OpenGate set: the video pays for the single run and does not reopen
        // the free one.
        Assert.False(LevelModel.Instance.OpenEndlessLevel);
    }

    [Theory]
    [InlineData(nameof(EndlessPanel.btnAdRemoveAd), false)]
    [InlineData(nameof(EndlessPanel.btnAdEnter), true)]
    [InlineData(nameof(EndlessPanel.btnClose), true)]
    public void Only_the_pass_button_is_silent(string button, bool clicks)
    {
        var gate = OpenGate();
        const string click = "Audio/" + UIPanelBase.CommonClickSoundName;
        int before = AssetMgr.GetLoadCount(click);

        // The field is found by name because attribute arguments must be constants.
        _rig!.Press((Engine.UI.Button)typeof(EndlessPanel).GetField(button)!.GetValue(gate)!);

        Assert.Equal(clicks, AssetMgr.GetLoadCount(click) > before);
    }
}
