using System.Numerics;

namespace CheckpointRush.Engine.Platform;

/// <summary>The raw state of the input devices at the start of a frame.</summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];

    /// <summary>Buttons of the first gamepad, by <see cref="GamepadButton"/>.</summary>
    public readonly bool[] PadButtons = new bool[(int)GamepadButton.Count];

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition;

    public bool PointerPressed;

    public float ScrollDelta;

    /// <summary>Left stick of the first gamepad, each axis -1..1, +Y up.</summary>
    public Vector2 GamepadStick;

    public bool GamepadConnected;

    /// <summary>Text typed since the last frame (for input fields).</summary>
    public string TypedText = "";

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
        PointerPosition = other.PointerPosition;
        PointerPressed = other.PointerPressed;
        ScrollDelta = other.ScrollDelta;
        GamepadStick = other.GamepadStick;
        GamepadConnected = other.GamepadConnected;
        TypedText = other.TypedText;
    }
}
