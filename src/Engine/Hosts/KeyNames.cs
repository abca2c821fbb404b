using System.Globalization;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// Key and gamepad button names for scripts: "SECONDS:NAME" presses with chords joined by '+'
/// ("4:Enter", "9.5:Alt+Enter", "12:PadStart"). Names are the <see cref="KeyCode"/> names in any
/// case, the short forms Enter, Esc, Up, Down, Left, Right, Alt, Shift, Ctrl, and "Pad" + a
/// <see cref="GamepadButton"/> name (PadA, PadStart, with PadUp … PadRight for the d-pad).
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape,
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Alt"] = KeyCode.LeftAlt, ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl,
    };

    private static readonly Dictionary<string, GamepadButton> PadAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = GamepadButton.DpadUp, ["Down"] = GamepadButton.DpadDown, ["Left"] = GamepadButton.DpadLeft, ["Right"] = GamepadButton.DpadRight,
    };

    /// <summary>"SECONDS:NAME[+NAME…]" as a tap of those keys and buttons together; false for anything else.</summary>
    public static bool TryParsePress(string text, out KeyPress press)
    {
        press = null!;
        int colon = text.IndexOf(':');
        if (colon <= 0
            || !double.TryParse(text[..colon], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var at)
            || at >= 86400)
            return false;
        var keys = new List<KeyCode>();
        var buttons = new List<GamepadButton>();
        foreach (var name in text[(colon + 1)..].Split('+'))
        {
            if (TryKey(name, out var key))
                keys.Add(key);
            else if (TryButton(name, out var button))
                buttons.Add(button);
            else
                return false;
        }
        press = new KeyPress(at, keys, buttons);
        return true;
    }

    public static bool TryKey(string name, out KeyCode key)
    {
        if (KeyAliases.TryGetValue(name, out key))
            return true;
        // Enum parsing takes numbers too; a name must be a name.
        return name.Length > 0 && !char.IsAsciiDigit(name[0]) && name[0] != '-'
            && Enum.TryParse(name, ignoreCase: true, out key) && key is not (KeyCode.None or KeyCode.Count);
    }

    public static bool TryButton(string name, out GamepadButton button)
    {
        button = default;
        if (name.Length <= 3 || !name.StartsWith("Pad", StringComparison.OrdinalIgnoreCase))
            return false;
        var rest = name[3..];
        if (PadAliases.TryGetValue(rest, out button))
            return true;
        return !char.IsAsciiDigit(rest[0]) && rest[0] != '-'
            && Enum.TryParse(rest, ignoreCase: true, out button) && button != GamepadButton.Count;
    }
}
