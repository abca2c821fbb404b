/*
 * Pins down how Rigidbody turns forces, drag, constraints and transform writes into motion, and
 * how colliders attach to bodies. Most tests build a scene through WorldHost, run fixed steps of
 * 0.02 s and compare the result with a formula worked out by hand. Forces that must last are
 * applied by Pusher on each fixed step, while impulses are added directly from the test. The
 * simulation moves bodies on the ground plane, so a transform's height, pitch and roll have to
 * survive it.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly WorldHost _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// AddForce in Force or Acceleration mode lasts for one step, so a steady push has to be
    /// renewed in each FixedUpdate. The object needs its Rigidbody before the first step, because
    /// the lookup result is used without a null check.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        public ForceMode Mode;
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 1f, 5f)]        // v = F/m·t
    [InlineData(ForceMode.Force, 0.5f, 3f, 2f, 12f)]
    [InlineData(ForceMode.Acceleration, 4f, 3f, 1f, 3f)]  // mass ignored: v = a·t
    public void ContinuousForceReachesFOverMTimesT(ForceMode mode, float mass, float force, float seconds, float expected)
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true, mass: mass);
        var push = go.AddComponent<Pusher>();
        push.Force = new Vector3(force, 0, 0);
        push.Mode = mode;
        // Rounded before the cast because a float quotient may land just under a whole number, and
        // the cast alone would then lose a step.
        _world.FixedSteps((int)MathF.Round(seconds / 0.02f));
        var v = go.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(expected, v.X, 3);
        Assert.Equal(0f, v.Z, 5);
        Assert.Equal(0f, v.Y);
        // Distance under constant acceleration from rest, integrated a step at a time (semi-implicit Euler).
        float a = expected / seconds;
        int n = (int)MathF.Round(seconds / 0.02f);
        // Speed is raised before position in each step, so step k moves a·dt²·k, and the sum over
        // n steps is a·dt²·n(n+1)/2. For a = 5 and n = 50 that is 2.55, against 2.5 for continuous
        // motion.
        float stepped = a * 0.02f * 0.02f * n * (n + 1) / 2f;
        Assert.Equal(stepped, go.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 6f, 3f)]        // Δv = J/m
    [InlineData(ForceMode.VelocityChange, 2f, 6f, 6f)] // Δv as given
    public void InstantModesChangeVelocityAtOnce(ForceMode mode, float mass, float amount, float expected)
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true, mass: mass);
        _world.FixedSteps(1);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(0, 0, amount), mode);
        // Read before any further step: these modes change the velocity inside the AddForce call.
        // An impulse of 6 on mass 2 gives 3.
        Assert.Equal(expected, rb.Velocity.Z, 4);
        _world.FixedSteps(10);
        // Still the same after ten steps, so the push was applied once and not repeated.
        Assert.Equal(expected, rb.Velocity.Z, 4);
    }

    [Fact]
    public void Mass_survives_changes_of_constraints_kind_and_shape()
    {
        var go = WorldHost.Box("car", Vector3.Zero, new Vector3(2, 1, 4), body: true, mass: 4f);
        var rb = go.GetComponent<Rigidbody>()!;
        // Each of the changes from here to the new size could make the simulation work out the
        // mass afresh from the shape, so all of them are made before the mass is tested.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.IsKinematic = true;
        rb.IsKinematic = false;
        go.GetComponent<BoxCollider>()!.Size = new Vector3(3, 1, 5);
        rb.Constraints = RigidbodyConstraints.None;
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        // Mass is measured through its effect: 8 / 4 = 2. A mass taken from the new 3 by 5 shape
        // would give another speed.
        Assert.Equal(2f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Force_added_outside_the_fixed_step_acts_on_the_next_step_only()
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true, mass: 1f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(50, 0, 0));
        // Unlike an impulse, a plain force waits for the next fixed step, so the velocity has not
        // changed yet.
        Assert.Equal(0f, rb.Velocity.X);
        // One frame of two fixed steps: the force is spent in the first.
        _world.Host.Step(0.04f);
        // One step's worth is 50 · 0.02 = 1; a force that lasted through both steps would give 2.
        Assert.Equal(50f * 0.02f, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(2f, 25)]
    [InlineData(8f, 10)]
    public void Drag_scales_velocity_by_one_minus_dt_times_drag_each_step(float drag, int steps)
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Drag = drag;
        rb.Velocity = new Vector3(10, 0, -5);
        _world.FixedSteps(steps);
        // The factor compounds once per step. With drag 2 and 25 steps it is 0.96^25, about 0.36,
        // which leaves about 3.6 of the 10 along X.
        float factor = MathF.Pow(1f - 0.02f * drag, steps);
        Assert.Equal(10f * factor, rb.Velocity.X, 3);
        Assert.Equal(-5f * factor, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Drag_at_or_above_one_over_dt_stops_the_body_in_one_step()
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        // 1 / 0.02 is 50, so a drag of 80 would make the factor 1 − 1.6 = −0.6 and throw the body
        // backwards; it must be held at zero instead.
        rb.Drag = 80f;
        rb.Velocity = new Vector3(10, 0, 0);
        _world.FixedSteps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Dragged_body_under_force_settles_at_terminal_speed()
    {
        // v' = (v + dt·F/m)(1 − dt·c) has the fixed point v = F/m · (1 − dt·c) / c.
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true, mass: 2f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Drag = 2f;
        var push = go.AddComponent<Pusher>();
        push.Force = new Vector3(0, 0, 40);
        // The gap to the final speed shrinks by 0.96 per step, so after 500 steps nothing
        // measurable is left of it.
        _world.FixedSteps(500);
        // F/m is 40 / 2 = 20 and dt·c is 0.04, which gives 9.6.
        Assert.Equal(20f * (1f - 0.04f) / 2f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Writing_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        _world.FixedSteps(5);
        go.Transform.Position = new Vector3(40, 1.5f, -7);
        _world.FixedSteps(1);
        // The step after the write adds 1 · 0.02 to the new X, so 40.02 shows both that the
        // position was taken over and that the speed was kept. The height of 1.5 comes straight
        // from the transform.
        Assert.Equal(new Vector3(40.02f, 1.5f, -7f), go.Transform.Position, new VectorTolerance(1e-4f));
        Assert.Equal(40.02f, rb.Position.X, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Height_tilt_and_roll_of_the_transform_survive_the_body_turning()
    {
        var go = WorldHost.Box("car", new Vector3(0, 2.5f, 0), Vector3.One, body: true);
        go.Transform.EulerAngles = new Vector3(10, 0, 5);
        var rb = go.GetComponent<Rigidbody>()!;
        // Without angular drag the turn rate stays constant, so 50 steps, one second, make the
        // full 90 degrees.
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0, MathF.PI / 2, 0); // a quarter turn per second, towards +X
        _world.FixedSteps(50);
        var e = go.Transform.EulerAngles;
        // Compared without tolerance: the physics step must not write the height at all.
        Assert.Equal(2.5f, go.Transform.Position.Y);
        Assert.Equal(10f, e.X, 1);
        Assert.Equal(5f, e.Z, 1);
        Assert.Equal(90f, e.Y, 0);
        // Forward now points (mostly) along +X.
        Assert.True(go.Transform.Forward.X > 0.95f);
    }

    [Fact]
    public void Freeze_rotation_keeps_the_heading_when_hit_off_centre()
    {
        // The wall spans z from −0.1 to 0.9 while the car is centred on 0, so the hit is off
        // centre and would turn a car that was free to rotate.
        var wall = WorldHost.Box("wall", new Vector3(3, 0, 0.4f), new Vector3(1, 1, 1));
        var go = WorldHost.Box("car", Vector3.Zero, new Vector3(1, 1, 2), body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(8, 0, 0);
        _world.FixedSteps(40);
        Assert.Equal(0f, go.Transform.EulerAngles.Y, 3);
        // The wall's face is at 2.5 and the car's half width is 0.5, so it should rest near x = 2.
        Assert.True(go.Transform.Position.X < 2.5f, "the wall stops the car");
        GC.KeepAlive(wall);
    }

    [Fact]
    public void Frozen_axis_does_not_move()
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionX;
        rb.Velocity = new Vector3(5, 0, 5);
        _world.FixedSteps(10);
        // Exactly zero, while Z moves freely: 5 · 0.02 · 10 = 1.
        Assert.Equal(0f, go.Transform.Position.X);
        Assert.Equal(1f, go.Transform.Position.Z, 3);
    }

    [Fact]
    public void Child_colliders_make_one_body_of_the_given_mass()
    {
        var car = new GameObject("car");
        var rb = car.AddComponent<Rigidbody>();
        // The mass is set while the body has no colliders; adding two afterwards must not change
        // it.
        rb.Mass = 3f;
        var front = new GameObject("front");
        front.Transform.SetParent(car.Transform);
        front.Transform.LocalPosition = new Vector3(0, 0, 1);
        front.AddComponent<BoxCollider>();
        var rear = new GameObject("rear");
        rear.Transform.SetParent(car.Transform);
        rear.Transform.LocalPosition = new Vector3(0, 0, -1);
        rear.AddComponent<SphereCollider>();
        Assert.Equal(2, rb.AttachedColliders.Count);
        Assert.All(rb.AttachedColliders, c => Assert.Same(rb, c.AttachedRigidbody));
        // A collider under a body must belong to that body alone and not also count as static.
        Assert.Empty(_world.Physics.StaticColliders);
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.Impulse);
        // 3 / 3 = 1 shows that the body has the given mass, whatever the two shapes are.
        Assert.Equal(1f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void Collider_added_before_its_body_joins_the_body()
    {
        var go = new GameObject("car");
        // The reverse of the order in WorldHost.Box: with no body yet, the collider starts as
        // static and must move over when one is added.
        go.AddComponent<BoxCollider>();
        Assert.Single(_world.Physics.StaticColliders);
        var rb = go.AddComponent<Rigidbody>();
        Assert.Empty(_world.Physics.StaticColliders);
        Assert.Single(rb.AttachedColliders);
    }

    [Fact]
    public void Destroying_the_body_leaves_its_colliders_static()
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        // Destroyed at once, so the detached collider can be checked without running a frame.
        GameObject.DestroyImmediate(go.GetComponent<Rigidbody>());
        var c = go.GetComponent<BoxCollider>()!;
        Assert.True(c.IsLive);
        Assert.Null(c.AttachedRigidbody);
        Assert.Single(_world.Physics.StaticColliders);
    }

    [Fact]
    public void Kinematic_body_follows_move_position_and_pushes_dynamic_bodies()
    {
        var pusher = WorldHost.Box("pusher", Vector3.Zero, Vector3.One, body: true);
        var k = pusher.GetComponent<Rigidbody>()!;
        k.IsKinematic = true;
        var ball = WorldHost.Box("ball", new Vector3(2, 0, 0), Vector3.One, body: true);
        for (int i = 1; i <= 50; i++)
        {
            // The target is renewed before each step, 0.1 units further on, so the body travels at
            // a steady speed instead of jumping.
            k.MovePosition(new Vector3(i * 0.1f, 0, 0)); // 5 units per second
            _world.FixedSteps(1);
        }
        Assert.Equal(5f, pusher.Transform.Position.X, 4);
        Assert.Equal(0f, pusher.Transform.Position.Z, 4);
        // The two boxes are 1 wide, so a ball that is truly pushed sits at least about 1 unit
        // ahead, near 6. The limit of 5.5 leaves room for some overlap.
        Assert.True(ball.Transform.Position.X > 5.5f, $"the ball was pushed ahead, at {ball.Transform.Position.X}");
    }

    [Fact]
    public void Kinematic_body_is_not_stopped_by_static_walls()
    {
        WorldHost.Box("wall", new Vector3(2, 0, 0), new Vector3(0.5f, 1, 4));
        var mover = WorldHost.Box("mover", Vector3.Zero, Vector3.One, body: true);
        var log = mover.AddComponent<ContactLog>();
        mover.GetComponent<Rigidbody>()!.IsKinematic = true;
        for (int i = 1; i <= 40; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            _world.FixedSteps(1);
        }
        Assert.Equal(4f, mover.Transform.Position.X, 4);
        // The mover went straight through the wall, and a kinematic body against a static solid
        // must not report a collision either.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Interpolated_body_moves_smoothly_every_frame(bool interpolate)
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Interpolate = interpolate;
        rb.Velocity = new Vector3(6, 0, 0);
        // Runs a few frames first, so that the measurement starts with interpolation already under
        // way.
        _world.Host.Steps(10);
        var steps = new List<float>();
        float last = go.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            // Frames of 1/60 s against steps of 1/50 s: six frames share five steps, so one frame
            // in six has no step. Without interpolation the car then moves 0.12 or nothing, never
            // an even 0.1.
            _world.Host.Step(1f / 60f);
            float x = go.Transform.Position.X;
            steps.Add(x - last);
            last = x;
            // The drawn position lies between the last two physics positions, so it may not pass
            // the newest one.
            Assert.True(x <= rb.Position.X + 1e-4f, "the drawn pose trails the body, never leads it");
        }
        if (interpolate)
            Assert.All(steps, d => Assert.Equal(0.1f, d, 2)); // 6 units per second at 60 frames per second
        else
            Assert.Contains(steps, d => d == 0f); // frames without a physics step stand still
    }

    [Fact]
    public void Interpolated_body_still_teleports_when_the_game_moves_it()
    {
        var go = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(6, 0, 0);
        _world.Host.Steps(10);
        // Interpolation writes the transform too, so the engine has to tell the game's own write
        // from its own and carry it over to the body.
        go.Transform.Position = new Vector3(0, 0, 50);
        _world.Host.Steps(3);
        Assert.Equal(50f, rb.Position.Z, 4);
        Assert.Equal(50f, go.Transform.Position.Z, 4);
        // X restarts from the written 0. At 6 units per second 0.35 is just under 0.06 s of
        // travel, so any blending from the old place would show.
        Assert.InRange(go.Transform.Position.X, 0f, 0.35f);
    }

    private sealed class VectorTolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within eps count as equal and must then share a hash code, which only a constant
        /// can promise.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
