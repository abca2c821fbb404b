/*
 * Exercises how UIMgr shows, stacks, parks, queues and sweeps panels, how it hands out the back
 * key, and how it scales the canvas. UITestGame supplies the host, the canvas root and the panel
 * templates, and its ProbePanel instances write each hook they receive to a static journal. A test
 * notes the journal's length as a mark, acts, and compares what JournalSince(mark) returns, which
 * keeps the hooks of the setup out of the result. Open panels sit on m_UIStack and closed ones
 * wait under UIHide in m_HideUIPanel, by name. Created, CanCallPhoneBack and Width are static too,
 * so each test relies on its own UITestGame for known starting values.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.UI;

public sealed class UIMgrTests : IDisposable
{
    /// <summary>
    /// The flag beside each name tells whether the template has show and hide animations. None has
    /// here, so time plays no part in closing.
    /// </summary>
    private readonly UITestGame _t = new(("PanelA", false), ("PanelB", false), ("PanelC", false));

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_canvas_root_finds_its_six_containers_and_keeps_UIHide_inactive()
    {
        var mgr = _t.Mgr;
        Assert.Same(_t.Root.GetComponent<UIMgr>(), mgr);
        Assert.Equal(["UIHide", "UI0", "UI1", "UI2", "UI3", "Tip"],
            new[] { mgr.m_UIHide, mgr.m_UI0, mgr.m_UI1, mgr.m_UI2, mgr.m_UI3, mgr.m_Tip }.Select(t => t.Name));
        // The containers must be direct children of the root; a search by name alone could have
        // found a deeper object.
        Assert.All(new[] { mgr.m_UIHide, mgr.m_UI0, mgr.m_Tip }, t => Assert.Same(_t.Root.Transform, t.Parent));
        Assert.False(mgr.m_UIHide.GameObject.ActiveSelf);
        Assert.Same(_t.Root.GetComponent<Canvas>(), mgr.m_MainCanvas);
        Assert.Equal(SceneRegistry.PersistentSceneName, _t.Root.Scene!.Name); // it survives scene loads
    }

    [Fact]
    public void A_closed_panel_is_parked_and_the_next_show_reuses_it_without_a_new_copy()
    {
        var first = _t.Open("PanelA");
        first.Close();
        Assert.Same(_t.Mgr.UIHide, first.Transform.Parent);
        // The panel sleeps because its new parent UIHide is inactive, which is why that container
        // has to stay so.
        Assert.False(first.GameObject.ActiveInHierarchy);
        Assert.Single(_t.Mgr.m_HideUIPanel["PanelA"]);

        var again = _t.Open("PanelA");
        Assert.Same(first, again);
        // Two shows but one instance: the second took the parked copy instead of building from the
        // template.
        Assert.Equal(1, ProbePanel.Created);
        Assert.Same(_t.Mgr.UI0, again.Transform.Parent);
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.False(_t.Mgr.m_HideUIPanel.ContainsKey("PanelA")); // the name leaves the pool with its last instance
        Assert.Same(again, _t.Mgr.CurrentUI);
    }

    [Fact]
    public void A_prepared_panel_waits_asleep_in_the_pool_and_wakes_only_when_shown()
    {
        // Taken before Prepare, so the journal covers both the preparation, which must add
        // nothing, and the first show.
        int mark = ProbePanel.Journal.Count;
        _t.Mgr.Prepare("PanelA");
        _t.Mgr.Prepare("PanelA"); // one is enough
        var parked = Assert.Single(_t.Mgr.m_HideUIPanel["PanelA"]);
        Assert.Same(_t.Mgr.UIHide, parked.Transform.Parent);
        Assert.Empty(UITestGame.JournalSince(mark)); // no hook has run: nothing to show or hear yet
        Assert.Null(_t.Mgr.CurrentUI);

        var shown = _t.Open("PanelA");

        Assert.Same(parked, shown);
        // The instance is built under an inactive parent, so its OnAwake is put off until the show
        // moves it into a live layer.
        Assert.Equal("PanelA:OnAwake", UITestGame.JournalSince(mark)[0]);
        Assert.Same(shown, _t.Mgr.CurrentUI);
        Assert.True(shown.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_prepared_panel_never_shown_goes_with_the_scene_s_panels()
    {
        _t.Mgr.Prepare("PanelB");
        var parked = _t.Mgr.m_HideUIPanel["PanelB"][0];

        // The panel was never on the stack, so clearing that alone would miss it; the pool has to
        // be emptied as well.
        UIMgr.CloseAllUIPanel();
        _t.Host.Step();

        Assert.False(EngineObject.IsAlive(parked));
    }

    [Fact]
    public void Of_two_parked_instances_of_one_name_the_one_parked_first_comes_back_first()
    {
        var lower = _t.Open("PanelA");
        var upper = _t.Open("PanelA");
        Assert.NotSame(lower, upper);
        // The later panel is closed first, so the order of parking is upper, then lower. Taking
        // the newest parked one first would return lower here and fail.
        upper.Close();
        lower.Close();

        Assert.Same(upper, _t.Open("PanelA"));
        Assert.Same(lower, _t.Open("PanelA"));
        Assert.Equal(2, ProbePanel.Created);
    }

    [Fact]
    public void Closing_the_panel_on_top_gives_the_one_below_the_stack_the_back_key_and_the_name_of_the_closed_one()
    {
        var a = _t.Open("PanelA");
        int mark = ProbePanel.Journal.Count;
        var b = _t.Open("PanelB");
        // The new panel wakes and registers its events before the old one gets ViewOut, and its
        // own Show comes last. Code in these hooks can rely on that order.
        Assert.Equal(["PanelB:OnAwake", "PanelB:RegisterEvent", "PanelA:ViewOut", "PanelB:Show"], UITestGame.JournalSince(mark));
        Assert.Same(a, b.LastUI);
        Assert.Same(b, _t.Mgr.CurrentUI);

        mark = ProbePanel.Journal.Count;
        b.Close();
        Assert.Same(a, _t.Mgr.CurrentUI);
        Assert.Same(a, _t.Mgr.m_UIStack.Peek());
        // The panel that comes back is told which one was closed, by name.
        Assert.Contains("PanelA:ViewGoBack PanelB", UITestGame.JournalSince(mark));

        // This lets the first-frame hooks of PanelA, which has had no frame so far, run before the
        // mark. The list below then holds the key press alone.
        _t.Host.Step();
        mark = ProbePanel.Journal.Count;
        _t.Host.PressKey(KeyCode.Escape);
        Assert.Equal(["PanelA:Back"], UITestGame.JournalSince(mark));
    }

    [Fact]
    public void The_back_key_calls_the_handler_of_the_last_panel_that_took_it_even_once_it_is_parked()
    {
        var a = _t.Open("PanelA");
        // Runs the panel's first-frame hooks now, so that they do not mix with the entries of the
        // key presses.
        _t.Host.Step();
        int mark = ProbePanel.Journal.Count;
        _t.Host.PressKey(KeyCode.Escape);
        _t.Host.PressKey(KeyCode.Escape);
        Assert.Equal(["PanelA:Back", "PanelA:Back"], UITestGame.JournalSince(mark));

        // Nothing is below it, so nothing takes the key from it.
        a.Close();
        mark = ProbePanel.Journal.Count;
        _t.Host.PressKey(KeyCode.Escape);
        Assert.Equal(["PanelA:Back"], UITestGame.JournalSince(mark));

        // The switch is static and blocks the key without removing the handler: once it is true
        // again below, the same parked panel answers.
        UIMgr.CanCallPhoneBack = false;
        mark = ProbePanel.Journal.Count;
        _t.Host.PressKey(KeyCode.Escape);
        Assert.Empty(UITestGame.JournalSince(mark));

        // Held down, the key counts once: only the frame it went down.
        UIMgr.CanCallPhoneBack = true;
        mark = ProbePanel.Journal.Count;
        // The key is held across five frames by hand, where PressKey stands for a full press, and
        // only one Back may come of it.
        _t.Host.Input.SetKey(KeyCode.Escape, true);
        _t.Host.Steps(5);
        _t.Host.Input.SetKey(KeyCode.Escape, false);
        _t.Host.Step();
        Assert.Equal(["PanelA:Back"], UITestGame.JournalSince(mark));
    }

    [Fact]
    public void Closing_everything_destroys_shown_and_parked_panels_without_closing_them()
    {
        var a = _t.Open("PanelA");
        var b = _t.Open("PanelB");
        var parked = _t.Open("PanelC");
        bool closeAction = false;
        parked.SetOnCloseAction(() => closeAction = true);
        var closes = new List<object?>();
        UIDispatcher.Instance.AddEventListener(UIPanelBase.UIPanelClose, closes.Add);
        parked.Close();
        // Closing PanelC has just fired both its event and its action. Clearing the records makes
        // sure that what they hold at the end comes from CloseAllUIPanel.
        closes.Clear();
        closeAction = false;

        int mark = ProbePanel.Journal.Count;
        UIMgr.CloseAllUIPanel();
        Assert.Null(_t.Mgr.CurrentUI);
        Assert.Empty(_t.Mgr.m_HideUIPanel);
        Assert.Empty(_t.Mgr.m_UIStack);
        Assert.Empty(_t.Mgr.m_List);
        _t.Host.Step();

        Assert.All(new[] { a, b, parked }, p => Assert.True(p.IsDestroyed));
        var journal = UITestGame.JournalSince(mark);
        Assert.DoesNotContain(journal, e => e.EndsWith(":OnHide", StringComparison.Ordinal));
        // All three count, the parked one too. OnHide is absent because the panels are destroyed
        // without going through Close.
        Assert.Equal(3, journal.Count(e => e.EndsWith(":OnBeforOnDestroy", StringComparison.Ordinal)));
        // A panel must drop its event listeners before it is torn down, or an event could still
        // reach a dying panel.
        Assert.True(journal.IndexOf("PanelA:RemoveEvent") < journal.IndexOf("PanelA:OnBeforOnDestroy"));
        Assert.Empty(closes);
        Assert.False(closeAction);

        var fresh = _t.Open("PanelA");
        Assert.NotSame(a, fresh);
        // Three instances came before, and the pool is empty, so this show has to build the
        // fourth. With the stack cleared there is no panel beneath it either.
        Assert.Equal(4, ProbePanel.Created);
        Assert.Null(fresh.LastUI);
    }

    [Fact]
    public void Panels_ride_through_a_scene_load_with_the_canvas_until_everything_is_closed()
    {
        // The scene is written to the host's writable folder and holds one plain object. It brings
        // no canvas, so any UI seen after the load has survived it.
        var scene = Path.Combine(_t.Game.WritablePath, "Scenes", "Next.scene");
        Directory.CreateDirectory(Path.GetDirectoryName(scene)!);
        File.WriteAllText(scene, """{ "objects": [ { "name": "Thing" } ] }""");
        var parked = _t.Open("PanelB");
        parked.Close();
        var shown = _t.Open("PanelA");

        Assert.True(_t.Host.Runtime.Scenes.LoadNow("Next"));
        _t.Host.Step();
        Assert.False(shown.IsDestroyed || parked.IsDestroyed);
        Assert.Same(shown, _t.Mgr.CurrentUI);

        UIMgr.CloseAllUIPanel();
        // The load is only requested here and takes place in the step that follows, together with
        // the destruction of the closed panels.
        _t.Host.Runtime.Scenes.RequestLoad("Next");
        _t.Host.Step();
        Assert.True(shown.IsDestroyed && parked.IsDestroyed);
        Assert.False(_t.Root.IsDestroyed);
    }

    [Fact]
    public void A_panel_without_a_template_is_reported_and_changes_nothing()
    {
        // A panel is open beforehand so that the failed call has something to disturb: the stack
        // must still hold one entry and PanelA stay current.
        _t.Open("PanelA");
        Assert.Null(UIMgr.ShowUI("MissingPanel"));
        Assert.Contains(" no ui:MissingPanel", _t.LogLines);
        Assert.Single(_t.Mgr.m_UIStack);
        Assert.Equal("PanelA", _t.Mgr.CurrentUI!.UIPanelName);
    }

    [Theory]
    [InlineData(0, "UI0")]
    [InlineData(1, "UI1")]
    [InlineData(2, "UI2")]
    [InlineData(3, "UI3")]
    [InlineData(4, "UI0")]
    [InlineData(-1, "UI0")]
    public void Layers_are_chosen_by_number_and_anything_else_falls_back_to_UI0(int point, string container)
    {
        // With null as the default, 4 and -1 both end in UI0. ShowUI below has to choose the same
        // container from the same number.
        Assert.Equal(container, UIMgr.GetUIContainerPoint(0, point, null)!.Name);
        var panel = UIMgr.ShowUI("PanelA", point)!;
        Assert.Equal(container, panel.Transform.Parent!.Name);
    }

    [Fact]
    public void An_unknown_layer_uses_the_given_default_and_another_canvas_is_refused()
    {
        // The Tip container serves as the default because it differs from UI0, the fallback used
        // when none is given.
        var mine = _t.Mgr.m_Tip;
        Assert.Same(mine, UIMgr.GetUIContainerPoint(0, 9, mine));

        // The first argument numbers the canvas, and only 0 is accepted here. For 1 the default is
        // not used either: the result is null and a line is logged.
        Assert.Null(UIMgr.GetUIContainerPoint(1, 0, mine));
        Assert.Contains("设置另一个画布", _t.LogLines);
        // The panel is still created for the refused canvas, but it has no container to go under
        // and so has no parent.
        var loose = UIMgr.ShowUI("PanelA", 0, 1)!;
        Assert.Null(loose.Transform.Parent);
    }

    [Fact]
    public void Closing_by_name_hides_only_the_current_panel_of_that_name()
    {
        // With nothing shown, the call logs a line and returns instead of failing.
        UIMgr.CloseUI("PanelA");
        Assert.Contains("CurrentUI   null", _t.LogLines);

        var a = _t.Open("PanelA");
        _t.Open("PanelB");
        UIMgr.CloseUI("PanelA");
        Assert.Same(_t.Mgr.UI0, a.Transform.Parent); // not the current one: untouched

        UIMgr.CloseUI("PanelB");
        Assert.Same(a, _t.Mgr.CurrentUI);
    }

    [Fact]
    public void Popping_an_empty_stack_does_nothing()
    {
        // The stack is empty at this point, so the call has to check for an entry before it pops
        // one.
        _t.Mgr.RemoveView("PanelA");
        Assert.Empty(_t.Mgr.m_UIStack);
        Assert.Null(_t.Mgr.CurrentUI);
    }

    [Fact]
    public void Queued_requests_show_one_after_another_as_each_panel_closes()
    {
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_AddUIPanelEvent, new UIMgrPanelEvent { m_ViewName = "PanelA", m_Obj = 7 });
        // A bare string is not a UIMgrPanelEvent and is not queued, which is why four dispatches
        // leave three requests.
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_AddUIPanelEvent, "PanelB");
        // A name without a template is accepted into the queue; it comes to light only when its
        // turn comes.
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_AddUIPanelEvent, new UIMgrPanelEvent { m_ViewName = "MissingPanel" });
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_AddUIPanelEvent, new UIMgrPanelEvent { m_ViewName = "PanelC", m_Obj = "c" });
        Assert.Equal(3, _t.Mgr.ShowViewCount);
        Assert.True(_t.Mgr.IsShowViewName("PanelC"));
        Assert.False(_t.Mgr.IsShowViewName("PanelB"));

        _t.Mgr.ShowUIPanelEvent();
        var a = (ProbePanel)_t.Mgr.CurrentUI!;
        Assert.Equal(("PanelA", (object?)7), (a.UIPanelName, a.Shown));
        Assert.Equal(2, _t.Mgr.ShowViewCount);

        // Closing it runs its close action: the next request, which names no panel, is skipped.
        a.Close();
        // Closing PanelA took the MissingPanel request off the queue, from 2 to 1. No panel
        // opened, so there is none whose closing would fetch the next request, and the queue
        // waits.
        Assert.Equal(1, _t.Mgr.ShowViewCount);
        Assert.Null(_t.Mgr.CurrentUI);

        // The chain has stopped, so the next request has to be started by hand.
        _t.Mgr.ShowUIPanelEvent();
        var c = (ProbePanel)_t.Mgr.CurrentUI!;
        Assert.Equal(("PanelC", (object?)"c"), (c.UIPanelName, c.Shown));
        Assert.Equal(0, _t.Mgr.ShowViewCount);
        c.Close();
        Assert.Null(_t.Mgr.CurrentUI); // an empty queue shows nothing
    }

    [Fact]
    public void The_sweep_drops_panels_parked_longer_than_the_limit_and_their_template()
    {
        var old = _t.Open("PanelA");
        old.Close();
        _t.Host.RunFor(20);
        var recent = _t.Open("PanelB");
        recent.Close();
        _t.Host.RunFor(11);
        // Read before the sweep, since the sweep is expected to release the template once. At this
        // point PanelA has been parked for 31 seconds and PanelB for 11, and only the first is
        // past the limit.
        int loads = AssetMgr.GetLoadCount(UIMgr.PanelPath("PanelA"));

        _t.Mgr.CheckHidePanel();
        _t.Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.False(recent.IsDestroyed);
        Assert.False(_t.Mgr.m_HideUIPanel.ContainsKey("PanelA"));
        Assert.Same(recent, _t.Mgr.m_HideUIPanel["PanelB"].Single());
        Assert.Equal(loads - 1, AssetMgr.GetLoadCount(UIMgr.PanelPath("PanelA")));
    }

    /// <summary>
    /// The screen's width divided by its height is compared with that of the reference, 1080/1920 =
    /// 0.5625. 1200x1920 gives 0.625, which is wider, so the height is matched. An equal ratio
    /// counts as not wider. In landscape the reference is 1920/1080, about 1.78: 2400x1080 gives
    /// 2.22 and matches the height, 1440x1080 gives 1.33 and matches the width.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 0f, false)] // the reference itself matches the width
    [InlineData(864, 1920, false, 0f, false)]  // 0.45: taller than the reference
    [InlineData(1536, 2048, false, 1f, true)]  // 0.75: wider, so the height is matched
    [InlineData(540, 960, false, 0f, false)]
    [InlineData(1200, 1920, false, 1f, true)]
    [InlineData(1920, 1080, true, 0f, false)]  // a landscape reference, equal aspect
    [InlineData(2400, 1080, true, 1f, true)]
    [InlineData(1440, 1080, true, 0f, false)]
    public void The_canvas_matches_the_width_unless_the_screen_is_wider_than_the_reference(
        int width, int height, bool landscape, float match, bool matchesHeight)
    {
        _t.Host.Resize(width, height);
        _t.Host.Step();
        UIMgr.SetUICanvasScale(_t.Mgr.m_MainCanvas!, landscape);
        Assert.Equal(match, _t.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // Despite its name, Width is true when the height is matched.
        Assert.Equal(matchesHeight, UIMgr.Width);
    }

    [Fact]
    public void A_resized_window_is_scaled_again()
    {
        Assert.False(UIMgr.Width);
        // SetUICanvasScale is not called in this test: UIMgr has to notice the new size itself
        // within the two steps.
        _t.Host.Resize(1536, 2048);
        _t.Host.Steps(2);
        Assert.True(UIMgr.Width);
        Assert.Equal(1f, _t.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // The layout size is the window in pixels divided by the scale factor. Matching the height
        // gives 2048/1920, about 1.067, so the canvas is 1440 units wide and 1920 high.
        Assert.Equal(new Vector2(1536, 2048) / _t.Mgr.m_MainCanvas!.ScaleFactor, ((RectTransform)_t.Root.Transform).LayoutSize);
    }
}
