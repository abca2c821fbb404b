/*
 * Turns one box size into a ground-plane rectangle for two users, a world-space footprint for
 * navigation and a polygon for the physics solver, with both taking their half extents from the
 * same helper.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector3 = System.Numerics.Vector3;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace CheckpointRush.Engine.Physics;

/// <summary>A box; only its x and z sizes (times the object's scale) make the footprint.</summary>
public sealed class BoxCollider : Collider
{
    private const float MinHalf = 0.01f;
    private Vector3 _size = Vector3.One;

    [SerializeField]
    public Vector3 Size
    {
        get => _size;
        // Skips equal values because a rebuild removes a live collider from the physics world and
        // adds it again.
        set { if (_size != value) { _size = value; Rebuild(); } }
    }

    public override ColliderFootprint GetFootprint()
    {
        var t = Transform;
        var s = AbsScale(t.LossyScale);
        var c = t.TransformPoint(Center);
        return ColliderFootprint.Box(new Vector2(c.X, c.Z), HalfExtents(s), Planar.Yaw(t.Rotation));
    }

    internal override Shape CreateShape(AVector2 offset, float angle, Vector3 scale, float density)
    {
        var half = HalfExtents(scale);
        var vertices = PolygonTools.CreateRectangle(half.X, half.Y, offset, angle);
        return new PolygonShape(vertices, density);
    }

    /// <summary>
    /// The floor keeps a flat box from becoming a degenerate polygon: size 0 gives 0.01, size 3 at
    /// scale 2 gives 3. Scale must come in non-negative, or the floor replaces the real extent.
    /// </summary>
    private Vector2 HalfExtents(Vector3 scale) =>
        new(MathF.Max(MinHalf, MathF.Abs(_size.X) * scale.X * 0.5f), MathF.Max(MinHalf, MathF.Abs(_size.Z) * scale.Z * 0.5f));
}
