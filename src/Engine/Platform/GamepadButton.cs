namespace CheckpointRush.Engine.Platform;

/// <summary>Buttons of the first gamepad, named by where they sit (A is the bottom face button).</summary>
public enum GamepadButton
{
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    Count,
}
