/*
 * Asks for the extra-time and speed videos from the HUD, lets the ad service play, cut short or
 * fail them, and checks the race, the buttons, the labels and the reports sent out. AskForVideo
 * starts a request and WatchAndClose or FailLoad ends it, after which the race should run again
 * with or without a reward. The report tests point the race at the class fixture's log server
 * before loading the HUD. That server is shared, so they note how many reports it already holds
 * and look only at later ones.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Sdk.Screens;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Battle;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>The HUD's two rewarded videos with the real ad service: what they cost, what they pay, when they are offered.</summary>
public sealed class BattlePanelVideoTests(LogServerFixture log) : IClassFixture<LogServerFixture>
{
    /// <summary>
    /// Limit in real time for reports to reach the server; it is spent only when one fails to come.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Clicks are counted through the load count of the click sound's asset, so tests compare it
    /// with an earlier reading and never with a fixed number.
    /// </summary>
    private static int ClickSounds => AssetMgr.GetLoadCount("Audio/" + UIPanelBase.CommonClickSoundName);

    public enum Outcome { WatchedToTheEnd, ClosedEarly, NeverLoaded }

    [Theory]
    [InlineData(Outcome.WatchedToTheEnd)]
    [InlineData(Outcome.ClosedEarly)]
    [InlineData(Outcome.NeverLoaded)]
    public void Extra_time_is_paid_only_for_a_video_watched_to_the_end_and_always_lets_the_race_go_on(Outcome outcome)
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();

        rig.AskForVideo(hud.btnAdTime!);
        // Read once the request has been made, so the seconds already raced are left out and only
        // the reward can raise the clock.
        float held = BattleManager.m_BattleTime;
        double asked = rig.Host.Clock.Now;
        Assert.True(hud.IsWaitingVideo);
        switch (outcome)
        {
            case Outcome.WatchedToTheEnd:
                // 5.1 seconds of viewing earns the reward and 1 second does not; the two cases
                // differ in nothing else.
                rig.WatchAndClose(5.1);
                break;
            case Outcome.ClosedEarly:
                rig.WatchAndClose(1);
                break;
            case Outcome.NeverLoaded:
                // The ad manager gives up after 5 s of real time, game time standing still meanwhile.
                rig.StepUntil(() => !hud.IsWaitingVideo, "the time-out", 5.1);
                Assert.InRange(rig.Host.Clock.Now - asked, 5.0, 5.1);
                break;
        }

        bool paid = outcome == Outcome.WatchedToTheEnd;
        Assert.True(BattleManager.s_Start);
        Assert.False(hud.IsWaitingVideo);
        // The tolerance leaves room for the little race time that may pass between the answer and
        // this check.
        Assert.Equal(held + (paid ? PlayerModel.Instance.AdBattleTime : 0f), BattleManager.m_BattleTime, 0.05f);
        Assert.Equal(!paid, hud.btnAdTime!.GameObject.ActiveSelf);
        Assert.Equal(paid, hud.txtAddTimeAni!.GameObject.ActiveSelf);
        if (paid)
            Assert.Equal("+" + PlayerModel.Instance.AdBattleTime + "s", hud.txtAddTimeAni.Value);
    }

    [Fact]
    public void The_extra_time_button_used_up_comes_back_at_the_next_checkpoint()
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();
        rig.AskForVideo(hud.btnAdTime!);
        rig.WatchAndClose(5.1);
        Assert.False(hud.btnAdTime!.GameObject.ActiveSelf);

        rig.Race.DriveIntoTarget();

        Assert.Equal(1, rig.Race.NextRounds);
        Assert.True(hud.btnAdTime.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_paid_speed_video_boosts_the_car_shows_the_boost_time_and_stays_offered()
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();
        Assert.False(hud.txtAddSpeedTime!.GameObject.ActiveSelf);

        rig.AskForVideo(hud.btnAdSpeed!);
        rig.WatchAndClose(5.1);

        Assert.True(BattleManager.s_Start);
        Assert.True(rig.Race.Race.m_AddSpeed);
        Assert.True(hud.btnAdSpeed!.GameObject.ActiveSelf);
        // The label is checked a step later, once the running boost has had a frame to report its
        // remaining time.
        rig.Step();
        Assert.True(hud.txtAddSpeedTime.GameObject.ActiveSelf);
        // The label shows hundredths of a second, so rounding can put it up to 0.005 off; the
        // tolerance adds a hair for float error.
        Assert.Equal(rig.Race.Race.m_AddSpeedTime, BattlePanelClockTests.ShownSeconds(hud.txtAddSpeedTime.Value), 0.0051f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.01f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(2.5f, true)]
    public void The_boost_label_shows_only_while_boost_time_is_left(float secondsLeft, bool shown)
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        // Starts the label in the opposite state, so the test passes only if the event really
        // switches it.
        hud.txtAddSpeedTime!.GameObject.SetActive(!shown);

        UIDispatcher.Instance.Dispatch(GameConst.UpdateAddSpeedTime, secondsLeft);

        Assert.Equal(shown, hud.txtAddSpeedTime.GameObject.ActiveSelf);
        // 2.5 seconds reads as two digits of seconds and two of hundredths: 02'50.
        if (shown)
            Assert.Equal("02'50", hud.txtAddSpeedTime.Value);
    }

    [Fact]
    public void During_the_countdown_the_video_buttons_ask_for_nothing_and_only_the_extra_time_one_clicks()
    {
        // The rig is built without loading, because the log server's address has to be in place
        // before Load starts the race.
        using var rig = new HudRig();
        rig.Race.LogServer = log.Server.BaseUrl + "log";
        int seen = log.Server.ReportQueries().Count;
        rig.Load();
        var hud = rig.Hud;
        rig.StepUntil(() => !hud.IsShowing, "the HUD taking taps", 1);

        int clicks = ClickSounds;
        rig.Tap(hud.btnAdTime!);
        Assert.Equal(clicks + 1, ClickSounds);
        rig.Tap(hud.btnAdSpeed!);
        Assert.Equal(clicks + 1, ClickSounds);
        rig.RunFor(0.3);
        // Still true here, which proves that both taps fell within the countdown.
        Assert.True(BattleManager.s_Ani);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(hud.IsWaitingVideo);
        Assert.False(SDKMgr.Facade.m_AdMgr!.m_ShowReawrdAD);
        Assert.Null(GameObject.FindObjectOfType<SdkLoadingScreen>());

        // Once the race runs, the same taps click and report; only those reports ever arrive.
        rig.WaitForRunning();
        rig.AskForVideo(hud.btnAdSpeed!);
        Assert.Equal(clicks + 2, ClickSounds);
        // The filter also lets through type=6 and any ad record, so a report from the countdown
        // taps would push the count past 2 and fail the test.
        var reports = Reports(seen, r => r.Contains("cmd=addAdRecord") || r.Contains("type=5&") || r.Contains("type=6&"), 2);
        Assert.Contains(reports, r => r.Contains("cmd=addAdRecord&id=4&type=1&"));
        Assert.Contains(reports, r => r.Contains("cmd=addLevels&id=1&type=5&") && r.Contains("count=1"));
    }

    [Fact]
    public void The_extra_time_button_reports_its_press_and_its_pay_out()
    {
        using var rig = new HudRig();
        rig.Race.LogServer = log.Server.BaseUrl + "log";
        int seen = log.Server.ReportQueries().Count;
        rig.Load(level: 2);
        rig.WaitForRunning();

        rig.AskForVideo(rig.Hud.btnAdTime!);
        rig.WatchAndClose(5.1);

        // Expects three: the press and the pay-out as ad records of type 1 and 2, and one level
        // record whose id matches the level loaded above.
        var reports = Reports(seen, r => r.Contains("cmd=addAdRecord") || r.Contains("type=6&"), 3);
        Assert.Equal(1, reports.Count(r => r.Contains("cmd=addAdRecord&id=5&type=1&")));
        Assert.Equal(1, reports.Count(r => r.Contains("cmd=addAdRecord&id=5&type=2&")));
        Assert.Equal(1, reports.Count(r => r.Contains("cmd=addLevels&id=2&type=6&") && r.Contains("count=1")));
    }

    [Fact]
    public void A_later_answer_to_a_video_already_answered_does_not_start_the_race_between_legs()
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();
        rig.AskForVideo(hud.btnAdSpeed!);
        rig.FailLoad();
        Assert.True(BattleManager.s_Start);
        Assert.False(rig.Race.Race.m_AddSpeed);
        // The ad manager keeps the callback after a failed load and hands it the next failure too.
        var ads = SDKMgr.Facade.m_AdMgr!;
        Assert.NotNull(ads.m_ADRewardedCallBack);

        rig.Race.DriveIntoTarget();
        Assert.False(BattleManager.s_Start);
        // Cuts the wait before the next load to 0.05 s, so the second failure arrives while the
        // race is still between legs.
        ads.m_CurRewardAdCd = 0.05f;
        rig.StepUntil(() => rig.Ads.PendingLoads(AdFormat.Rewarded) > 0, "the reload", 1);
        rig.FailLoad();

        Assert.False(BattleManager.s_Start);
        rig.WaitForRunning();
        // The new leg's clock is still within 0.1 s of 10, so the late answer did not set it
        // running early.
        Assert.InRange(BattleManager.m_BattleTime, 9.9f, 10f);
    }

    /// <summary>
    /// Polls the server until enough matching reports have come in after the first `seen` ones,
    /// then insists on the exact number. Fewer by the deadline fails with the reports found so far,
    /// and a surplus fails too.
    /// </summary>
    private List<string> Reports(int seen, Func<string, bool> wanted, int expected)
    {
        var deadline = DateTime.UtcNow + Patience;
        List<string> found;
        while ((found = log.Server.ReportQueries().Skip(seen).Where(wanted).ToList()).Count < expected)
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited in vain for {expected} reports, got {string.Join(" ", found)}");
            Thread.Sleep(5);
        }
        Assert.Equal(expected, found.Count);
        return found;
    }
}
