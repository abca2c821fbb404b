/*
 * Drives the player-name panel through a test host: the constructor creates the canvas, opens the
 * panel and runs the host for half a second, so a test starts with the panel up. xUnit builds a
 * new instance for each case and disposes it afterwards, so a host lives for one case only. Type
 * and Press act through the host's input, and the tests read the outcome from PlayerModel,
 * PlayerPrefs and UIMgr. The name-rule theory leaves the panel alone and calls
 * PlayerNameRule.Clean directly.
 */
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.User;

namespace CheckpointRush.Game.Tests.UI.User;

/// <summary>The player-name panel: typing into its real field, then confirm or close.</summary>
public sealed class UserPanelTests : IDisposable
{
    private const string ClickSound = "Audio/" + UIPanelBase.CommonClickSoundName;

    private readonly GameTestHost _game = new();
    private readonly UserPanel _panel;

    public UserPanelTests()
    {
        UICanvas.Create(_game.Host);
        _game.Host.Step();
        _panel = (UserPanel)UIMgr.ShowUI(UserPanel.UIName)!;
        _panel.Show();
        _game.Host.RunFor(0.5);
    }

    public void Dispose() => _game.Dispose();

    private void Type(string text)
    {
        // Input.Type names no target, so the tap on the field has to come first to direct the text
        // there.
        UICanvas.Tap(_game.Host, _panel.inputName!);
        _game.Host.Input.Type(text);
        _game.Host.Step();
    }

    private void Press(Button button)
    {
        UICanvas.Tap(_game.Host, button);
        _game.Host.RunFor(0.5);
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann   Lee ", "Ann Lee")]
    [InlineData("车手小明", "车手小明")]
    [InlineData("ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKLMNOP")]
    public void Confirm_keeps_the_typed_name_tidied_and_closes(string typed, string kept)
    {
        Type(typed);
        // Checked before the press and against the field's own text: the pending name is still
        // untidied here, and only confirming cleans it.
        Assert.Equal(_panel.inputName!.Text, _panel.m_TempName);

        Press(_panel.btnConfirm!);
        Assert.Equal(kept, PlayerModel.Instance.PlayerName);
        Assert.Equal(kept, PlayerPrefs.GetString(PlayerModel.PlayerNameKey));
        Assert.Null(UIMgr.Instance.CurrentUI);
    }

    [Fact]
    public void A_blank_name_keeps_the_one_before()
    {
        PlayerModel.Instance.ChangePlayerName("Ann");
        // Four spaces clean to nothing, so the earlier name stays, yet the panel still closes.
        Type("    ");
        Press(_panel.btnConfirm!);
        Assert.Equal("Ann", PlayerModel.Instance.PlayerName);
        Assert.Null(UIMgr.Instance.CurrentUI);
    }

    [Fact]
    public void Close_drops_what_was_typed_and_neither_button_clicks()
    {
        // Read once the panel is open, so the equality at the end covers just the typing and the
        // close press.
        int clicks = AssetMgr.GetLoadCount(ClickSound);
        Type("Bob");
        Press(_panel.btnClose!);
        Assert.Equal("", PlayerModel.Instance.PlayerName);
        Assert.False(PlayerPrefs.HasKey(PlayerModel.PlayerNameKey));
        Assert.Null(UIMgr.Instance.CurrentUI);
        Assert.Equal(clicks, AssetMgr.GetLoadCount(ClickSound));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData(" \t\n ", null)]
    [InlineData("A\u0007B\u200B", "AB")]
    [InlineData("\uE000Zoe", "Zoe")]
    [InlineData("Ann\u00A0\u3000Lee", "Ann Lee")]
    [InlineData("e\u0301clair", "e\u0301clair")]
    // A space is never the last thing kept, and a combined letter counts once.
    [InlineData("ABCDEFGHIJKLMNO P", "ABCDEFGHIJKLMNO")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")]
    public void The_name_rule_drops_invisible_characters_and_caps_the_length(string? typed, string? kept)
    {
        // The cap is 16: cutting "ABCDEFGHIJKLMNO P" there leaves a space in last place, which
        // goes too, so 15 letters remain. Input with nothing visible left gives null, not an empty
        // string.
        Assert.Equal(kept, PlayerNameRule.Clean(typed));
    }
}
