using System.Numerics;

namespace CheckpointRush.Engine.Platform;

/// <summary>
/// Keys, the pointer (also as one touch), the gamepad's stick and buttons and the back key, as
/// they stand this frame. Edges (down, up) are found by comparing with the previous frame.
/// </summary>
public static class Input
{
    private static readonly InputSnapshot Current = new();
    private static readonly InputSnapshot Previous = new();
    private static bool _hasPrevious;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 PointerPosition => Current.PointerPosition;

    public static Vector2 PointerDelta => _hasPrevious ? Current.PointerPosition - Previous.PointerPosition : Vector2.Zero;

    public static bool PointerHeld => Current.PointerPressed;

    public static bool PointerDown => Current.PointerPressed && !Previous.PointerPressed;

    public static bool PointerUp => !Current.PointerPressed && Previous.PointerPressed;

    public static float ScrollDelta => Current.ScrollDelta;

    public static Vector2 GamepadStick => Current.GamepadStick;

    public static bool GamepadConnected => Current.GamepadConnected;

    public static string TypedText => Current.TypedText;

    /// <summary>One finger while the pointer is pressed or was released this frame.</summary>
    public static int TouchCount => Current.PointerPressed || PointerUp ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), "Only one touch exists, and only while the pointer is down.");
        var phase = PointerDown ? TouchPhase.Began
            : PointerUp ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        // A touch starts where the finger lands: the pointer's jump from where it last was is not movement.
        return new Touch(0, Current.PointerPosition, phase == TouchPhase.Began ? Vector2.Zero : PointerDelta, phase);
    }

    public static bool GetKey(KeyCode key) => Current.Keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => Current.Keys[(int)key] && !Previous.Keys[(int)key];

    public static bool GetKeyUp(KeyCode key) => !Current.Keys[(int)key] && Previous.Keys[(int)key];

    public static bool GetGamepadButton(GamepadButton button) => Current.PadButtons[(int)button];

    public static bool GetGamepadButtonDown(GamepadButton button) => Current.PadButtons[(int)button] && !Previous.PadButtons[(int)button];

    public static bool GetGamepadButtonUp(GamepadButton button) => !Current.PadButtons[(int)button] && Previous.PadButtons[(int)button];

    /// <summary>Some key went down this frame.</summary>
    public static bool AnyKeyDown { get; private set; }

    /// <summary>Some gamepad button went down this frame.</summary>
    public static bool AnyGamepadButtonDown { get; private set; }

    /// <summary>The platform back key: Escape on the desktop, or the gamepad's B.</summary>
    public static bool BackKeyDown => GetKeyDown(KeyCode.Escape) || GetGamepadButtonDown(GamepadButton.B);

    /// <summary>Either Alt key is held (for window chords such as Alt+Enter).</summary>
    public static bool AltHeld => GetKey(KeyCode.LeftAlt) || GetKey(KeyCode.RightAlt);

    internal static void BeginFrame(IInputSource source)
    {
        Previous.CopyFrom(Current);
        source.Poll(Current);
        if (!_hasPrevious)
        {
            Previous.CopyFrom(Current);
            Array.Clear(Previous.Keys);
            Array.Clear(Previous.PadButtons);
            Previous.PointerPressed = false;
            _hasPrevious = true;
        }
        AnyKeyDown = AnyEdge(Current.Keys, Previous.Keys);
        AnyGamepadButtonDown = AnyEdge(Current.PadButtons, Previous.PadButtons);
    }

    private static bool AnyEdge(bool[] now, bool[] before)
    {
        for (int i = 0; i < now.Length; i++)
            if (now[i] && !before[i])
                return true;
        return false;
    }

    internal static void Reset()
    {
        Array.Clear(Current.Keys);
        Array.Clear(Previous.Keys);
        Array.Clear(Current.PadButtons);
        Array.Clear(Previous.PadButtons);
        AnyKeyDown = AnyGamepadButtonDown = false;
        Current.PointerPressed = Previous.PointerPressed = false;
        _hasPrevious = false;
    }
}
