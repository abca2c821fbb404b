/*
 * Drives focus with simulated keys, stick and pad buttons and checks which control ends up
 * focused. The constructor makes a host and canvas for each test, MakeButton and Column fill the
 * screen, and a frame is run so the controls are laid out before focus is asked about. Input then
 * goes in through the host, and the result is read from the navigator through Focus and
 * FocusedName. The first direction pushed with no focus showing only reveals it; later ones move
 * it, and many tests depend on that order.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>
/// Key and pad focus over code-built screens: which controls can take it, how held keys and
/// the stick repeat, and what an input field keeps for itself. The shipped panels are walked
/// in the game's tests.
/// </summary>
public sealed class FocusNavigatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the host nor its focus
    /// carries over.
    /// </summary>
    private readonly UITestHost _t = new();
    private readonly Canvas _canvas;

    public FocusNavigatorTests() => _canvas = _t.Canvas();

    public void Dispose() => _t.Dispose();

    private FocusNavigator Focus => _t.UI.Focus;

    /// <summary>
    /// Positions are offsets from the parent, with y growing upwards. No frame is run here, so the
    /// caller runs one after adding its controls.
    /// </summary>
    private Button MakeButton(string name, Vector2 at, Transform? parent = null, Vector2? size = null)
    {
        var image = UITestHost.Image(parent ?? _canvas.Transform, name, size ?? new Vector2(300, 120), at);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A column of three buttons: Top, Middle, Bottom.</summary>
    private (Button Top, Button Middle, Button Bottom) Column()
    {
        var top = MakeButton("Top", new Vector2(0, 300));
        var middle = MakeButton("Middle", new Vector2(0, 0));
        var bottom = MakeButton("Bottom", new Vector2(0, -300));
        _t.Frame();
        return (top, middle, bottom);
    }

    /// <summary>
    /// Null while nothing has the focus.
    /// </summary>
    private string? FocusedName => Focus.Focused?.Name;

    [Fact]
    public void Only_controls_a_tap_would_reach_are_candidates()
    {
        var open = MakeButton("Open", new Vector2(0, 600));
        MakeButton("Disabled", new Vector2(0, 300)).Interactable = false;
        var grouped = UITestHost.Rect(_canvas.Transform, "Locked", new Vector2(400, 200), new Vector2(0, 0));
        grouped.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        MakeButton("InLockedGroup", Vector2.Zero, grouped);
        var hud = UITestHost.Rect(_canvas.Transform, "Hud", new Vector2(400, 200), new Vector2(0, -300));
        hud.GameObject.AddComponent<NoFocusNavigation>();
        MakeButton("InHud", Vector2.Zero, hud);
        MakeButton("OffScreen", new Vector2(2000, 0));
        // A dialog's dim over the lower half covers what is under it; its own button stays.
        var dim = UITestHost.Image(_canvas.Transform, "Dim", new Vector2(1080, 900), new Vector2(0, -500));
        var dialogButton = MakeButton("DialogButton", new Vector2(0, -100), dim.Transform);
        var under = MakeButton("UnderDim", new Vector2(300, -800));
        // Moves it behind the dim, although it was created later. The dim spans y from -950 to
        // -50, so this button at -800 is covered, while Open at 600 is clear of it.
        under.Transform.SetSiblingIndex(0);
        _t.Frame();

        // Sorted by name, so the check is on which controls qualify and not on the order they are
        // listed in.
        Assert.Equal(["DialogButton", "Open"], Focus.Candidates().Select(c => c.Name).Order());
        Assert.True(Focus.IsCandidate(dialogButton.GameObject));
        Assert.False(Focus.IsCandidate(under.GameObject));
        open.GameObject.SetActive(false);
        _t.Frame();
        Assert.Equal(["DialogButton"], Focus.Candidates().Select(c => c.Name));
    }

    [Fact]
    public void A_keys_screen_in_front_keeps_every_control_out_of_the_focus_until_a_dialog_covers_it()
    {
        var hud = UITestHost.Image(_canvas.Transform, "Hud", new Vector2(1080, 1920));
        hud.GameObject.AddComponent<NoFocusNavigation>();
        MakeButton("HudButton", new Vector2(0, 600), hud.Transform);
        var overlay = MakeButton("Overlay", new Vector2(-300, -600)); // a tool drawn beside the HUD, over it
        int clicks = 0;
        overlay.OnClick.AddListener(() => clicks++);
        _t.Frame();

        // The arrow would normally reveal a focus and Return would click it. Overlay is not a
        // child of the HUD, yet it must stay out too: the screen in front claims the keys, not
        // just its own children.
        _t.Host.PressKey(KeyCode.DownArrow);
        _t.Host.PressKey(KeyCode.Return);
        Assert.True(Focus.KeysTakenByScreen);
        Assert.False(Focus.HighlightVisible);
        Assert.Null(Focus.Focused);
        Assert.Equal(0, clicks);

        // Created last, so it is drawn over the HUD and becomes the screen in front, which gives
        // focus back to the keys.
        var dim = UITestHost.Image(_canvas.Transform, "Dim", new Vector2(1080, 1200));
        MakeButton("Ok", Vector2.Zero, dim.Transform, new Vector2(500, 160));
        _t.Frame();
        _t.Host.PressKey(KeyCode.DownArrow);
        Assert.False(Focus.KeysTakenByScreen);
        Assert.Equal("Ok", FocusedName);

        GameObject.Destroy(dim.GameObject);
        // Gives the destroyed dialog time to go and the navigator time to notice that the HUD is
        // in front again.
        _t.Host.Steps(2);
        Assert.True(Focus.KeysTakenByScreen);
        Assert.False(Focus.HighlightVisible);
    }

    [Fact]
    public void A_held_direction_moves_at_once_then_repeats_after_a_pause()
    {
        // Six buttons 260 apart from y = 700 down, so there is room below for extra moves and a
        // wrong repeat would show.
        var buttons = Enumerable.Range(0, 6).Select(i => MakeButton("B" + i, new Vector2(0, 700 - 260 * i), size: new Vector2(300, 100))).ToList();
        _t.Frame();
        _t.Host.PressKey(KeyCode.DownArrow); // shows the focus: the first push after nothing
        Assert.Equal("B0", FocusedName);

        var frame = 1f / 60;
        // SetKey leaves the key down until it is cleared, which a repeat needs; PressKey would let
        // it go.
        _t.Host.Input.SetKey(KeyCode.DownArrow, true);
        _t.Host.Step(frame);
        Assert.Equal("B1", FocusedName);
        _t.Host.RunFor(0.4);
        Assert.Equal("B1", FocusedName); // inside the repeat delay
        // About 0.5 s into the hold, so the first repeat falls between 0.4 and 0.5 s. The next
        // comes within a further 0.12 s, showing that repeats are quicker than the first pause.
        _t.Host.RunFor(0.1);
        Assert.Equal("B2", FocusedName);
        _t.Host.RunFor(0.12);
        Assert.Equal("B3", FocusedName);
        _t.Host.Input.SetKey(KeyCode.DownArrow, false);
        _t.Host.RunFor(1);
        Assert.Equal("B3", FocusedName);
    }

    [Fact]
    public void The_stick_moves_once_per_push_and_must_come_back_before_it_moves_again()
    {
        Column();
        // (stick, focus after a frame): a push moves, resting past the release point keeps it, a weak push does nothing.
        var script = new (Vector2 Stick, string Expect)[]
        {
            (new(0, -0.9f), "Top"),    // the first push shows the focus
            (Vector2.Zero, "Top"),
            (new(0, -0.9f), "Middle"),
            (new(0, -0.4f), "Middle"), // still past the release point: the same push
            (new(0, -0.9f), "Middle"),
            (new(0, -0.2f), "Middle"), // let go
            (new(0.1f, -0.7f), "Bottom"),
            (Vector2.Zero, "Bottom"),
            (new(0, 0.5f), "Bottom"),  // not far enough to count
            (new(0, 0.95f), "Middle"),
        };
        // The rows share one host and run in order, one frame each, so each result depends on the
        // pushes before it. Easing back to -0.4 does not free the stick for a new move, but -0.2
        // does.
        foreach (var (stick, expect) in script)
        {
            _t.Host.Input.GamepadStick = stick;
            _t.Host.Step();
            // Carries its own message so that a failure names the row of the script that went
            // wrong.
            Assert.True(expect == FocusedName, $"stick {stick}: focus on {FocusedName}, expected {expect}");
        }
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, "Top")]
    [InlineData(KeyCode.W, "Top")]
    [InlineData(KeyCode.S, "Bottom")]
    [InlineData(KeyCode.A, "Left")]
    [InlineData(KeyCode.RightArrow, "Right")]
    public void Arrows_wasd_and_the_dpad_move_to_the_nearest_control_that_way(KeyCode key, string expect)
    {
        Column();
        // Left and Right are 40 and 60 off Middle's height, so a sideways move has to accept
        // controls that are not exactly in line.
        MakeButton("Left", new Vector2(-380, 40), size: new Vector2(160, 160));
        MakeButton("Right", new Vector2(380, -60), size: new Vector2(160, 160));
        _t.Frame();
        Focus.SetFocus(GameObject.Find("Middle"));
        // Shift has no direction of its own. It brings the focus into use without moving it, so
        // the next key moves instead of only revealing it.
        _t.Host.PressKey(KeyCode.LeftShift); // on keys now
        _t.Host.PressKey(key);
        Assert.Equal(expect, FocusedName);

        // Back to the middle, so the pad is tested from the same place as the keys.
        Focus.SetFocus(GameObject.Find("Middle"));
        var pad = key switch
        {
            KeyCode.UpArrow or KeyCode.W => GamepadButton.DpadUp,
            KeyCode.S => GamepadButton.DpadDown,
            KeyCode.A => GamepadButton.DpadLeft,
            _ => GamepadButton.DpadRight,
        };
        _t.Host.Input.SetGamepadButton(pad, true);
        _t.Host.Step();
        _t.Host.Input.SetGamepadButton(pad, false);
        _t.Host.Step();
        Assert.Equal(expect, FocusedName);
    }

    [Fact]
    public void An_input_field_keeps_the_letters_while_it_is_edited_and_enter_hands_them_back()
    {
        var (top, _, _) = Column();
        var fieldImage = UITestHost.Image(_canvas.Transform, "Field", new Vector2(600, 120), new Vector2(0, 600));
        var field = fieldImage.GameObject.AddComponent<InputField>();
        _t.Frame();
        Focus.SetFocus(field.GameObject);
        _t.Host.PressKey(KeyCode.LeftShift);

        _t.Host.PressKey(KeyCode.Return);
        Assert.True(field.IsFocused);
        // Typed characters and key states are separate inputs. The S and Space presses below add
        // no text, so they only test that the navigator leaves those keys alone during the edit.
        _t.Host.Input.Type("ws");
        _t.Host.PressKey(KeyCode.S);
        _t.Host.PressKey(KeyCode.Space);
        Assert.Equal("ws", field.Text);
        Assert.Equal("Field", FocusedName); // S typed, not a move down

        _t.Host.PressKey(KeyCode.Return); // the field ends its edit
        Assert.False(field.IsFocused);
        // With the edit over, S is a direction again and moves from the field at y = 600 down to
        // Top at 300.
        _t.Host.PressKey(KeyCode.S);
        Assert.Same(top.GameObject, Focus.Focused);
    }

    [Fact]
    public void Enter_space_and_pad_a_click_but_alt_enter_is_the_window_s_chord()
    {
        var (top, _, _) = Column();
        int clicks = 0;
        top.OnClick.AddListener(() => clicks++);
        Focus.SetFocus(top.GameObject);

        _t.Host.PressKey(KeyCode.Return);
        _t.Host.PressKey(KeyCode.Space);
        _t.Host.Input.SetGamepadButton(GamepadButton.A, true);
        // Held for three frames, yet it counts as one click: with Return and Space that makes
        // three.
        _t.Host.Steps(3);
        _t.Host.Input.SetGamepadButton(GamepadButton.A, false);
        _t.Host.Step();
        Assert.Equal(3, clicks);

        // Alt must already be down when Return arrives, and is let go only afterwards, so the
        // count has to stay at 3.
        _t.Host.Input.SetKey(KeyCode.LeftAlt, true);
        _t.Host.PressKey(KeyCode.Return);
        _t.Host.Input.SetKey(KeyCode.LeftAlt, false);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void The_first_choice_is_the_biggest_control_then_the_one_read_first_and_a_negative_hint_comes_last()
    {
        // The largest of the first four controls at 400 by 400, but its negative rank puts it
        // behind the others.
        var close = MakeButton("Close", new Vector2(400, 800), size: new Vector2(400, 400));
        close.GameObject.AddComponent<FocusHint>().Rank = -1;
        MakeButton("SmallTop", new Vector2(0, 500), size: new Vector2(200, 100));
        MakeButton("BigLeft", new Vector2(-250, 0), size: new Vector2(400, 160));
        // Slightly larger than BigLeft, 65,600 against 64,000, and still not chosen: sizes this
        // close count as equal, and the one further left is read first.
        MakeButton("BigRight", new Vector2(250, 0), size: new Vector2(410, 160));
        _t.Frame();
        _t.Host.PressKey(KeyCode.DownArrow);
        Assert.Equal("BigLeft", FocusedName);

        // A bigger control laid out a frame after the keys came (a panel opened with its scene) still wins.
        var late = MakeButton("Late", new Vector2(0, -500), size: new Vector2(600, 200));
        _t.Frame();
        _t.Host.Steps(2);
        Assert.Equal("Late", FocusedName);
        _t.Host.PressKey(KeyCode.UpArrow);
        Assert.Equal("BigLeft", FocusedName); // a move ends the settling: later controls no longer take it
        // Larger than every other control here, so it would take the focus if the choice were
        // still open.
        MakeButton("Later", new Vector2(0, -800), size: new Vector2(900, 200));
        _t.Host.Steps(5);
        Assert.Equal("BigLeft", FocusedName);
        GameObject.Destroy(late.GameObject);
        GameObject.Destroy(GameObject.Find("Later")!);

        // Removes the focused control and its rivals. Close is then the only one left, which shows
        // that a negative rank means last and not excluded.
        GameObject.Destroy(GameObject.Find("BigLeft")!);
        GameObject.Destroy(GameObject.Find("BigRight")!);
        GameObject.Destroy(GameObject.Find("SmallTop")!);
        _t.Host.Steps(2);
        Assert.Equal("Close", FocusedName);
    }
}
