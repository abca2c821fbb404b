/*
 * Drives a loaded race through HudRig and checks what stops it and what lets it go on: a tap on a
 * corner button, a panel closing, and the window regaining focus. Each test first waits for the
 * race to run, then reads state held in statics, such as Time.TimeScale, the battle clock and the
 * current UI. Most tests find the opened panel as a probe under its panel name, while one loads
 * the shipped panels and works the real PausePanel. The focus tests share one helper and differ in
 * what happened to the race just before it.
 */
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Battle;
using CheckpointRush.Game.UI.Pause;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>Pausing the race from the HUD: its two buttons, the app coming back into focus, and the engine sound under a panel.</summary>
public sealed class BattlePanelPauseTests
{
    private static float EngineVolume(HudRig rig) => rig.Race.Car.m_EngineAudio!.Volume;

    [Theory]
    [InlineData("btnPause", BattlePanel.PausePanelName)]
    [InlineData("btnSet", BattlePanel.SettingPanelName)]
    public void A_corner_button_stops_the_race_under_its_panel_and_the_close_lets_it_go_on(string button, string panelName)
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();
        rig.Step();
        Assert.Equal(1f, EngineVolume(rig));

        rig.Tap(button == "btnPause" ? hud.btnPause! : hud.btnSet!);
        rig.RunFor(0.15);

        var panel = HudRig.CurrentProbe(panelName);
        Assert.NotNull(panel);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, EngineVolume(rig));
        // Opened on a stopped game, it answers at once.
        Assert.False(panel.Showing);
        // The host keeps stepping for a second while the time scale is 0, so the clock must come
        // out exactly equal, with no tolerance.
        float clock = BattleManager.m_BattleTime;
        rig.RunFor(1);
        Assert.Equal(clock, BattleManager.m_BattleTime);

        panel.Close();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(hud, UIMgr.Instance.CurrentUI);
        Assert.Equal(1f, EngineVolume(rig));
        // The battle clock counts down, so one step after the close is enough to bring it below
        // the value held under the panel.
        rig.Step();
        Assert.True(BattleManager.m_BattleTime < clock);
    }

    [Fact]
    public void The_game_pause_panel_holds_the_race_until_continue_and_gives_the_HUD_back()
    {
        // With the shipped panels the current UI is a real PausePanel, so the race is released by
        // tapping its own continue button and not by closing a probe.
        using var rig = new HudRig(shippedPanels: true).Load();
        var hud = rig.Hud;
        rig.WaitForRunning();

        rig.Tap(hud.btnPause!);
        rig.RunFor(0.5);
        var pause = Assert.IsType<PausePanel>(UIMgr.Instance.CurrentUI);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, EngineVolume(rig));

        rig.Tap(pause.btnContinue!);
        rig.RunFor(0.6);

        Assert.Same(hud, UIMgr.Instance.CurrentUI);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, EngineVolume(rig));
        Assert.True(BattleManager.s_Start);
    }

    [Fact]
    public void Coming_back_into_focus_pauses_a_running_race()
    {
        using var rig = new HudRig().Load();
        rig.WaitForRunning();

        LoseAndRegainFocus(rig);

        var pause = HudRig.CurrentProbe(BattlePanel.PausePanelName);
        Assert.NotNull(pause);
        Assert.Equal(0f, Time.TimeScale);
        pause.Close();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The states in which regained focus must not open the pause panel: it is open already, a
    /// rewarded video has only just closed, or another panel lies over the HUD.
    /// </summary>
    public enum Hold { AlreadyPaused, JustAfterVideo, Covered }

    [Theory]
    [InlineData(Hold.AlreadyPaused)]
    [InlineData(Hold.JustAfterVideo)]
    [InlineData(Hold.Covered)]
    public void Coming_back_into_focus_opens_nothing_when(Hold hold)
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();
        switch (hold)
        {
            case Hold.AlreadyPaused:
                LoseAndRegainFocus(rig);
                Assert.NotNull(HudRig.CurrentProbe(BattlePanel.PausePanelName));
                break;
            case Hold.JustAfterVideo:
                rig.AskForVideo(hud.btnAdSpeed!);
                var video = rig.ShowVideo();
                // One second is short of the full video, but the close still counts as the latest
                // one, and the focus change right after it falls within
                // BattlePanel.FocusAfterVideo.
                rig.RunFor(1);
                Assert.True(video.Close());
                break;
            case Hold.Covered:
                UIMgr.ShowUI(HudRig.OtherPanel)!.Show(null);
                break;
        }
        // The count is taken before the focus change because AlreadyPaused has itself logged one
        // Show by now; only an increase would mean that a second panel opened.
        int shown = ProbePanel.Journal.Count(j => j == BattlePanel.PausePanelName + ":Show");
        // The scale is recorded and not assumed, since the cases arrive here in different states:
        // AlreadyPaused, for one, stands at 0.
        float scale = Time.TimeScale;

        LoseAndRegainFocus(rig);

        Assert.Equal(shown, ProbePanel.Journal.Count(j => j == BattlePanel.PausePanelName + ":Show"));
        Assert.Equal(scale, Time.TimeScale);
    }

    [Fact]
    public void Focus_more_than_0_3_seconds_after_a_video_closed_pauses_again()
    {
        using var rig = new HudRig().Load();
        var hud = rig.Hud;
        rig.WaitForRunning();
        rig.AskForVideo(hud.btnAdSpeed!);
        rig.WatchAndClose(1);
        // Steps on until the time since the close is strictly greater than the grace period, so
        // the focus change below is an ordinary one again.
        rig.StepUntil(() => Time.Elapsed - SDKMgr.LastClosedRewardedAdTime > BattlePanel.FocusAfterVideo, "0.3 s after the video", 1);

        LoseAndRegainFocus(rig);

        Assert.NotNull(HudRig.CurrentProbe(BattlePanel.PausePanelName));
    }

    /// <summary>The window loses and regains focus; the ad manager tells the game on its next step.</summary>
    private static void LoseAndRegainFocus(HudRig rig)
    {
        // The step between the two calls lets a frame run without focus; set back to back, the
        // loss and the return would fall into the same frame.
        rig.Host.SetFocus(false);
        rig.Step();
        rig.Host.SetFocus(true);
        rig.Step(2);
    }
}
