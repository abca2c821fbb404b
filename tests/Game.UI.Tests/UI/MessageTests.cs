/*
 * Exercises the floating toasts, the tips built from a text id and the self-removing tips panel,
 * from their creation under the UI manager's m_Tip container to their destruction. Post sends a
 * message through UIMgr and returns the created item with its starting height, and Rise turns its
 * later position into float units. The tests then advance simulated time through the shared host
 * and compare alpha, rise and removal with fixed values. xUnit builds a new instance per test, so
 * the container starts without toasts from another test.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.UI;

public sealed class MessageTests : IDisposable
{
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);

    private readonly UITestGame _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Toasts become children of this container, so its child count tells how many are alive.
    /// </summary>
    private Transform Tip => _t.Mgr.m_Tip;

    /// <summary>Posts a toast and returns its item, with the world height its text starts from.</summary>
    private (MessageItem Item, float Y0) Post(string text = "+5s", MessageEffects effect = MessageEffects.Fly, Vector3? at = null)
    {
        int before = Tip.ChildCount;
        UIMgr.ShowMessages(new Message
        {
            MessageText = text,
            MessageColor = Gold,
            MessageEffects = effect,
            MessageShowPosition = at ?? new Vector3(0, 200, 0),
        });
        // The synchronous count check comes first: with exactly one child added, the last child
        // can be taken as the toast just posted.
        Assert.Equal(before + 1, Tip.ChildCount);
        var item = Tip.GetChild(Tip.ChildCount - 1).GameObject.GetComponent<MessageItem>()!;
        // The height is read before a frame runs, so a later Rise measures the whole float from
        // its start.
        return (item, item.message!.Transform.Position.Y);
    }

    /// <summary>How far the text has risen, in units of the float.</summary>
    private float Rise(MessageItem item, float y0) =>
        (item.message!.Transform.Position.Y - y0) / (_t.Mgr.m_MainCanvas!.ScaleFactor * item.m_UnitSize);

    [Fact]
    public void A_device_toast_becomes_a_floating_game_toast()
    {
        int before = Tip.ChildCount;
        new UiToastSink().Show("Copied to the clipboard");
        Assert.Equal(before + 1, Tip.ChildCount);
        var item = Tip.GetChild(Tip.ChildCount - 1).GameObject.GetComponent<MessageItem>()!;
        Assert.Equal("Copied to the clipboard", item.message!.Value);
    }

    /// <summary>
    /// The cast pins the number behind No as well as its name, so reordering the enum members fails
    /// here.
    /// </summary>
    [Fact]
    public void A_new_message_floats_in_white_unless_told_otherwise()
    {
        var m = new Message();
        Assert.Equal(MessageEffects.Fly, m.MessageEffects);
        Assert.Equal(Color.White, m.MessageColor);
        Assert.Equal(-1, (int)MessageEffects.No);
    }

    [Fact]
    public void A_toast_is_placed_with_its_text_and_colour_in_the_tip_container()
    {
        var (item, _) = Post("Checkpoint!", at: new Vector3(120, -300, 0));
        Assert.Equal(new Vector2(120, -300), item.GameObject.RectTransform!.AnchoredPosition);
        Assert.Equal("Checkpoint!", item.message!.Value);
        Assert.Equal(Gold with { A = 0f }, item.message.Color); // it starts invisible and fades in
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    /// <summary>
    /// The rows describe a steady climb of 2.4 units per second, with alpha going up to 1 at half a
    /// second and back to 0 at one second. At 0.25 s that gives 0.25 × 2.4 = 0.6 units and an alpha
    /// of 0.5. The tolerances absorb the rounding of time to whole frames.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0.5, 0.6)]
    [InlineData(0.50, 1.0, 1.2)]
    [InlineData(0.75, 0.5, 1.8)]
    [InlineData(1.00, 0.0, 2.4)]
    public void A_floating_toast_rises_while_it_fades_in_then_out(double at, float alpha, float rise)
    {
        var (item, y0) = Post();
        _t.Host.RunFor(at);
        Assert.Equal(alpha, item.message!.Color.A, 0.03f);
        Assert.Equal(rise, Rise(item, y0), 0.05f);
        // Fading may change alpha alone; the colour channels keep the values that were posted.
        Assert.Equal((Gold.R, Gold.G, Gold.B), (item.message.Color.R, item.message.Color.G, item.message.Color.B));
    }

    [Fact]
    public void A_floating_toast_is_removed_at_1_1_seconds()
    {
        var (item, _) = Post();
        // The two runs bracket the removal: the toast lives at 1.05 s and is gone at 1.15 s.
        _t.Host.RunFor(1.05);
        Assert.False(item.IsDestroyed);
        _t.Host.RunFor(0.1);
        Assert.True(item.IsDestroyed);
        Assert.Equal(0, Tip.ChildCount);
    }

    [Fact]
    public void A_paused_game_freezes_a_toast_and_its_removal()
    {
        var (item, y0) = Post();
        _t.Host.RunFor(0.3);
        float alpha = item.message!.Color.A;
        float rise = Rise(item, y0);

        // With the time scale at zero, three host seconds add nothing to the toast's age, so alpha
        // and rise must match exactly, without a tolerance.
        Time.TimeScale = 0f;
        _t.Host.RunFor(3);
        Assert.False(item.IsDestroyed);
        Assert.Equal(alpha, item.message.Color.A);
        Assert.Equal(rise, Rise(item, y0));

        Time.TimeScale = 1f;
        // The age resumes from 0.3 s: 0.3 + 0.75 = 1.05 s keeps the toast, and another 0.1 s takes
        // it past 1.1 s. Had the frozen seconds counted, it would already be gone.
        _t.Host.RunFor(0.75);
        Assert.False(item.IsDestroyed);
        _t.Host.RunFor(0.1);
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void Toasts_float_independently_even_when_posted_in_one_frame()
    {
        var (first, y1) = Post("one");
        var (second, y2) = Post("two");
        Assert.NotSame(first, second);
        // The first two toasts are half a second old when the third is posted, so the ages below
        // differ by that much.
        _t.Host.RunFor(0.5);
        var (third, y3) = Post("three");
        _t.Host.RunFor(0.25);
        // At 0.75 s the older pair has risen 0.75 × 2.4 = 1.8 units, while the third, at 0.25 s,
        // has risen 0.6.
        Assert.Equal(1.8f, Rise(first, y1), 0.05f);
        Assert.Equal(1.8f, Rise(second, y2), 0.05f);
        Assert.Equal(0.6f, Rise(third, y3), 0.05f);

        // This brings the older pair to 1.15 s and the third to 0.65 s; the next half second takes
        // the third to 1.15 s too.
        _t.Host.RunFor(0.4);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.False(third.IsDestroyed);
        _t.Host.RunFor(0.5);
        Assert.True(third.IsDestroyed);
    }

    [Fact]
    public void A_standing_toast_stays_where_it_was_put()
    {
        var (item, _) = Post("Offline mode", MessageEffects.No);
        // One frame runs before the reference height is read, so the comparison covers the ten
        // seconds after the toast has settled.
        _t.Host.Step();
        float y0 = item.message!.Transform.Position.Y;
        _t.Host.RunFor(10);
        Assert.False(item.IsDestroyed);
        Assert.Equal(Gold, item.message!.Color);
        Assert.Equal(y0, item.message.Transform.Position.Y);
    }

    [Fact]
    public void A_tip_shows_the_text_of_its_id_in_the_current_language_as_a_floating_toast()
    {
        // This goes through the event dispatcher with an id instead of calling UIMgr directly, so
        // it covers both the listener and the text lookup.
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_ShowMessageEvent, new TipsArg { TipID = 146 });
        var item = Tip.GetChild(0).GameObject.GetComponent<MessageItem>()!;
        Assert.Equal("No video is available right now. Please try again later.", item.message!.Value);
        _t.Host.RunFor(0.5);
        Assert.Equal(1f, item.message.Color.A, 0.03f);
        // Together with the first half second this makes 1.2 s, past the 1.1 s lifetime of a
        // floating toast.
        _t.Host.RunFor(0.7);
        Assert.True(item.IsDestroyed);
    }

    /// <summary>
    /// Neither a plain string nor null may create a toast or throw out of the dispatch.
    /// </summary>
    [Fact]
    public void Other_payloads_on_the_toast_event_show_nothing()
    {
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_ShowMessageEvent, "hello");
        UIDispatcher.Instance.Dispatch(UIDispatcher.Const_ShowMessageEvent, null);
        Assert.Equal(0, Tip.ChildCount);
    }

    [Fact]
    public void The_tips_panel_shows_its_text_and_removes_itself_after_two_seconds()
    {
        var template = _t.Host.Assets.Load<Template>("UIPanel/TipsPanel.prefab").Asset!;
        var go = GameObject.Instantiate(template, _t.Mgr.m_Tip);
        var tips = go.GetComponent<TipsPanel>()!;
        tips.Show(146);
        Assert.Equal("No video is available right now. Please try again later.", tips.m_TxtFailExplain!.Text!.Value);
        // Checks at 1.95 s and 2.05 s bracket the two-second life of the panel.
        _t.Host.RunFor(1.95);
        Assert.False(go.IsDestroyed);
        _t.Host.RunFor(0.1);
        Assert.True(go.IsDestroyed);
    }
}
