using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Physics;

/// <summary>What a ray met first: the collider, the point (at the ray's height), the surface normal and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
