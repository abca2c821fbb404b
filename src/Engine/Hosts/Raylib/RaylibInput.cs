/*
 * Fills an InputSnapshot with what raylib reports at the moment Poll is called. Two static tables
 * pair the engine's key and button codes with raylib's, and Poll walks both, then drains the queue
 * of typed characters. The codes also serve as indexes into the snapshot's Keys and PadButtons.
 * Raylib answers these calls for its open window, so the window has to exist before polling
 * starts.
 */
using System.Numerics;
using System.Text;
using CheckpointRush.Engine.Platform;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Hosts.Raylib;

/// <summary>Reads the window's keyboard, mouse (as the touch pointer) and first gamepad.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode Key, RL.KeyboardKey Raylib)[] Map = BuildMap();

    /// <summary>
    /// Face buttons are paired by position: A is the bottom one, B the right, X the left and Y the
    /// top. Raylib's Trigger1 names are the shoulder buttons.
    /// </summary>
    private static readonly (GamepadButton Button, RL.GamepadButton Raylib)[] PadMap =
    [
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
        (GamepadButton.A, RL.GamepadButton.RightFaceDown), (GamepadButton.B, RL.GamepadButton.RightFaceRight),
        (GamepadButton.X, RL.GamepadButton.RightFaceLeft), (GamepadButton.Y, RL.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (GamepadButton.Back, RL.GamepadButton.MiddleLeft), (GamepadButton.Start, RL.GamepadButton.MiddleRight),
    ];
    private readonly StringBuilder _typed = new();

    public bool HasFocus => RL.Raylib.IsWindowFocused();

    public int ScreenWidth => RL.Raylib.GetScreenWidth();

    public int ScreenHeight => RL.Raylib.GetScreenHeight();

    public void Poll(InputSnapshot into)
    {
        // Released keys are written too, as false, so a snapshot that is used again does not keep
        // a key held. A key missing from Map is left as it was.
        foreach (var (key, rl) in Map)
            into.Keys[(int)key] = RL.Raylib.IsKeyDown(rl);
        into.PointerPosition = RL.Raylib.GetMousePosition();
        into.PointerPressed = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        into.ScrollDelta = RL.Raylib.GetMouseWheelMove();
        into.GamepadConnected = RL.Raylib.IsGamepadAvailable(0);
        // Raylib's stick Y grows downwards, so it is negated: pushed fully up, it reads -1 and is
        // stored as 1.
        into.GamepadStick = into.GamepadConnected
            ? new Vector2(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX), -RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY))
            : Vector2.Zero;
        // Without a gamepad the buttons are set to false, so one held while the pad is unplugged
        // does not stay down.
        foreach (var (button, rl) in PadMap)
            into.PadButtons[(int)button] = into.GamepadConnected && RL.Raylib.IsGamepadButtonDown(0, rl);
        _typed.Clear();
        // Each call takes one code point off raylib's queue, and 0 means it is empty; several may
        // arrive within a frame. A code point above U+FFFF becomes two chars.
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            _typed.Append(char.ConvertFromUtf32(c));
        into.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    private static (KeyCode, RL.KeyboardKey)[] BuildMap()
    {
        var list = new List<(KeyCode, RL.KeyboardKey)>();
        // These loops need both enums to number their letters, digits and function keys
        // consecutively: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++)
            list.Add((KeyCode.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((KeyCode.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            list.Add((KeyCode.F1 + i, RL.KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, RL.KeyboardKey.Space), (KeyCode.Return, RL.KeyboardKey.Enter), (KeyCode.Escape, RL.KeyboardKey.Escape),
            (KeyCode.Backspace, RL.KeyboardKey.Backspace), (KeyCode.Tab, RL.KeyboardKey.Tab), (KeyCode.Delete, RL.KeyboardKey.Delete),
            (KeyCode.Insert, RL.KeyboardKey.Insert), (KeyCode.Home, RL.KeyboardKey.Home), (KeyCode.End, RL.KeyboardKey.End),
            (KeyCode.PageUp, RL.KeyboardKey.PageUp), (KeyCode.PageDown, RL.KeyboardKey.PageDown),
            (KeyCode.LeftArrow, RL.KeyboardKey.Left), (KeyCode.RightArrow, RL.KeyboardKey.Right),
            (KeyCode.UpArrow, RL.KeyboardKey.Up), (KeyCode.DownArrow, RL.KeyboardKey.Down),
            (KeyCode.LeftShift, RL.KeyboardKey.LeftShift), (KeyCode.RightShift, RL.KeyboardKey.RightShift),
            (KeyCode.LeftControl, RL.KeyboardKey.LeftControl), (KeyCode.RightControl, RL.KeyboardKey.RightControl),
            (KeyCode.LeftAlt, RL.KeyboardKey.LeftAlt), (KeyCode.RightAlt, RL.KeyboardKey.RightAlt),
            (KeyCode.Minus, RL.KeyboardKey.Minus), (KeyCode.Equals, RL.KeyboardKey.Equal), (KeyCode.Comma, RL.KeyboardKey.Comma),
            (KeyCode.Period, RL.KeyboardKey.Period), (KeyCode.Slash, RL.KeyboardKey.Slash), (KeyCode.BackQuote, RL.KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}
