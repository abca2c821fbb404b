using System.Numerics;

namespace CheckpointRush.Game.Race;

/// <summary>Vector helpers the cars steer with.</summary>
internal static class VectorMath
{
    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> along the great arc by the
    /// fraction <paramref name="t"/> (clamped to 0..1) while its length moves linearly between
    /// the two lengths. With a zero end there is no arc to follow, so it blends straight.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        Vector3 dir;
        if (dot > 0.9999f)
        {
            dir = Vector3.Normalize(Vector3.Lerp(a, b, t));
        }
        else if (dot < -0.9999f)
        {
            // Opposite directions: any half turn will do; on the ground plane, turn about up.
            var up = MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            var side = Vector3.Normalize(Vector3.Cross(up, a));
            float angle = MathF.PI * t;
            dir = a * MathF.Cos(angle) + side * MathF.Sin(angle);
        }
        else
        {
            float angle = MathF.Acos(dot) * t;
            var ortho = Vector3.Normalize(b - a * dot);
            dir = a * MathF.Cos(angle) + ortho * MathF.Sin(angle);
        }
        return dir * (la + (lb - la) * t);
    }

    /// <summary>The vector scaled to <paramref name="length"/>; zero when it is 1e-5 long or less.</summary>
    public static Vector3 WithLength(Vector3 v, float length)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l * length : Vector3.Zero;
    }
}
