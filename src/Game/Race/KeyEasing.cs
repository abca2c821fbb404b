using System.Numerics;

namespace CheckpointRush.Game.Race;

/// <summary>
/// Turns the eight directions of held keys into a steering direction that swings towards the
/// keys at a fixed turn rate, so a short tap of a side key bends the way a little rather than
/// snapping it round by 45° or 90°. From rest, on a reversal (a brake) and on letting go it
/// follows the keys at once. Works from the frame time alone.
/// </summary>
public sealed class KeyEasing
{
    /// <summary>Degrees per second the direction turns towards the held keys.</summary>
    public float TurnRate { get; set; } = 360f;

    /// <summary>Keys this far round from the current direction, or farther, act at once: a reversal brakes.</summary>
    public float SnapAngle { get; set; } = 135f;

    public Vector2 Direction { get; private set; }

    /// <summary>The direction after <paramref name="dt"/> seconds with <paramref name="keys"/> held (unit length or zero).</summary>
    public Vector2 Step(Vector2 keys, float dt)
    {
        if (keys == Vector2.Zero || Direction == Vector2.Zero)
            return Direction = keys;
        float from = MathF.Atan2(Direction.Y, Direction.X);
        float to = MathF.Atan2(keys.Y, keys.X);
        float gap = MathF.IEEERemainder(to - from, MathF.Tau);
        float step = TurnRate * MathF.PI / 180f * MathF.Max(0f, dt);
        if (MathF.Abs(gap) >= SnapAngle * MathF.PI / 180f || MathF.Abs(gap) <= step)
            return Direction = keys;
        float angle = from + MathF.CopySign(step, gap);
        return Direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
