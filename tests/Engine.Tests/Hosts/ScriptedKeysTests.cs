/*
 * Checks ScriptedKeys, which lays timed key and pad presses over another input source, and
 * KeyNames, which parses presses written as a time, a colon and names joined by plus signs. The
 * clock is a captured variable that the test moves by hand, so a slow frame is just a large jump
 * between two polls.
 */
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Tests.Hosts;

/// <summary>Scripted key presses over the window's own keyboard, on a clock the test moves, and the names scripts use.</summary>
public sealed class ScriptedKeysTests
{
    private sealed class HeldSpace : IInputSource
    {
        public bool HasFocus => true;
        public int ScreenWidth => 500;
        public int ScreenHeight => 1000;
        /// <summary>
        /// Only ever sets Space and clears nothing, which is why At empties the arrays before each
        /// poll.
        /// </summary>
        public void Poll(InputSnapshot into) => into.Keys[(int)KeyCode.Space] = true;
    }

    [Fact]
    public void A_press_holds_its_chord_for_its_time_and_is_seen_even_by_one_slow_frame()
    {
        // Starting away from zero shows that press times count from the script's start and not
        // from the clock's zero.
        double now = 50;
        // The later press is listed first, so the script cannot rely on list order.
        var keys = new ScriptedKeys(new HeldSpace(),
        [
            new KeyPress(2, [KeyCode.LeftAlt, KeyCode.Return], []),
            new KeyPress(1, [KeyCode.P], [GamepadButton.Start]),
        ], () => now);
        var snap = new InputSnapshot();
        // Names come out in enum order, not chord order, which is why Return precedes LeftAlt in
        // the expected text.
        string At(double t)
        {
            now = 50 + t;
            Array.Clear(snap.Keys);
            Array.Clear(snap.PadButtons);
            keys.Poll(snap);
            var down = Enum.GetValues<KeyCode>().Where(k => k < KeyCode.Count && snap.Keys[(int)k]).Select(k => k.ToString())
                .Concat(Enum.GetValues<GamepadButton>().Where(b => b < GamepadButton.Count && snap.PadButtons[(int)b]).Select(b => "Pad" + b));
            return string.Join("+", down);
        }

        Assert.Equal("Space", At(0)); // the device's own keys pass through
        Assert.Equal("Space", At(0.99));
        Assert.Equal("P+Space+PadStart", At(1.05));
        Assert.Equal("Space", At(1.2));
        // A frame that starts after the press would have ended still sees it, once.
        Assert.Equal("Space+Return+LeftAlt", At(2.5));
        Assert.Equal("Space", At(2.6));
        Assert.Equal("Space", At(9));
    }

    [Theory]
    [InlineData("4:Enter", 4, "Return", "")]
    [InlineData("0.5:esc", 0.5, "Escape", "")]
    [InlineData("9.5:Alt+Enter", 9.5, "LeftAlt Return", "")]
    [InlineData("3:up", 3, "UpArrow", "")]
    [InlineData("3:F11", 3, "F11", "")]
    [InlineData("12:PadStart", 12, "", "Start")]
    [InlineData("12:padup+PadA", 12, "", "DpadUp A")]
    [InlineData("1:Shift+Tab", 1, "LeftShift Tab", "")]
    public void Press_names_read_as_keys_and_pad_buttons(string text, double at, string keys, string buttons)
    {
        // Names ignore case, and aliases such as Enter and Alt resolve to one particular key.
        Assert.True(KeyNames.TryParsePress(text, out var press));
        Assert.Equal(at, press.At);
        Assert.Equal(keys, string.Join(" ", press.Keys));
        Assert.Equal(buttons, string.Join(" ", press.Buttons));
    }

    /// <summary>
    /// Covers a missing time, missing names, bare numbers, the Count end marker, a dangling plus
    /// and a negative time.
    /// </summary>
    [Theory]
    [InlineData("Enter")]
    [InlineData("4")]
    [InlineData("4:")]
    [InlineData("4:5")]
    [InlineData("4:Count")]
    [InlineData("4:Pad")]
    [InlineData("4:Pad7")]
    [InlineData("4:Alt+")]
    [InlineData("x:Enter")]
    [InlineData("-1:Enter")]
    [InlineData("4:Hyperdrive")]
    public void Anything_else_is_refused(string text) => Assert.False(KeyNames.TryParsePress(text, out _));
}
