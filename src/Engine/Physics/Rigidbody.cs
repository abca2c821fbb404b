using System.Numerics;
using CheckpointRush.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// A body that moves in the ground plane under forces and contacts. Its object's transform
/// follows the body after every physics step (height, tilt and roll are kept); writing the
/// transform from game code moves the body there at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    // Stands in for infinite mass: a kinematic body is solved as a very heavy one and put back on its path.
    internal const float KinematicMass = 1e6f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private Vector3 _velocity;
    private float _yawRate;
    private float _rollingGrip;
    private float _sideGrip;
    private Vector2 _push;

    internal Body? Body;
    internal readonly List<Collider> Colliders = new();
    internal int ListIndex = -1;
    internal bool Leaving;
    internal Matrix4x4 PoseKey;
    private Vector3? _moveTarget;
    private Quaternion? _rotateTarget;
    private AVector2 _stepStart;
    private float _stepStartAngle;
    private bool _interpolate;
    private AVector2 _prevPos, _currPos;
    private float _prevAngle, _currAngle;
    private bool _hasSteps;
    private Matrix4x4 _interpKey;

    [SerializeField]
    public float Mass
    {
        get => _mass;
        set { _mass = Math.Max(1e-4f, value); ApplyMass(); }
    }

    /// <summary>Linear damping: each step the velocity is scaled by 1 − dt · drag (never below 0).</summary>
    [SerializeField]
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); if (Body is not null && !_isKinematic) Body.LinearDamping = _drag; }
    }

    /// <summary>
    /// The road's braking of this body when nothing pushes it, in units/s² (0: the body does
    /// not rest on the road, e.g. a boat). See <see cref="GroundGrip"/>.
    /// </summary>
    [SerializeField]
    public float RollingGrip
    {
        get => _rollingGrip;
        set => _rollingGrip = Math.Max(0f, value);
    }

    /// <summary>The road's braking of a slide across the way the body is pushed, in units/s².</summary>
    [SerializeField]
    public float SideGrip
    {
        get => _sideGrip;
        set => _sideGrip = Math.Max(0f, value);
    }

    [SerializeField]
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); if (Body is not null && !_isKinematic) Body.AngularDamping = _angularDrag; }
    }

    /// <summary>A kinematic body ignores forces and contacts and goes where its transform (or <see cref="MovePosition"/>) puts it; it still pushes dynamic bodies and fires triggers.</summary>
    [SerializeField]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            ConfigureBody();
            foreach (var c in Colliders)
                c.Fixture?.Refilter();
        }
    }

    [SerializeField]
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is null) return;
            Body.FixedRotation = FreezesRotation;
            ApplyMass(); // the solver recomputes mass from the shapes when rotation is locked or freed
        }
    }

    /// <summary>Sweeps against other moving bodies too (static ones are always swept). For fast, small bodies.</summary>
    [SerializeField]
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body is not null) Body.IsBullet = value; }
    }

    /// <summary>
    /// Draws the body between its last two physics steps, so it moves smoothly every frame even
    /// though the solver steps at its own rate. The transform then trails the body by up to one
    /// step; <see cref="Position"/> is always the body's own.
    /// </summary>
    [SerializeField]
    public bool Interpolate
    {
        get => _interpolate;
        set { _interpolate = value; _hasSteps = false; }
    }

    /// <summary>Velocity in the ground plane (y is always 0).</summary>
    public Vector3 Velocity
    {
        get
        {
            if (Body is null) return _velocity;
            if (_isKinematic) return _velocity;
            var v = Body.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }
        set
        {
            _velocity = new Vector3(value.X, 0f, value.Z);
            if (Body is not null && !_isKinematic)
                Body.LinearVelocity = new AVector2(value.X, value.Z);
        }
    }

    /// <summary>Turn rate in radians per second; only y is used (positive turns forward towards +X).</summary>
    public Vector3 AngularVelocity
    {
        get => new(0f, Body is null || _isKinematic ? _yawRate : Planar.YawFromSolver(Body.AngularVelocity), 0f);
        set
        {
            _yawRate = value.Y;
            if (Body is not null && !_isKinematic && !FreezesRotation)
                Body.AngularVelocity = Planar.SolverAngle(value.Y);
        }
    }

    /// <summary>The body's position (the transform's height).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Planar.ToWorld(Body.Position, Transform.Position.Y);

    public bool IsLive => Body is not null;

    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var body = LiveBody();
        if (body is null || _isKinematic)
            return;
        var f = new AVector2(force.X, force.Z);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
            _push += new Vector2(force.X, force.Z);
        switch (mode)
        {
            case ForceMode.Force:
                body.ApplyForce(f);
                break;
            case ForceMode.Acceleration:
                body.ApplyForce(f * _mass);
                break;
            case ForceMode.Impulse:
                body.ApplyLinearImpulse(f);
                break;
            case ForceMode.VelocityChange:
                body.LinearVelocity += f;
                break;
        }
    }

    /// <summary>Torque about the vertical axis (only y is used).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var body = LiveBody();
        if (body is null || _isKinematic || FreezesRotation)
            return;
        float t = Planar.SolverAngle(torque.Y);
        switch (mode)
        {
            case ForceMode.Force: body.ApplyTorque(t); break;
            case ForceMode.Acceleration: body.ApplyTorque(t * body.Inertia); break;
            case ForceMode.Impulse: body.ApplyAngularImpulse(t); break;
            case ForceMode.VelocityChange: body.AngularVelocity += t; break;
        }
    }

    /// <summary>Moves a kinematic body to this point over the next step, sweeping what it meets; a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic) _moveTarget = position;
        else Transform.Position = position;
    }

    /// <summary>Turns a kinematic body to this rotation over the next step; a dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic) _rotateTarget = rotation;
        else Transform.Rotation = rotation;
    }

    private bool FreezesRotation => (_constraints & RigidbodyConstraints.FreezeRotation) != 0 || _isKinematic;

    protected override void OnEnable() => PhysicsSystem.Current.AddRigidbody(this);

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent)
            EngineRuntime.Current.GetSystem<PhysicsSystem>()?.RemoveRigidbody(this);
    }

    private Body? LiveBody()
    {
        if (Body is null && !IsDestroyed && GameObject.ActiveInHierarchy && !Leaving && EngineRuntime.HasCurrent)
            PhysicsSystem.Current.EnsureBody(this);
        return Body;
    }

    // ---- driven by the physics system ----

    internal void CreateBody(World world)
    {
        var t = Transform;
        float yaw = Planar.Yaw(t.Rotation);
        Body = world.CreateBody(Planar.ToSolver(t.Position), Planar.SolverAngle(yaw), BodyType.Dynamic);
        Body.Tag = this;
        // Sleeping bodies miss contacts with colliders that appear next to them; there are few bodies, keep them awake.
        Body.SleepingAllowed = false;
        Body.IsBullet = _continuous;
        ConfigureBody();
        if (!_isKinematic)
        {
            Body.LinearVelocity = new AVector2(_velocity.X, _velocity.Z);
            if (!FreezesRotation)
                Body.AngularVelocity = Planar.SolverAngle(_yawRate);
        }
        PoseKey = t.LocalToWorldMatrix;
    }

    private void ConfigureBody()
    {
        var body = Body!;
        body.FixedRotation = FreezesRotation;
        body.LinearDamping = _isKinematic ? 0f : _drag;
        body.AngularDamping = _isKinematic ? 0f : _angularDrag;
        if (_isKinematic)
        {
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
        }
        ApplyMass();
    }

    /// <summary>Sets the solver's mass to ours, keeping the shape's distribution of inertia.</summary>
    internal void ApplyMass()
    {
        var body = Body;
        if (body is null)
            return;
        body.ResetMassData();
        float natural = body.Mass;
        float inertia = body.Inertia;
        float mass = _isKinematic ? KinematicMass : _mass;
        body.Mass = mass;
        if (!body.FixedRotation)
            body.Inertia = natural > 1e-9f && inertia > 1e-9f ? inertia * mass / natural : mass * 0.1f;
    }

    internal void DestroyBody(World world)
    {
        if (Body is null)
            return;
        if (!_isKinematic)
        {
            var v = Body.LinearVelocity;
            _velocity = new Vector3(v.X, 0f, v.Y);
        }
        world.Remove(Body);
        Body = null;
    }

    /// <summary>Before a step: follow transform writes, aim kinematic bodies, hold frozen axes.</summary>
    internal void PreStep(float dt)
    {
        var body = Body!;
        var t = Transform;
        var pose = t.LocalToWorldMatrix;
        if (pose != PoseKey && !(_interpolate && _hasSteps && pose == _interpKey))
        {
            _hasSteps = false; // moved by the game: no blending across the jump
            body.SetTransform(Planar.ToSolver(t.Position), Planar.SolverAngle(Planar.Yaw(t.Rotation)));
            PoseKey = pose;
        }
        if (_isKinematic)
        {
            var v = AVector2.Zero;
            float w = 0f;
            if (_moveTarget is { } target)
                v = (Planar.ToSolver(target) - body.Position) * (1f / dt);
            if (_rotateTarget is { } rot)
                w = Mathematics.Mathf.DeltaAngle(Planar.Yaw(t.Rotation) * Mathematics.Mathf.Rad2Deg,
                    Planar.Yaw(rot) * Mathematics.Mathf.Rad2Deg) * Mathematics.Mathf.Deg2Rad / dt;
            body.LinearVelocity = v;
            body.AngularVelocity = Planar.SolverAngle(w);
            _velocity = new Vector3(v.X, 0f, v.Y);
            _yawRate = w;
        }
        else if ((_constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            var v = body.LinearVelocity;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Y = 0f;
            body.LinearVelocity = v;
        }
        if (!_isKinematic && (_rollingGrip > 0f || _sideGrip > 0f))
        {
            var v = body.LinearVelocity;
            var gripped = GroundGrip.Apply(new Vector2(v.X, v.Y), _push, _rollingGrip, _sideGrip, dt);
            body.LinearVelocity = new AVector2(gripped.X, gripped.Y);
        }
        _push = Vector2.Zero;
        _stepStart = body.Position;
        _stepStartAngle = body.Rotation;
    }

    /// <summary>After a step: put kinematic bodies back on their path and copy the pose to the transform.</summary>
    internal void PostStep()
    {
        var body = Body!;
        var t = Transform;
        if (_isKinematic)
        {
            // Whatever the solver did to it, a kinematic body ends where it was sent.
            var end = _moveTarget is { } target ? Planar.ToSolver(target) : _stepStart;
            float angle = _rotateTarget is { } rot ? Planar.SolverAngle(Planar.Yaw(rot)) : _stepStartAngle;
            body.SetTransform(end, angle);
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
            _moveTarget = null;
            _rotateTarget = null;
        }
        else if ((_constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            var p = body.Position;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) p.X = _stepStart.X;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) p.Y = _stepStart.Y;
            body.SetTransform(p, body.Rotation);
        }

        if (_interpolate)
        {
            _prevPos = _hasSteps ? _currPos : _stepStart;
            _prevAngle = _hasSteps ? _currAngle : _stepStartAngle;
            _currPos = body.Position;
            _currAngle = body.Rotation;
            _hasSteps = true;
        }

        var pos = body.Position;
        var world = t.Position;
        if (world.X != pos.X || world.Z != pos.Y)
            t.Position = new Vector3(pos.X, world.Y, pos.Y);
        if (!FreezesRotation || _isKinematic)
        {
            var rot = t.Rotation;
            var turned = Planar.WithYaw(rot, Planar.YawFromSolver(body.Rotation));
            if (turned != rot)
                t.Rotation = turned;
        }
        PoseKey = t.LocalToWorldMatrix;
    }

    /// <summary>Puts the transform at <paramref name="alpha"/> (0..1) of the way from the previous step's pose to the last one.</summary>
    internal void ApplyInterpolation(float alpha)
    {
        if (!_interpolate || !_hasSteps || Body is null)
            return;
        var t = Transform;
        var p = _prevPos + (_currPos - _prevPos) * alpha;
        var world = t.Position;
        t.Position = new Vector3(p.X, world.Y, p.Y);
        if (!FreezesRotation || _isKinematic)
        {
            float from = Planar.YawFromSolver(_prevAngle), to = Planar.YawFromSolver(_currAngle);
            float turn = MathF.IEEERemainder(to - from, MathF.Tau);
            t.Rotation = Planar.WithYaw(t.Rotation, from + turn * alpha);
        }
        _interpKey = t.LocalToWorldMatrix;
    }
}
