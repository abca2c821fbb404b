using System.Globalization;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Desktop;

/// <summary>
/// Scripted key presses from the command line: "--key 4:Enter" taps Enter 4 s after the first
/// frame, "--key 9.5:Alt+Enter" a chord, "--key 12:PadStart" a gamepad button. Names are the
/// key names (A–Z, Alpha0–Alpha9, F1–F12, Space, Return, Escape, UpArrow…, any case) with the
/// short forms Enter, Esc, Up, Down, Left, Right, Alt, Shift, Ctrl, and Pad + a gamepad
/// button (PadA, PadB, PadX, PadY, PadStart, PadBack, PadUp, PadDown, PadLeft, PadRight,
/// PadLeftShoulder, PadRightShoulder).
/// </summary>
internal static class KeyArgs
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

    public static bool TryAdd(DesktopOptions window, IEnumerable<string> presses, out string error)
    {
        foreach (var text in presses)
        {
            if (!TryParse(text, out var press))
            {
                error = $"--key expects SECONDS:NAME, e.g. 4:Enter, 9.5:Alt+Enter or 12:PadStart, not '{text}'.";
                return false;
            }
            window.KeyPresses.Add(press);
        }
        error = "";
        return true;
    }

    public static bool TryParse(string text, out KeyPress press)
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

    private static bool TryKey(string name, out KeyCode key)
    {
        if (KeyAliases.TryGetValue(name, out key))
            return true;
        return Enum.TryParse(name, ignoreCase: true, out key) && key is not (KeyCode.None or KeyCode.Count) && !int.TryParse(name, out _);
    }

    private static bool TryButton(string name, out GamepadButton button)
    {
        button = default;
        if (!name.StartsWith("Pad", StringComparison.OrdinalIgnoreCase) || name.Length == 3)
            return false;
        var rest = name[3..];
        if (PadAliases.TryGetValue(rest, out button))
            return true;
        return Enum.TryParse(rest, ignoreCase: true, out button) && button != GamepadButton.Count && !int.TryParse(rest, out _);
    }
}
