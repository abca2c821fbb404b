using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// The ground-plane mapping between world space and the 2D solver: world (x, z) is solver
/// (x, y). A positive world yaw turns +Z towards +X, which is clockwise seen from above, so the
/// solver angle is the negated yaw.
/// </summary>
internal static class Planar
{
    public static AVector2 ToSolver(Vector3 world) => new(world.X, world.Z);

    public static Vector3 ToWorld(AVector2 v, float y = 0f) => new(v.X, y, v.Y);

    /// <summary>Yaw in radians of a rotation: the heading of its forward axis on the ground.</summary>
    public static float Yaw(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if (f.X * f.X + f.Z * f.Z < 1e-12f)
        {
            // Looking straight up or down: the heading is carried by the up axis instead.
            var u = Vector3.Transform(Vector3.UnitY, rotation);
            return MathF.Atan2(-u.X * MathF.Sign(f.Y), -u.Z * MathF.Sign(f.Y));
        }
        return MathF.Atan2(f.X, f.Z);
    }

    public static float SolverAngle(float yaw) => -yaw;

    public static float YawFromSolver(float angle) => -angle;

    /// <summary>Replaces the heading of a rotation, keeping its tilt and roll.</summary>
    public static Quaternion WithYaw(Quaternion rotation, float yaw)
    {
        float old = Yaw(rotation);
        if (MathF.Abs(old - yaw) < 1e-7f)
            return rotation;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw - old) * rotation;
    }

    /// <summary>Rotates a ground-plane offset by a yaw.</summary>
    public static Vector2 RotateByYaw(Vector2 xz, float yaw)
    {
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        // Yaw maps +Z (0,1) to (sin, cos) and +X (1,0) to (cos, -sin).
        return new Vector2(xz.X * c + xz.Y * s, -xz.X * s + xz.Y * c);
    }
}
