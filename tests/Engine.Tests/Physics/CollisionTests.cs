/*
 * Checks how bodies behave on contact and what their hooks are told about it. A test places boxes
 * through WorldHost, adds a ContactLog to each side it wants to hear from, sets velocities and
 * runs fixed steps; the log then holds the events in order. Logs have to be in place before the
 * steps run, or the first contact goes unrecorded. Contact data is given from the view of the side
 * being told, so the two sides of one hit get opposite signs.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Tests.Physics;

public sealed class CollisionTests : IDisposable
{
    private readonly WorldHost _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Static_wall_stops_a_box_and_both_sides_hear_of_it_once()
    {
        var wall = WorldHost.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 3, 10));
        var wallLog = wall.AddComponent<ContactLog>();
        var box = WorldHost.Box("box", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var boxLog = box.AddComponent<ContactLog>();
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);

        _world.FixedSteps(100);

        // The wall's face is at x = 4.5 and the box is half a unit wide.
        Assert.InRange(box.Transform.Position.X, 3.9f, 4.01f);
        Assert.Equal(0f, box.GetComponent<Rigidbody>()!.Velocity.X, 2);
        // The box stays against the wall for the remaining steps, so a single line shows that
        // enter comes once for the contact and not once a step.
        Assert.Equal(1, boxLog.Count("CollisionEnter:wall"));
        Assert.Equal(1, wallLog.Count("CollisionEnter:box"));
        Assert.True(boxLog.AllInFixedStep && wallLog.AllInFixedStep);
    }

    [Fact]
    public void Collision_reports_impact_velocity_contact_points_and_normal()
    {
        WorldHost.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 3, 10));
        // Raised by half a unit so that its height differs from the wall's, which lets the check
        // on Point.Y tell whose height is reported.
        var box = WorldHost.Box("box", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var log = box.AddComponent<ContactLog>();
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);

        _world.FixedSteps(60);

        // Assert.Single hands back the one hit and fails if the contact was reported twice.
        var (other, rel, points) = Assert.Single(log.Hits);
        Assert.Equal("wall", other);
        // The wall relative to the box: coming at it at the impact speed, before the solver stopped it.
        Assert.Equal(-10f, rel.X, 2);
        Assert.Equal(0f, rel.Z, 3);
        Assert.Equal(10f, rel.Length(), 2);
        // Contact is between flat footprints: a corner touches at one point, an edge lying along
        // the wall at two.
        Assert.InRange(points.Length, 1, 2);
        foreach (var p in points)
        {
            Assert.Equal(4.5f, p.Point.X, 1);
            // The box is half a unit to either side of z = 0; the extra hundredth is for rounding.
            Assert.InRange(p.Point.Z, -0.51f, 0.51f);
            Assert.Equal(0.5f, p.Point.Y); // at the height of the object told
            Assert.Equal(new Vector3(-1, 0, 0), p.Normal); // from the wall towards the box
        }
        // The velocity (-10, 0, 0) times the normal (-1, 0, 0) gives +10; a flipped sign in either
        // one would make it negative.
        Assert.True(Vector3.Dot(rel, points[0].Normal) > 0, "approaching: the other side moves along the normal towards us");
    }

    [Fact]
    public void Two_moving_bodies_see_opposite_relative_velocities()
    {
        var a = WorldHost.Box("a", new Vector3(-3, 0, 0), Vector3.One, body: true);
        var b = WorldHost.Box("b", new Vector3(3, 0, 0), Vector3.One, body: true);
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        b.GetComponent<Rigidbody>()!.Velocity = new Vector3(-2, 0, 1);

        _world.FixedSteps(60);

        var hitA = Assert.Single(logA.Hits);
        var hitB = Assert.Single(logB.Hits);
        // For a it is b's velocity less its own: (-2, 0, 1) - (6, 0, 0) = (-8, 0, 1).
        Assert.Equal(new Vector3(-8, 0, 1), hitA.RelativeVelocity, new Near(0.01f));
        // Compared without tolerance: the second side must get the same figures negated, not a
        // second reckoning after the solver changed the velocities.
        Assert.Equal(-hitA.RelativeVelocity, hitB.RelativeVelocity);
        Assert.Equal(-hitA.Points[0].Normal, hitB.Points[0].Normal);
    }

    [Fact]
    public void Collision_exit_is_reported_when_the_bodies_part()
    {
        WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 1, 10));
        var box = WorldHost.Box("box", Vector3.Zero, Vector3.One, body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        var log = box.AddComponent<ContactLog>();
        // Full bounce sends the box back at nearly its speed of 5, which parts the two; without it
        // the box would rest on the wall and no exit would come.
        rb.GetComponent<BoxCollider>()!.Bounciness = 1f;
        rb.Velocity = new Vector3(5, 0, 0);
        _world.FixedSteps(60);
        // The whole list is compared, so a repeated enter or a wrong order fails too.
        Assert.Equal(new[] { "CollisionEnter:wall", "CollisionExit:wall" }, log.Lines);
        Assert.True(rb.Velocity.X < -4f, "a bouncy box comes back");
    }

    [Fact]
    public void Hook_that_destroys_the_other_object_does_not_break_the_step()
    {
        var trigger = WorldHost.Trigger("gate", new Vector3(2, 0, 0), new Vector3(1, 1, 4));
        var log = trigger.AddComponent<ContactLog>();
        // DestroyImmediate takes the object away inside the hook, while the step is still at work
        // on its contacts, instead of leaving it for later.
        log.OnEnter = other => GameObject.DestroyImmediate(other.GameObject);
        var a = WorldHost.Box("a", Vector3.Zero, Vector3.One, body: true);
        // At z = 1.2 the two unit boxes have a gap of 0.2 and do not touch. With the same x and
        // speed they reach the gate together, so one is destroyed while the other's contact is
        // still to be told.
        var b = WorldHost.Box("b", new Vector3(0, 0, 1.2f), Vector3.One, body: true);
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        b.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        _world.FixedSteps(30);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("TriggerEnter:")));
        // A destroyed object is not told of as leaving or staying, so the enters are the only
        // trigger lines.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("TriggerExit") || l.StartsWith("TriggerStay"));
        Assert.Empty(_world.Physics.Bodies);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors whose distance is at most eps, for values that come out of
    /// the solver's steps.
    /// </summary>
    private sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that count as equal must share a hash, and nearness gives no buckets to hash by;
        /// a constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
