using System.Numerics;

namespace CheckpointRush.Engine.Hosts;

/// <summary>
/// A scripted press of the window's pointer for window tests: held from <see cref="At"/> seconds
/// after the first frame for <see cref="Duration"/> seconds while it moves from
/// <see cref="From"/> to <see cref="To"/>, then released. Positions are fractions of the window
/// (0,0 top-left), so a script works at any window size.
/// </summary>
public readonly record struct PointerGesture(double At, double Duration, Vector2 From, Vector2 To)
{
    /// <summary>A tap: a tenth of a second on one spot.</summary>
    public static PointerGesture Tap(double at, Vector2 where) => new(at, 0.1, where, where);

    public double End => At + Duration;
}
