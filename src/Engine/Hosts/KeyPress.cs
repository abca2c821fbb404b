using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// A scripted press of keys and gamepad buttons for window tests: all of them held together
/// (a chord such as Alt+Enter) from <see cref="At"/> seconds after the first frame for
/// <see cref="Duration"/> seconds, then let go. Each press is seen by at least one frame.
/// </summary>
public sealed record KeyPress(double At, IReadOnlyList<KeyCode> Keys, IReadOnlyList<GamepadButton> Buttons, double Duration = KeyPress.TapSeconds)
{
    /// <summary>A tap: short enough that a held key's repeat never starts.</summary>
    public const double TapSeconds = 0.1;

    public double End => At + Duration;
}
