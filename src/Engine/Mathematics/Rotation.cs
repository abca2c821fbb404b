using System.Numerics;

namespace CheckpointRush.Engine.Mathematics;

/// <summary>
/// Euler angles in degrees, applied Z first, then X, then Y (roll, pitch, yaw). With +Y up and
/// +Z forward a positive yaw turns forward towards +X, a positive pitch tips the nose down.
/// </summary>
public static class Rotation
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float h = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        // atan2 keeps pitch exact near the poles, where asin of f.Y loses most of its digits.
        float pitch = MathF.Atan2(-f.Y, h);
        float yaw;
        if (h > 1e-6f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
        }
        else
        {
            // Looking straight up or down: roll and yaw share an axis, so fold it all into yaw.
            var r = Vector3.Transform(Vector3.UnitX, q);
            yaw = MathF.Atan2(-r.Z, r.X);
        }
        // Roll is what is left once yaw and pitch are undone; near a pole it soaks up the yaw's rounding.
        var rest = Quaternion.Inverse(Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f)) * q;
        float roll = 2f * MathF.Atan2(rest.Z, rest.W);
        return new Vector3(Positive(pitch * Mathf.Rad2Deg), Positive(yaw * Mathf.Rad2Deg), Positive(roll * Mathf.Rad2Deg));
    }

    /// <summary>A rotation whose forward (+Z) looks along <paramref name="forward"/> with +Y kept up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.UnitX; // forward parallel to up: any right vector will do
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated axes; System.Numerics stores them as rows.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    private static float Positive(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }
}
