using System.Numerics;

namespace CheckpointRush.Game.Sdk;

/// <summary>Signed angles in the ground plane; offered, not used by the game.</summary>
public static class VectorUtils
{
    private const float RadToDeg = 57.29578f;

    /// <summary>+1 when b lies clockwise of a seen from above (the sign of the vertical part of a × b), else −1.</summary>
    public static int GetOrientation(Vector3 a, Vector3 b) => a.Z * b.X - a.X * b.Z >= 0 ? 1 : -1;

    public static int GetOrientation(Vector2 a, Vector2 b) => a.Y * b.X - a.X * b.Y >= 0 ? 1 : -1;

    /// <summary>The angle from a to b in degrees, signed by <see cref="GetOrientation(Vector3, Vector3)"/>.</summary>
    public static float RealAngle(Vector3 a, Vector3 b)
    {
        double lengths = (double)a.Length() * b.Length();
        float angle = lengths < 1e-15 ? 0 : (float)Math.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1, 1)) * RadToDeg;
        return angle * GetOrientation(a, b);
    }
}
