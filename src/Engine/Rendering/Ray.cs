using System.Numerics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray crosses the horizontal plane at <paramref name="height"/>, if it does (ahead of the origin).</summary>
    public bool IntersectsGround(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-8f)
            return false;
        float t = (height - Origin.Y) / Direction.Y;
        if (t < 0f)
            return false;
        point = GetPoint(t);
        return true;
    }
}
