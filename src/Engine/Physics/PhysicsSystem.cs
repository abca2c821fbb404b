using System.Numerics;
using CheckpointRush.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// The physics world of one runtime: bodies and colliders register here, and every fixed step
/// it syncs transforms into bodies, steps the solver, copies poses back and raises the
/// trigger and collision hooks.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly ContactEvents _events;
    private int _matrixVersionSeen;

    private PhysicsSystem()
    {
        World = new World(AVector2.Zero);
        _events = new ContactEvents(this);
        World.ContactManager.ContactFilter = ShouldCollide;
        World.ContactManager.BeginContact = _events.OnBegin;
        World.ContactManager.EndContact = _events.OnEnd;
    }

    /// <summary>Gives a runtime its physics world (hosts do, when they start).</summary>
    public static PhysicsSystem Register(EngineRuntime runtime) => runtime.AddSystem(new PhysicsSystem());

    /// <summary>The running runtime's physics system.</summary>
    public static PhysicsSystem Current => EngineRuntime.Current.RequireSystem<PhysicsSystem>();

    public override int Order => 0;

    internal World World { get; }

    internal LayerMatrix Layers { get; } = new();

    /// <summary>Bumped whenever a static obstacle appears, moves or goes away; navigation rebakes on a change.</summary>
    public int ObstacleVersion { get; private set; }

    /// <summary>Static colliders (no body of their own), active ones only.</summary>
    public IReadOnlyList<Collider> StaticColliders => _statics;

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    internal bool InStep { get; private set; }

    public override void FixedStep(float dt)
    {
        if (dt <= 0f)
            return;
        if (_matrixVersionSeen != Layers.Version)
        {
            _matrixVersionSeen = Layers.Version;
            RefilterAll();
        }
        for (int i = 0; i < _bodies.Count; i++)
            SyncBodyColliders(_bodies[i]);
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].PreStep(dt);
        for (int i = 0; i < _statics.Count; i++)
            SyncStatic(_statics[i]);

        InStep = true;
        try
        {
            World.Step(dt);
        }
        finally
        {
            InStep = false;
        }
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].PostStep();
        _events.Dispatch();
    }

    /// <summary>After the frame's fixed steps: interpolated bodies are drawn between their last two steps.</summary>
    public override void EarlyUpdate()
    {
        if (StepCount == 0 || _bodies.Count == 0)
            return;
        float step = Timing.Time.FixedDeltaTime;
        float alpha = step > 0f ? (float)Math.Clamp(EngineRuntime.Current.FixedStepRemainder / step, 0.0, 1.0) : 1f;
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].ApplyInterpolation(alpha);
    }

    public override void Shutdown()
    {
        World.ContactManager.BeginContact = null;
        World.ContactManager.EndContact = null;
        World.Clear();
    }

    // ---- registration ----

    internal void AddRigidbody(Rigidbody rb)
    {
        rb.Leaving = false;
        EnsureBody(rb);
        // Colliders below that went static before this body existed join it now.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsLive && c.AttachedRigidbody != rb && FindRigidbody(c) == rb)
            {
                RemoveCollider(c);
                AddCollider(c);
            }
        }
    }

    internal void EnsureBody(Rigidbody rb)
    {
        if (rb.Body is not null)
            return;
        rb.CreateBody(World);
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body is null)
            return;
        rb.Leaving = true;
        var orphans = rb.Colliders.ToArray();
        foreach (var c in orphans)
            Detach(c);
        rb.Colliders.Clear();
        rb.DestroyBody(World);
        SwapRemove(_bodies, rb.ListIndex, static (b, i) => b.ListIndex = i);
        rb.ListIndex = -1;
        // Colliders that stay active (the body alone went away) become static.
        foreach (var c in orphans)
            if (!c.IsDestroyed && c.Enabled && IsEffectivelyActive(c.GameObject))
                AddCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.IsLive)
            return;
        var rb = FindRigidbody(c);
        var scale = Collider.AbsScale(c.Transform.LossyScale);
        if (rb is not null)
        {
            EnsureBody(rb);
            var body = rb.Body!;
            var t = c.Transform;
            // Relative to the body's transform: it is where the body will be at the next step even after a teleport.
            var center = t.TransformPoint(c.Center);
            var origin = rb.Transform.Position;
            float bodyYaw = Planar.Yaw(rb.Transform.Rotation);
            var rel = Planar.RotateByYaw(new Vector2(center.X - origin.X, center.Z - origin.Z), -bodyYaw);
            float angle = Planar.SolverAngle(Planar.Yaw(t.Rotation) - bodyYaw);
            CreateFixture(c, body, new AVector2(rel.X, rel.Y), angle, scale);
            c.AttachedRigidbody = rb;
            c.BodyPose = RelativeToBody(t, rb.Transform);
            rb.Colliders.Add(c);
            rb.ApplyMass();
        }
        else
        {
            var t = c.Transform;
            var body = World.CreateBody(Planar.ToSolver(t.Position), Planar.SolverAngle(Planar.Yaw(t.Rotation)), BodyType.Static);
            body.Tag = c;
            var local = c.Center * scale;
            CreateFixture(c, body, new AVector2(local.X, local.Z), 0f, scale);
            c.OwnBody = body;
            c.AttachedRigidbody = null;
            c.StaticIndex = _statics.Count;
            _statics.Add(c);
            if (c.BlocksNavigation)
                ObstacleVersion++;
        }
        c.PoseKey = c.Transform.LocalToWorldMatrix;
        c.BuiltScale = scale;
        c.BuiltLayer = c.GameObject.Layer;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.IsLive)
            return;
        if (c.AttachedRigidbody is { } rb)
        {
            Detach(c);
            rb.Colliders.Remove(c);
            rb.ApplyMass();
            return;
        }
        bool obstacle = c.BlocksNavigation;
        World.Remove(c.OwnBody!);
        c.OwnBody = null;
        c.Fixture = null;
        SwapRemove(_statics, c.StaticIndex, static (s, i) => s.StaticIndex = i);
        c.StaticIndex = -1;
        if (obstacle)
            ObstacleVersion++;
    }

    private void Detach(Collider c)
    {
        var f = c.Fixture;
        if (f is not null && f.Body is not null)
            f.Body.Remove(f);
        c.Fixture = null;
        c.AttachedRigidbody = null;
    }

    private static void CreateFixture(Collider c, Body body, AVector2 offset, float angle, Vector3 scale)
    {
        // Triggers carry no mass; solid parts share the body's mass by area (rescaled to Rigidbody.Mass).
        var shape = c.CreateShape(offset, angle, scale, c.IsTrigger ? 0f : 1f);
        var f = body.CreateFixture(shape);
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        c.Fixture = f;
    }

    /// <summary>The nearest body at or above the collider that is, or is about to be, live.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.Leaving && !rb.IsDestroyed && IsEffectivelyActive(rb.GameObject))
                return rb;
        }
        return null;
    }

    /// <summary>Active by its own flags up to the root; unlike ActiveInHierarchy this is right while a parent is being switched off.</summary>
    private static bool IsEffectivelyActive(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed)
                return false;
        return true;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last)
            return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    // ---- per step ----

    /// <summary>Rebuilds a body's colliders when the object was rescaled, and refilters after a layer change.</summary>
    private void SyncBodyColliders(Rigidbody rb)
    {
        var list = rb.Colliders;
        // A collider on a child that moved within the body (a piece of moving scenery) is placed again.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.Transform != rb.Transform && RelativeToBody(c.Transform, rb.Transform) != c.BodyPose)
            {
                RemoveCollider(c);
                AddCollider(c);
            }
        }
        if (rb.Transform.LocalToWorldMatrix == rb.PoseKey)
        {
            CheckLayers(rb);
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (Collider.AbsScale(c.Transform.LossyScale) != c.BuiltScale)
            {
                RemoveCollider(c);
                AddCollider(c);
            }
        }
        CheckLayers(rb);
    }

    /// <summary>The local poses from the collider's object up to (not including) the body's, multiplied: exact while nothing in between changes.</summary>
    private static Matrix4x4 RelativeToBody(Transform t, Transform body)
    {
        var m = Matrix4x4.Identity;
        for (var x = t; x is not null && x != body; x = x.Parent)
            m *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        return m;
    }

    private static void CheckLayers(Rigidbody rb)
    {
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.BuiltLayer != c.GameObject.Layer)
            {
                c.BuiltLayer = c.GameObject.Layer;
                c.Fixture?.Refilter();
            }
        }
    }

    private void SyncStatic(Collider c)
    {
        if (c.BuiltLayer != c.GameObject.Layer)
        {
            c.BuiltLayer = c.GameObject.Layer;
            c.Fixture?.Refilter();
        }
        var t = c.Transform;
        var pose = t.LocalToWorldMatrix;
        if (pose == c.PoseKey)
            return;
        var scale = Collider.AbsScale(t.LossyScale);
        if (scale != c.BuiltScale)
        {
            RemoveCollider(c);
            AddCollider(c);
            return;
        }
        c.OwnBody!.SetTransform(Planar.ToSolver(t.Position), Planar.SolverAngle(Planar.Yaw(t.Rotation)));
        c.PoseKey = pose;
        if (c.BlocksNavigation)
            ObstacleVersion++;
    }

    private void RefilterAll()
    {
        foreach (var body in World.BodyList)
            foreach (var f in body.FixtureList)
                f.Refilter();
    }

    /// <summary>The layer matrix, and no solid contact between two bodies that are both unmoved by contacts.</summary>
    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb)
            return true;
        if (Layers.Ignores(ca.GameObject.Layer, cb.GameObject.Layer))
            return false;
        if (ca.IsTrigger || cb.IsTrigger)
            return true;
        return IsDynamic(ca) || IsDynamic(cb);
    }

    private static bool IsDynamic(Collider c) => c.AttachedRigidbody is { IsKinematic: false };
}
