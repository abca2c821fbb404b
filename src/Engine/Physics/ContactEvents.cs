/*
 * Turns the solver's contact callbacks into trigger and collision hooks on Behaviour components.
 * While PhysicsSystem steps the world, OnBegin and OnEnd only copy what they need into _pending.
 * Once the step is over and poses are copied back, PhysicsSystem calls Dispatch, which replays
 * those entries in arrival order and then sends stays for the pairs in _touchingTriggers, a list
 * that carries over from step to step. Both sides of a pair are told, through SendToOwners and
 * then Send.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using nkast.Aether.Physics2D.Common;
using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// Records contacts as the solver reports them during a step and raises the hooks once the
/// step is over, when the world may be changed again. Buffers are reused from step to step.
/// </summary>
internal sealed class ContactEvents
{
    private enum Kind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private struct Entry
    {
        public Kind Kind;
        public Collider A, B;
        /// <summary>
        /// Taken when the contact begins, because the solver goes on to change the velocities
        /// before Dispatch runs.
        /// </summary>
        public Vector3 VelocityBRelA;
        public Vector3 NormalAToB;
        public Vector3 P0, P1;
        /// <summary>
        /// 1 or 2 for CollisionEnter. The other kinds leave it 0, so a CollisionExit hook sees no
        /// contact points and a zero relative velocity.
        /// </summary>
        public int Points;
    }

    private readonly PhysicsSystem _system;
    private readonly List<Entry> _pending = new();
    /// <summary>
    /// Pairs keep the fixture order they had in OnBegin. Dispatch looks up the same ordered tuple
    /// in _enteredThisStep.
    /// </summary>
    private readonly List<(Collider A, Collider B)> _touchingTriggers = new();
    private readonly HashSet<(Collider, Collider)> _enteredThisStep = new();
    /// <summary>
    /// Two objects, because both sides are filled in before either side's hooks run.
    /// </summary>
    private readonly Collision _forA = new();
    private readonly Collision _forB = new();
    private readonly ContactPoint[] _points = new ContactPoint[2];

    public ContactEvents(PhysicsSystem system) => _system = system;

    public bool OnBegin(Contact contact)
    {
        // Fixtures without a Collider tag raise no hooks; returning true leaves their contact
        // enabled for the solver.
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
            return true;
        if (a.IsTrigger || b.IsTrigger)
        {
            _touchingTriggers.Add((a, b));
            _pending.Add(new Entry { Kind = Kind.TriggerEnter, A = a, B = b });
            return true;
        }
        contact.GetWorldManifold(out var normal, out FixedArray2<AVector2> points);
        int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        // With no manifold point, the midpoint of the two body positions stands in: bodies at
        // (0,0) and (4,0) give (2,0).
        var at = count > 0 ? points[0] : (contact.FixtureA.Body.Position + contact.FixtureB.Body.Position) * 0.5f;
        // Velocity at the contact point includes the body's spin, not just its linear motion.
        var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(at);
        var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(at);
        // Solver x,y become world x,z, with height left 0 until WithY fills it. If A moves at
        // (10,0) and B at (-5,0), VelocityBRelA is (-15,0,0), an impact speed of 15. Points is at
        // least 1, so the midpoint fallback is still reported as a contact.
        _pending.Add(new Entry
        {
            Kind = Kind.CollisionEnter,
            A = a,
            B = b,
            VelocityBRelA = new Vector3(vb.X - va.X, 0f, vb.Y - va.Y),
            NormalAToB = new Vector3(normal.X, 0f, normal.Y),
            P0 = count > 0 ? new Vector3(points[0].X, 0f, points[0].Y) : new Vector3(at.X, 0f, at.Y),
            P1 = count > 1 ? new Vector3(points[1].X, 0f, points[1].Y) : default,
            Points = Math.Max(count, 1),
        });
        return true;
    }

    public void OnEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b)
            return;
        bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        if (trigger)
        {
            // Runs even outside a step: a pair parted between steps queues no exit, but must leave
            // this list or its stays would go on. Either fixture order matches.
            for (int i = _touchingTriggers.Count - 1; i >= 0; i--)
            {
                var (x, y) = _touchingTriggers[i];
                if ((x == a && y == b) || (x == b && y == a))
                {
                    _touchingTriggers.RemoveAt(i);
                    break;
                }
            }
        }
        // Separations caused by switching a collider off between steps are not reported.
        if (_system.InStep)
            _pending.Add(new Entry { Kind = trigger ? Kind.TriggerExit : Kind.CollisionExit, A = a, B = b });
    }

    /// <summary>Raises the hooks of this step, then trigger stays for pairs that entered before it.</summary>
    public void Dispatch()
    {
        _enteredThisStep.Clear();
        // Hooks may add entries (by switching colliders): walk by index, up to the count at the start.
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _pending[i];
            switch (e.Kind)
            {
                case Kind.TriggerEnter:
                    // An earlier hook in this same loop may have switched off or destroyed a
                    // collider, so liveness is tested again here. The break leaves the switch, not
                    // the loop.
                    if (!Live(e.A) || !Live(e.B)) break;
                    _enteredThisStep.Add((e.A, e.B));
                    SendTrigger(e.A, e.B, Hook.TriggerEnter);
                    SendTrigger(e.B, e.A, Hook.TriggerEnter);
                    break;
                case Kind.TriggerExit:
                    // Exits need only undestroyed colliders, so one that is no longer live still
                    // hears that the touch ended.
                    if (e.A.IsDestroyed || e.B.IsDestroyed) break;
                    SendTrigger(e.A, e.B, Hook.TriggerExit);
                    SendTrigger(e.B, e.A, Hook.TriggerExit);
                    break;
                case Kind.CollisionEnter:
                case Kind.CollisionExit:
                    if (e.Kind == Kind.CollisionEnter ? !Live(e.A) || !Live(e.B) : e.A.IsDestroyed || e.B.IsDestroyed) break;
                    SendCollision(e, e.Kind == Kind.CollisionEnter ? Hook.CollisionEnter : Hook.CollisionExit);
                    break;
            }
        }
        _pending.RemoveRange(0, count);

        // Count is read afresh on each pass, as a stay hook that removes a collider can shrink
        // this list through OnEnd.
        for (int i = 0; i < _touchingTriggers.Count; i++)
        {
            var (a, b) = _touchingTriggers[i];
            if (_enteredThisStep.Contains((a, b)) || !Live(a) || !Live(b))
                continue;
            SendTrigger(a, b, Hook.TriggerStay);
            SendTrigger(b, a, Hook.TriggerStay);
        }
    }

    private static bool Live(Collider c) => c.IsLive && !c.IsDestroyed;

    private void SendCollision(in Entry e, Hook hook)
    {
        int n = e.Points;
        // ContactPoint normals point from the other collider towards the receiver, so A gets the
        // reversed normal and B the stored one.
        var nBtoA = -e.NormalAToB;
        _points[0] = new ContactPoint(WithY(e.P0, e.A), nBtoA);
        _points[1] = new ContactPoint(WithY(e.P1, e.A), nBtoA);
        _forA.Set(e.B, e.VelocityBRelA, _points.AsSpan(0, n));
        // Set has already copied A's points, so the shared buffer can be refilled for B.
        _points[0] = new ContactPoint(WithY(e.P0, e.B), e.NormalAToB);
        _points[1] = new ContactPoint(WithY(e.P1, e.B), e.NormalAToB);
        _forB.Set(e.A, -e.VelocityBRelA, _points.AsSpan(0, n));
        SendToOwners(e.A, hook, null, _forA);
        SendToOwners(e.B, hook, null, _forB);
    }

    /// <summary>
    /// The solver is flat, so the receiver's own height is used: (3,0,5) for a collider at height
    /// 1.2 becomes (3,1.2,5).
    /// </summary>
    private static Vector3 WithY(Vector3 p, Collider self) => p with { Y = self.Transform.Position.Y };

    private static void SendTrigger(Collider self, Collider other, Hook hook) => SendToOwners(self, hook, other, null);

    /// <summary>To the collider's object and, when it is part of a body elsewhere in the tree, to the body's object.</summary>
    private static void SendToOwners(Collider self, Hook hook, Collider? other, Collision? collision)
    {
        var go = self.GameObject;
        Send(go, hook, other, collision);
        var rbObject = self.AttachedRigidbody?.GameObject;
        // When collider and body share an object, this test keeps the hook from being sent twice.
        if (rbObject is not null && rbObject != go)
            Send(rbObject, hook, other, collision);
    }

    private static void Send(GameObject go, Hook hook, Collider? other, Collision? collision)
    {
        var runtime = EngineRuntime.Current;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Checked just before each call, so a behaviour disabled by an earlier one's hook is
            // skipped.
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled)
                continue;
            try
            {
                // Trigger hooks use other and collision hooks use collision; the caller passes
                // null for the one not used.
                switch (hook)
                {
                    case Hook.TriggerEnter: b.InvokeTriggerEnter(other!); break;
                    case Hook.TriggerStay: b.InvokeTriggerStay(other!); break;
                    case Hook.TriggerExit: b.InvokeTriggerExit(other!); break;
                    case Hook.CollisionEnter: b.InvokeCollisionEnter(collision!); break;
                    case Hook.CollisionExit: b.InvokeCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) when (!runtime.ThrowHookExceptions)
            {
                // Reached only when ThrowHookExceptions is off; the remaining components still get
                // the hook. When it is on, the exception leaves Dispatch.
                runtime.ReportHookException(b, hook.ToString(), ex);
            }
        }
    }

    private enum Hook { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }
}
