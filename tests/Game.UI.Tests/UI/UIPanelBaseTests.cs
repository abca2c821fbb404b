/*
 * Follows panels through UIPanelBase: the order of the hooks, the delay before clicks count, the
 * press animation, and closing with or without a hide animation. The panels are ProbePanel
 * instances opened through UITestGame; they count handled clicks in Actions and write their hooks
 * to a static journal. A click test opens a panel, runs the host past the show delay, clicks, and
 * runs on, because the action comes only when the press animation ends. Time.TimeScale is static
 * and several tests set it to 0, so each test depends on a fresh UITestGame.
 */
using System.Numerics;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.UI;

public sealed class UIPanelBaseTests : IDisposable
{
    private const string ClickSound = "Audio/" + UIPanelBase.CommonClickSoundName;

    private readonly UITestGame _t = new(("Plain", false), ("Animated", true), ("Other", false));

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Playing the click sound loads it once each time, so the load count tells how many clicks
    /// were heard. The tests expect it to start from zero.
    /// </summary>
    private static int Sounds => AssetMgr.GetLoadCount(ClickSound);

    [Fact]
    public void A_panel_lives_through_its_hooks_in_order()
    {
        var shows = new List<object?>();
        // The listener goes in before the panel opens, because the event is sent during the show
        // and would be missed later.
        UIDispatcher.Instance.AddEventListener(UIPanelBase.UIPanelShow, shows.Add);
        var panel = _t.Open("Plain", "arg");
        // OnStart and RegisterBtnClick belong to the first frame and would be missing from the
        // journal without this step.
        _t.Host.Step();
        Assert.Equal(["Plain:OnAwake", "Plain:RegisterEvent", "Plain:Show", "Plain:OnStart", "Plain:RegisterBtnClick"], ProbePanel.Journal);
        Assert.Equal(["Plain"], shows);
        Assert.Equal("arg", panel.Shown);
        Assert.Equal((float)Time.Elapsed, panel.m_OpenTime, 0.02f);

        // Shown again from the pool: no creation or first-frame hooks, but "UIPanelShow" again.
        panel.Close();
        int mark = ProbePanel.Journal.Count;
        _t.Open("Plain");
        _t.Host.Step();
        Assert.Equal(["Plain:RegisterEvent", "Plain:Show"], UITestGame.JournalSince(mark));
        Assert.Equal(["Plain", "Plain"], shows);
    }

    /// <summary>
    /// The delay ends somewhere between 0.34 and 0.40 seconds of running time, which these two
    /// cases enclose.
    /// </summary>
    [Theory]
    [InlineData(0.10, false)]
    [InlineData(0.34, false)]
    [InlineData(0.40, true)]
    [InlineData(1.00, true)]
    public void Clicks_are_ignored_for_the_first_moments_after_a_panel_becomes_active(double after, bool handled)
    {
        var panel = _t.Open("Plain");
        _t.Host.RunFor(after);
        panel.Click();
        // An accepted click acts only after its press animation, so time must pass before Actions
        // is read. An ignored click makes no sound either.
        _t.Host.RunFor(0.2);
        Assert.Equal(handled ? 1 : 0, panel.Actions);
        Assert.Equal(handled ? 1 : 0, Sounds);
    }

    [Fact]
    public void A_panel_opened_on_a_paused_game_answers_at_once()
    {
        // The pause comes before the opening. A show delay counted in game time would never end
        // here, so none is started.
        Time.TimeScale = 0f;
        var panel = _t.Open("Plain");
        Assert.False(panel.Showing);
        // The button's handlers are registered on the first frame, so the step has to come before
        // the click.
        _t.Host.Step();
        panel.Click();
        _t.Host.RunFor(0.15);
        Assert.Equal(1, panel.Actions);
    }

    [Fact]
    public void A_pause_during_the_show_delay_holds_the_delay_until_time_runs_again()
    {
        var panel = _t.Open("Plain");
        _t.Host.RunFor(0.2);
        Time.TimeScale = 0f;
        // The pause is far longer than the delay, so Showing would be false by now if paused time
        // counted. Only the 0.2 seconds before and the 0.2 after add up, which is enough to end
        // it.
        _t.Host.RunFor(2);
        Assert.True(panel.Showing);
        Time.TimeScale = 1f;
        _t.Host.RunFor(0.2);
        Assert.False(panel.Showing);
    }

    [Fact]
    public void The_press_animation_dips_to_80_percent_and_back_while_the_game_is_paused()
    {
        var panel = _t.Open("Plain");
        // The show delay has to be over before the pause, or it would be held and the click
        // ignored.
        _t.Host.RunFor(0.5);
        Time.TimeScale = 0f;
        var button = panel.btn!.Transform;

        panel.Click();
        // Small steps of 5 ms let the sample land close to the lowest point of the dip, at 0.05
        // seconds. Longer frames could jump past it.
        _t.Host.RunFor(0.05, dt: 0.005f);
        Assert.Equal(0.8f, button.LocalScale.X, 0.01f);
        Assert.Equal(0, panel.Actions);
        // Brings the total to 0.11 seconds, after which the scale is back at one and the action
        // has run, with game time standing still throughout.
        _t.Host.RunFor(0.06, dt: 0.005f);
        Assert.Equal(Vector3.One, button.LocalScale);
        Assert.Equal(1, panel.Actions);
        Assert.False(panel.IsClickAnimating);
    }

    [Fact]
    public void A_second_click_during_the_press_animation_plays_the_sound_only()
    {
        var panel = _t.Open("Plain");
        _t.Host.RunFor(0.5);

        panel.Click();
        _t.Host.RunFor(0.04);
        panel.Click();
        Assert.Equal(2, Sounds);
        Assert.Equal(0, panel.Actions);
        // Now 0.12 seconds after the first click. The second one neither restarted the animation
        // nor queued another action, so Actions is 1.
        _t.Host.RunFor(0.08);
        Assert.Equal(1, panel.Actions);

        // Once the animation is over, a click works again.
        panel.Click();
        _t.Host.RunFor(0.12);
        Assert.Equal((3, 2), (Sounds, panel.Actions));
    }

    [Fact]
    public void A_real_tap_on_the_button_goes_through_the_same_guard()
    {
        var panel = _t.Open("Plain");
        var at = UIConversions.WorldToScreenPoint(panel.btn!.Transform.Position);
        // This tap falls within the show delay and is swallowed; only the one half a second later
        // counts.
        _t.Host.Tap(at.X, at.Y);
        _t.Host.RunFor(0.5);
        _t.Host.Tap(at.X, at.Y);
        _t.Host.RunFor(0.2);
        Assert.Equal(1, panel.Actions);
    }

    [Fact]
    public void Close_leaves_the_stack_runs_the_close_action_parks_the_panel_then_tells_everyone()
    {
        var below = _t.Open("Other");
        var panel = _t.Open("Plain");
        var order = new List<string>();
        // The action notes the state at the moment it runs, which a check after Close could no
        // longer see.
        panel.SetOnCloseAction(() => order.Add("action: current " + _t.Mgr.CurrentUI?.UIPanelName + ", parent " + panel.Transform.Parent!.Name));
        UIDispatcher.Instance.AddEventListener(UIPanelBase.UIPanelClose, p =>
            order.Add("UIPanelClose " + p + ": parent " + panel.Transform.Parent!.Name + ", parked " + _t.Mgr.m_HideUIPanel.ContainsKey("Plain")));
        int mark = ProbePanel.Journal.Count;

        panel.Close();
        // The order inside Close is fixed: the panel leaves the stack, the action runs while it is
        // still in UI0, then it is parked, and last the event goes out. Listeners can therefore
        // count on finding it in the pool.
        Assert.Equal(["action: current Other, parent UI0", "UIPanelClose Plain: parent UIHide, parked True"], order);
        Assert.Equal(["Other:ViewGoBack Plain", "Plain:RemoveEvent", "Plain:OnHide"], UITestGame.JournalSince(mark));
        Assert.Same(below, _t.Mgr.CurrentUI);
        Assert.False(panel.IsClosing);

        // The close action stays on the parked panel until it is replaced.
        order.Clear();
        _t.Open("Plain").Close();
        Assert.StartsWith("action:", order[0]);
    }

    [Fact]
    public void A_close_action_that_opens_a_panel_stacks_it_while_the_closing_one_is_still_in_its_layer()
    {
        var panel = _t.Open("Plain");
        ProbePanel? opened = null;
        panel.SetOnCloseAction(() =>
        {
            Assert.Same(_t.Mgr.UI0, panel.Transform.Parent);
            // If the action did not run, opened would stay null and the read of LastUI below would
            // fail the test.
            opened = _t.Open("Other");
        });
        panel.Close();
        Assert.Same(opened, _t.Mgr.CurrentUI);
        Assert.Null(opened!.LastUI); // the closing panel had already left the stack
    }

    [Fact]
    public void HidePanel_closes_at_once_without_a_hide_animation()
    {
        var panel = _t.Open("Plain");
        // With no hide animation to wait for, the panel is parked before the call returns; no step
        // is taken.
        panel.HidePanel();
        Assert.Same(_t.Mgr.UIHide, panel.Transform.Parent);
    }

    [Fact]
    public void HidePanel_with_a_hide_animation_closes_when_the_animation_ends()
    {
        var panel = _t.Open("Animated");
        panel.ShowPanel();
        // Lets the show animation finish, so that the hide starts from a panel at rest.
        _t.Host.RunFor(0.5);
        var closes = new List<object?>();
        UIDispatcher.Instance.AddEventListener(UIPanelBase.UIPanelClose, closes.Add);

        panel.HidePanel();
        Assert.False(panel.SHOW_ANI!.GameObject.ActiveSelf);
        // At 0.15 seconds the animation still runs, so the panel is in its layer and no event has
        // gone out. At 0.25 seconds both have happened.
        _t.Host.RunFor(0.15);
        Assert.Same(_t.Mgr.UI0, panel.Transform.Parent);
        Assert.Empty(closes);
        _t.Host.RunFor(0.1);
        Assert.Same(_t.Mgr.UIHide, panel.Transform.Parent);
        Assert.Equal(["Animated"], closes);
    }

    [Fact]
    public void A_panel_parked_by_its_hide_animation_plays_its_show_animation_when_shown_again()
    {
        var panel = _t.Open("Animated");
        _t.Host.RunFor(0.5);
        panel.HidePanel();
        _t.Host.RunFor(0.5);
        Assert.Same(_t.Mgr.UIHide, panel.Transform.Parent);

        // Shown without ShowPanel: activation alone must not replay the hide animation.
        var again = _t.Open("Animated");
        var content = again.Transform.Find("Content")!;
        _t.Host.Step();
        // One frame in, a scale below one shows that the show animation is playing.
        Assert.True(content.LocalScale.X < 1f);
        _t.Host.RunFor(0.5);
        // A replayed hide animation would have parked the panel again within this half second.
        Assert.Same(_t.Mgr.UI0, again.Transform.Parent);
        Assert.Equal(Vector3.One, content.LocalScale);
        Assert.False(again.HIDE_ANI!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_knows_when_it_is_the_current_one()
    {
        var a = _t.Open("Plain");
        Assert.True(a.IsCurrentPanel);
        var b = _t.Open("Other");
        Assert.False(a.IsCurrentPanel);
        Assert.Same(b, a.CurrentPanel);
        // Called on the lower panel, but it closes whichever is current, here the upper one.
        a.CloseCurrentUIPanel();
        Assert.True(a.IsCurrentPanel);
    }

    [Fact]
    public void The_numbered_click_passes_its_number_and_waits_out_the_show_delay_too()
    {
        var panel = _t.Open("Plain");
        var got = new List<int>();
        var star = panel.btn!;
        panel.RegBtnClick(star, (t, i) => got.Add(i), 3);
        // No time has passed since the opening, so this click must be dropped; only the one after
        // 0.4 seconds adds a 3. The list is read right after that one, so a numbered click does
        // not wait for a press animation.
        star.OnClick.Invoke();
        _t.Host.RunFor(0.4);
        star.OnClick.Invoke();
        Assert.Equal([3], got);
    }

    [Fact]
    public void A_tip_posts_its_text_id_for_the_toast()
    {
        var posted = new List<object?>();
        UIDispatcher.Instance.AddEventListener(UIDispatcher.Const_ShowMessageEvent, posted.Add);
        _t.Open("Plain").ShowTip(146);
        // The panel only posts the request with the ID unchanged; showing the toast is left to
        // whoever listens for the event.
        Assert.Equal([new TipsArg { TipID = 146 }], posted);
    }
}
