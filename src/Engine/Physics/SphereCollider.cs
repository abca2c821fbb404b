/*
 * Reduces a ball to a ground-plane circle, for both the footprint and the solver's shape; one
 * shared radius rule sizes the two alike.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CheckpointRush.Engine.Physics;

/// <summary>A sphere; on the ground plane, a circle of its radius times the larger of the x and z scales.</summary>
public sealed class SphereCollider : Collider
{
    private const float MinRadius = 0.01f;
    private float _radius = 0.5f;

    [SerializeField]
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Rebuild(); } }
    }

    public override ColliderFootprint GetFootprint()
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        return ColliderFootprint.Circle(new Vector2(c.X, c.Z), ScaledRadius(AbsScale(t.LossyScale)));
    }

    /// <summary>
    /// The angle goes unused because a circle looks the same however it is turned.
    /// </summary>
    internal override Shape CreateShape(AVector2 offset, float angle, Vector3 scale, float density) =>
        new CircleShape(ScaledRadius(scale), density) { Position = offset };

    /// <summary>
    /// Height scale is ignored: radius 0.5 at scale (2, 9, 3) gives 1.5. A zero radius or scale
    /// yields 0.01, so the circle never vanishes.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => MathF.Max(MinRadius, MathF.Abs(_radius) * MathF.Max(scale.X, scale.Z));
}
