using System.Numerics;
using CheckpointRush.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// A footprint on the ground plane. Under a <see cref="Rigidbody"/> (on this object or a parent)
/// it is part of that body; without one it is a static obstacle such as a building or a wall.
/// Height is ignored: colliders touch when their footprints overlap.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.2f;
    private float _bounciness;

    /// <summary>A trigger reports overlaps and stops nothing.</summary>
    [SerializeField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Rebuild(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    [SerializeField]
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Rebuild(); } }
    }

    [SerializeField]
    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); if (Fixture is not null) Fixture.Friction = _friction; }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    [SerializeField]
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (Fixture is not null) Fixture.Restitution = _bounciness; }
    }

    /// <summary>Whether a static, solid collider blocks the navigation mesh. Turn it off for gates that open and close.</summary>
    public bool NavObstacle = true;

    /// <summary>The body this collider belongs to, or null while it is static (or inactive).</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Whether the collider is in the physics world right now.</summary>
    public bool IsLive => Fixture is not null;

    internal Fixture? Fixture;
    internal Body? OwnBody;
    internal int StaticIndex = -1;
    internal Matrix4x4 PoseKey;
    internal Vector3 BuiltScale;

    /// <summary>For a collider on a child of its body: its pose relative to the body when its shape was placed.</summary>
    internal Matrix4x4 BodyPose;
    internal int BuiltLayer;

    internal bool BlocksNavigation => NavObstacle && !_isTrigger && AttachedRigidbody is null;

    /// <summary>World-space footprint corners or circle of this collider, for navigation and debugging.</summary>
    public abstract ColliderFootprint GetFootprint();

    /// <summary>The solver shape, placed at <paramref name="offset"/> and turned by <paramref name="angle"/> within its body.</summary>
    internal abstract Shape CreateShape(AVector2 offset, float angle, Vector3 scale, float density);

    protected override void OnEnable() => PhysicsSystem.Current.AddCollider(this);

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent)
            EngineRuntime.Current.GetSystem<PhysicsSystem>()?.RemoveCollider(this);
    }

    /// <summary>Remakes the solver shape after a size change.</summary>
    protected void Rebuild()
    {
        if (Fixture is null || !EngineRuntime.HasCurrent)
            return;
        var system = EngineRuntime.Current.GetSystem<PhysicsSystem>();
        if (system is null)
            return;
        system.RemoveCollider(this);
        system.AddCollider(this);
    }

    /// <summary>Scale of the footprint: the object's world scale with its sign dropped.</summary>
    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
}
