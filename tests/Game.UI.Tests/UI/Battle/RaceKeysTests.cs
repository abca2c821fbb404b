/*
 * Feeds key and gamepad input to a race with the shipped panels and checks who receives it: the
 * car, a text field or the pause panel. Press sends one complete key stroke, and the tests then
 * read the focus, the current UI, the time scale and the battle clock. The same arrow keys steer
 * the car while the race runs and move the focus once the pause panel is up, so the tests check
 * both sides of that switch.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Battle;
using CheckpointRush.Game.UI.Pause;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.Tests.UI.Battle;

/// <summary>
/// Keys in a race with the game's own HUD and pause panel: the arrows steer and leave the HUD's
/// buttons alone; Escape, P and the pad's Start pause; on the pause panel the keys move the
/// focus, P and Start continue, Escape closes.
/// </summary>
public sealed class RaceKeysTests
{
    public enum PauseKey { Escape, P, PadStart }

    /// <summary>
    /// Holds the key down for one step and up for the next, so a second Press of the same key
    /// counts as a new stroke. All three inputs are released whichever was pressed, which changes
    /// nothing for those already up.
    /// </summary>
    private static void Press(HudRig rig, PauseKey key)
    {
        switch (key)
        {
            case PauseKey.Escape: rig.Host.Input.SetKey(KeyCode.Escape, true); break;
            case PauseKey.P: rig.Host.Input.SetKey(KeyCode.P, true); break;
            default: rig.Host.Input.SetGamepadButton(GamepadButton.Start, true); break;
        }
        rig.Step();
        rig.Host.Input.SetKey(KeyCode.Escape, false);
        rig.Host.Input.SetKey(KeyCode.P, false);
        rig.Host.Input.SetGamepadButton(GamepadButton.Start, false);
        rig.Step();
    }

    [Fact]
    public void While_driving_the_arrows_steer_and_no_button_of_the_HUD_takes_the_focus()
    {
        using var rig = new HudRig(shippedPanels: true).Load();
        rig.WaitForRunning();
        var focus = UISystem.Current!.Focus;
        var start = rig.Race.Car.Transform.Position;

        rig.Host.Input.SetKey(KeyCode.UpArrow, true);
        rig.RunFor(1);
        rig.Host.Input.SetKey(KeyCode.UpArrow, false);
        rig.Step();

        // KeysInUse shows that the arrow did register as keyboard use, so the missing focus below
        // comes from the HUD offering no candidates and not from idle keys.
        Assert.True(focus.KeysInUse);
        Assert.Null(focus.Focused);
        Assert.Empty(focus.Candidates());
        Assert.Null(UIMgr.Instance.GetComponent<FocusRing>()!.Target);
        Assert.True((rig.Race.Car.Transform.Position - start).Length() > 2f, "the car did not move on the up arrow");
    }

    [Fact]
    public void A_p_typed_into_a_text_field_over_the_race_is_a_letter()
    {
        using var rig = new HudRig(shippedPanels: true).Load();
        rig.WaitForRunning();
        // A developer field on its own canvas over the race, as the GM panel has.
        var canvas = UIObject.Create<Canvas>("ToolCanvas");
        // A high sorting order places this canvas over the HUD.
        canvas.SortingOrder = 100;
        var fieldObject = UIObject.Create("Field", canvas.Transform);
        ((RectTransform)fieldObject.Transform).SizeDelta = new System.Numerics.Vector2(200, 60);
        fieldObject.AddComponent<Image>();
        var field = fieldObject.AddComponent<InputField>();
        rig.Step();
        field.ActivateInputField();
        rig.Step();

        // A real keyboard yields both a character and a key press, so both are sent: the first
        // must land in the field, the second must not pause the race.
        rig.Host.Input.Type("p");
        Press(rig, PauseKey.P);
        rig.RunFor(0.3);
        Assert.Equal("p", field.Text);
        Assert.Same(rig.Hud, UIMgr.Instance.CurrentUI);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(PauseKey.Escape, PauseKey.Escape)]
    [InlineData(PauseKey.P, PauseKey.P)]
    [InlineData(PauseKey.PadStart, PauseKey.PadStart)]
    [InlineData(PauseKey.P, PauseKey.Escape)]
    public void A_pause_key_pauses_and_the_same_keys_let_the_race_go_on(PauseKey pause, PauseKey resume)
    {
        using var rig = new HudRig(shippedPanels: true).Load();
        rig.WaitForRunning();
        rig.RunFor(0.5);

        Press(rig, pause);
        rig.RunFor(0.2);
        var panel = Assert.IsType<PausePanel>(UIMgr.Instance.CurrentUI);
        Assert.Equal(0f, Time.TimeScale);
        float clock = BattleManager.m_BattleTime;

        // The focus is on the panel's first choice, and the arrows move it there, not the car.
        var focus = UISystem.Current!.Focus;
        Assert.Same(panel.btnContinue!.GameObject, focus.Focused);
        // The down arrow would also drive the car, so besides the focus moving to the second
        // button, the battle clock must stay exactly where it was.
        rig.Host.Input.SetKey(KeyCode.DownArrow, true);
        rig.Step();
        rig.Host.Input.SetKey(KeyCode.DownArrow, false);
        rig.Step();
        Assert.Same(panel.btnMain!.GameObject, focus.Focused);
        Assert.Equal(clock, BattleManager.m_BattleTime);

        Press(rig, resume);
        // Gives the panel time to close before the HUD is expected back as the current UI.
        rig.RunFor(0.6);
        Assert.Same(rig.Hud, UIMgr.Instance.CurrentUI);
        Assert.Equal(1f, Time.TimeScale);
        // The clock has fallen below its paused value, so the race is truly running and not merely
        // uncovered.
        Assert.True(BattleManager.m_BattleTime < clock);
    }
}
