using System.Numerics;

namespace CheckpointRush.Engine.Platform;

/// <summary>
/// Keys, the pointer (also as one touch), the gamepad stick and the back key, as they stand
/// this frame. Edges (down, up) are found by comparing with the previous frame.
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

    /// <summary>The platform back key; Escape on the desktop.</summary>
    public static bool BackKeyDown => GetKeyDown(KeyCode.Escape);

    internal static void BeginFrame(IInputSource source)
    {
        Previous.CopyFrom(Current);
        source.Poll(Current);
        if (!_hasPrevious)
        {
            Previous.CopyFrom(Current);
            Array.Clear(Previous.Keys);
            Previous.PointerPressed = false;
            _hasPrevious = true;
        }
    }

    internal static void Reset()
    {
        Array.Clear(Current.Keys);
        Array.Clear(Previous.Keys);
        Current.PointerPressed = Previous.PointerPressed = false;
        _hasPrevious = false;
    }
}
