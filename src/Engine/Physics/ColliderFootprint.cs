using System.Numerics;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// A collider's outline on the ground plane in world x,z: an oriented rectangle (centre, half
/// extents, the unit axes of its local x and z) or a circle (centre and radius).
/// </summary>
public readonly record struct ColliderFootprint(Vector2 Center, Vector2 HalfExtents, Vector2 AxisX, Vector2 AxisZ, float Radius, bool IsCircle)
{
    public static ColliderFootprint Box(Vector2 center, Vector2 halfExtents, float yaw)
    {
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        return new ColliderFootprint(center, halfExtents, new Vector2(c, -s), new Vector2(s, c), 0f, false);
    }

    public static ColliderFootprint Circle(Vector2 center, float radius) =>
        new(center, new Vector2(radius, radius), Vector2.UnitX, Vector2.UnitY, radius, true);

    /// <summary>Distance from a point to the outline; 0 inside.</summary>
    public float DistanceTo(Vector2 p)
    {
        var d = p - Center;
        if (IsCircle)
            return MathF.Max(0f, d.Length() - Radius);
        float lx = MathF.Abs(Vector2.Dot(d, AxisX)) - HalfExtents.X;
        float lz = MathF.Abs(Vector2.Dot(d, AxisZ)) - HalfExtents.Y;
        float ox = MathF.Max(lx, 0f), oz = MathF.Max(lz, 0f);
        return MathF.Sqrt(ox * ox + oz * oz);
    }

    /// <summary>Axis-aligned bounds: minimum and maximum corner in x,z.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (IsCircle)
            return (Center - new Vector2(Radius), Center + new Vector2(Radius));
        var ext = new Vector2(
            MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisZ.X) * HalfExtents.Y,
            MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisZ.Y) * HalfExtents.Y);
        return (Center - ext, Center + ext);
    }
}
