using System.Numerics;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Hosts;

/// <summary>Input that tests set by hand; the next frame sees it.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot _state = new();

    public bool HasFocus { get; set; } = true;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public Vector2 PointerPosition
    {
        get => _state.PointerPosition;
        set => _state.PointerPosition = value;
    }

    public bool PointerPressed
    {
        get => _state.PointerPressed;
        set => _state.PointerPressed = value;
    }

    public Vector2 GamepadStick
    {
        get => _state.GamepadStick;
        set
        {
            _state.GamepadStick = value;
            _state.GamepadConnected = true;
        }
    }

    public void SetKey(KeyCode key, bool down) => _state.Keys[(int)key] = down;

    /// <summary>Holds or lets go of a gamepad button; the pad then counts as connected.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        _state.PadButtons[(int)button] = down;
        _state.GamepadConnected = true;
    }

    public void Type(string text) => _state.TypedText += text;

    public void Scroll(float delta) => _state.ScrollDelta += delta;

    public void Poll(InputSnapshot into)
    {
        into.CopyFrom(_state);
        // Typed text and scrolling are events: each is seen by one frame only.
        _state.TypedText = "";
        _state.ScrollDelta = 0;
    }
}
