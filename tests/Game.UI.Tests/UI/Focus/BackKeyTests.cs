using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;
using CheckpointRush.Game.UI.Result;

namespace CheckpointRush.Game.Tests.UI.Focus;

/// <summary>
/// Escape and the pad's B over the shipped panels: a panel with a close or continue button
/// presses it (with its sound, press animation and close), one without keeps the key to itself.
/// </summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    public enum Back { Escape, PadB }

    /// <summary>Panel → the panel current once the back key has done its work.</summary>
    [Theory]
    [InlineData("SettingPanel", Back.Escape, "MainPanel")]
    [InlineData("SettingPanel", Back.PadB, "MainPanel")]
    [InlineData("PausePanel", Back.Escape, "MainPanel")]
    [InlineData("UserPanel", Back.PadB, "MainPanel")]
    [InlineData("RevivePanel", Back.Escape, "OverPanel")]
    [InlineData("EndlessPanel", Back.Escape, "MainPanel")]
    [InlineData("SharePanel", Back.PadB, "MainPanel")]
    [InlineData("RatePanel", Back.Escape, "MainPanel")]
    [InlineData("ConfirmPanel", Back.PadB, "MainPanel")]
    [InlineData("PrivacyPanel", Back.Escape, "PrivacyPanel")]
    [InlineData("OverPanel", Back.Escape, "OverPanel")]
    [InlineData("OverPanel", Back.PadB, "OverPanel")]
    [InlineData("MainPanel", Back.Escape, "MainPanel")]
    public void The_back_key_presses_the_close_or_continue_button_where_there_is_one(string name, Back key, string after)
    {
        _game.Host.Runtime.Scenes.LoadNow("Main");
        _game.Host.Step();
        var result = new OverPanelArgs(false, 1, 40, 3, 1);
        var panel = name == MainPanel.UIName ? UIMgr.Instance.CurrentUI! : UIMgr.ShowUI(name)!;
        if (name != MainPanel.UIName)
            panel.Show(name is "RevivePanel" or "OverPanel" ? result : null);
        _game.Host.RunFor(0.5);

        if (key == Back.Escape)
        {
            _game.Host.PressKey(KeyCode.Escape);
        }
        else
        {
            _game.Host.Input.SetGamepadButton(GamepadButton.B, true);
            _game.Host.Step();
            _game.Host.Input.SetGamepadButton(GamepadButton.B, false);
            _game.Host.Step();
        }
        _game.Host.RunFor(0.8);

        Assert.Equal(after, UIMgr.Instance.CurrentUI?.UIPanelName);
        Assert.Equal(name == after, panel.IsActiveAndEnabled);
        // The pause panel lets go of the game as its buttons do.
        Assert.Equal(1f, Time.TimeScale);
    }
}
