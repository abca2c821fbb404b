using System.Numerics;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// The road's friction on a body that rests on it, as wheels on tarmac: the road does not hold
/// back motion along the way the body is being pushed (the wheels roll that way), it brakes the
/// sideways slide across that way, and it brings a body that nothing pushes to a stop. Each part
/// is a deceleration the contact can give at most (friction coefficient × gravity); it never
/// turns a slide round, only stops it.
/// </summary>
public static class GroundGrip
{
    /// <summary>Pushes weaker than this (per unit mass) count as no push: the body is coasting.</summary>
    private const float PushThreshold = 1e-3f;

    /// <summary>
    /// The velocity after one step of <paramref name="dt"/> seconds on the road.
    /// <paramref name="push"/> is the force driving the body this step (its direction is all
    /// that matters); <paramref name="rolling"/> is the most the road slows a coasting body,
    /// <paramref name="side"/> the most it slows a slide across the push, both in units/s².
    /// </summary>
    public static Vector2 Apply(Vector2 velocity, Vector2 push, float rolling, float side, float dt)
    {
        Vector2 kept = Vector2.Zero;
        float grip = rolling;
        float pushLength = push.Length();
        if (pushLength > PushThreshold)
        {
            // The part along the push rolls on; the rest slides and is gripped.
            var along = push / pushLength;
            float forward = Vector2.Dot(velocity, along);
            if (forward > 0f)
                kept = along * forward;
            grip = side;
        }
        var slide = velocity - kept;
        float speed = slide.Length();
        float loss = grip * dt;
        if (speed <= loss || speed < 1e-6f)
            return kept;
        return kept + slide * ((speed - loss) / speed);
    }
}
