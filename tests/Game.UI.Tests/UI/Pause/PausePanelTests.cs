/*
 * Runs the pause panel over a live race and checks how it holds and releases the global time
 * scale. The constructor creates the canvas, loads a race and lets it run for half a second, so
 * each test starts with a moving clock. Open then shows the panel, and the tests tap its buttons
 * and follow the time scale, the battle time and the active panel. Panel animations must advance
 * while scaled time stands still.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.Race.Battle;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;
using CheckpointRush.Game.UI.Pause;

namespace CheckpointRush.Game.Tests.UI.Pause;

/// <summary>The pause panel over a real race, with the game's own canvas and templates.</summary>
public sealed class PausePanelTests : IDisposable
{
    private readonly BattleRig _rig = new();

    public PausePanelTests()
    {
        // The canvas comes before the race is loaded, so UIMgr is there for whatever the race
        // opens.
        UICanvas.Create(_rig.Host);
        _rig.Load(5);
        _rig.WaitForRunning();
        _rig.RunFor(0.5);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>Opens the panel as the race HUD does (freezing first), or as a bare opener that only shows it.</summary>
    private static PausePanel Open(bool freezeFirst)
    {
        // Passing false leaves the time scale untouched, so the panel itself has to stop the race.
        if (freezeFirst)
            Time.TimeScale = 0f;
        var panel = (PausePanel)UIMgr.ShowUI(PausePanel.UIName)!;
        panel.Show();
        return panel;
    }

    private static Transform Card(PausePanel panel) => panel.Transform.Find("Content/Card")!;

    /// <summary>
    /// Both buttons are tried with both kinds of opener, because the result must not depend on who
    /// froze the time.
    /// </summary>
    [Theory]
    [InlineData(nameof(PausePanel.btnContinue), true)]
    [InlineData(nameof(PausePanel.btnContinue), false)]
    [InlineData(nameof(PausePanel.btnClose), true)]
    [InlineData(nameof(PausePanel.btnClose), false)]
    public void Pause_freezes_the_race_clock_and_the_button_resumes_it(string button, bool freezeFirst)
    {
        var panel = Open(freezeFirst);
        // Clock and car are sampled right after opening, with no frame in between, so even one
        // frame of drift would fail the exact comparisons below.
        float frozenAt = BattleManager.m_BattleTime;
        var car = _rig.Car.Transform.Position;

        _rig.RunFor(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(frozenAt, BattleManager.m_BattleTime);
        Assert.Equal(car, _rig.Car.Transform.Position);
        // The race is held by the time scale alone; it still counts as started.
        Assert.True(BattleManager.s_Start);

        // The panel answers at once, whoever opened it: its show delay would wait on frozen time.
        var target = button == nameof(PausePanel.btnContinue) ? panel.btnContinue! : panel.btnClose!;
        UICanvas.Tap(_rig.Host, target, BattleRig.Frame);
        _rig.RunFor(0.5);
        Assert.Null(UIMgr.Instance.CurrentUI);
        // A closed panel is moved under UIHide instead of being destroyed.
        Assert.Same(UIMgr.Instance.UIHide, panel.Transform.Parent);
        Assert.Equal(1f, Time.TimeScale);

        float resumedAt = BattleManager.m_BattleTime;
        // The battle time counts down, so a smaller value means the race is moving again.
        Assert.True(resumedAt < frozenAt);
        _rig.RunFor(1);
        // One second of play must take one second off, within 0.03, which shows that the clock
        // runs at normal speed and does not catch up on the pause.
        Assert.InRange(BattleManager.m_BattleTime, resumedAt - 1.03f, resumedAt - 0.97f);
    }

    [Fact]
    public void The_show_animation_plays_on_real_time_while_the_race_stands_still()
    {
        var panel = Open(freezeFirst: true);
        _rig.Step();
        var card = Card(panel);
        var content = panel.Transform.Find("Content")!.GetComponent<CanvasGroup>()!;
        // After one frame the card must still be visibly below full size, which proves that an
        // animation started and the panel did not simply appear complete.
        Assert.True(card.LocalScale.X < 0.95f, $"card at {card.LocalScale.X}");

        _rig.RunFor(0.4);
        Assert.Equal(Vector3.One, card.LocalScale);
        Assert.Equal(1f, content.Alpha);
        Assert.Equal(0.72f, panel.Transform.Find("Dim")!.GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Continue_plays_the_hide_animation_before_the_race_runs_again()
    {
        var panel = Open(freezeFirst: true);
        _rig.RunFor(0.5);
        UICanvas.Tap(_rig.Host, panel.btnContinue!, BattleRig.Frame);
        // Two frames of the tap, then the 0.1 s press; the hide animation is on its way.
        _rig.RunFor(0.12);
        // The panel stays current and time stays frozen while it hides; resuming at the tap would
        // let the race run behind a panel still on screen.
        Assert.True(panel.HIDE_ANI!.IsPlaying);
        Assert.Same(panel, UIMgr.Instance.CurrentUI);
        Assert.Equal(0f, Time.TimeScale);

        _rig.RunFor(0.3);
        Assert.Null(UIMgr.Instance.CurrentUI);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Home_destroys_every_panel_and_the_main_scene_starts_the_clock_and_the_menu()
    {
        var panel = Open(freezeFirst: true);
        _rig.RunFor(0.5);
        UICanvas.Tap(_rig.Host, panel.btnMain!, BattleRig.Frame);

        // The wait ends as soon as the main scene is active, so the state before its controller
        // starts can be checked.
        _rig.StepUntil(() => SceneManager.ActiveScene.Name == "Main", "the main scene", 1);
        // Loaded, but its controller has not started: the race's freeze still holds.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(EngineObject.IsAlive(panel));
        Assert.Empty(UIMgr.Instance.UI0.Children);
        Assert.Empty(UIMgr.Instance.UIHide.Children);
        Assert.Null(GameObject.FindObjectOfType<BattleManager>());
        Assert.NotNull(GameObject.FindObjectOfType<MainCtrl>());

        // One frame starts the controller, which restores the time scale, opens the menu and
        // starts its music.
        _rig.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
        Assert.Equal(MainCtrl.MainMusic, SoundMgr.CurBgmName);
        Assert.False(UserModel.Instance.IsFristOpenApp);
        // One canvas: the main scene uses the one that came with the race.
        var scenes = _rig.Host.Runtime.Scenes;
        // Persistent objects live outside the active scene, so both root lists are searched; a
        // second canvas in either one would fail.
        Assert.Single(scenes.Persistent.RootObjects.Concat(scenes.ActiveScene.RootObjects), o => o.GetComponent<UIMgr>() is not null);
    }
}
