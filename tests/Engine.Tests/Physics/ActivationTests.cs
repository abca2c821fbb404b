/*
 * Checks that switching objects off and on, moving them or scaling them changes what the physics
 * step collides with. Car makes a unit box with a body at the origin, heading for x = 3, where a
 * wall is placed in its way. After a number of fixed steps the car's x tells the outcome: past 4
 * it went through, below 2.6 it was stopped. Other checks read the world's lists of bodies and
 * static colliders, or the lines a ContactLog took down. Each test has a world of its own.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Tests.Physics;

public sealed class ActivationTests : IDisposable
{
    private readonly WorldHost _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Hands back the body as well, so that a test can change the velocity before the first step.
    /// </summary>
    private (GameObject Car, Rigidbody Body) Car()
    {
        var car = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(8, 0, 0);
        return (car, rb);
    }

    [Fact]
    public void Car_passes_through_a_deactivated_wall()
    {
        var wall = WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6));
        wall.SetActive(false);
        // The wall leaves the list as soon as it is switched off; no step has run yet.
        Assert.Empty(_world.Physics.StaticColliders);
        var (car, _) = Car();
        _world.FixedSteps(60);
        Assert.True(car.Transform.Position.X > 4f);
    }

    [Fact]
    public void Reactivated_wall_stops_the_car_again()
    {
        var wall = WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6));
        wall.SetActive(false);
        wall.SetActive(true);
        Assert.Single(_world.Physics.StaticColliders);
        var (car, _) = Car();
        _world.FixedSteps(60);
        // The wall's near face is at 2.75 and the car reaches half a unit ahead of its centre, so
        // it comes to rest near 2.25.
        Assert.True(car.Transform.Position.X < 2.6f);
    }

    [Fact]
    public void Wall_under_a_deactivated_parent_is_gone_with_it()
    {
        var checkpoint = new GameObject("checkpoint");
        var wall = WorldHost.Box("PLAYER_WALL", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6));
        wall.Transform.SetParent(checkpoint.Transform);
        // Only the parent is switched off; the wall's own switch is never touched, so its collider
        // has to follow the parent's state.
        checkpoint.SetActive(false);
        var (car, _) = Car();
        _world.FixedSteps(60);
        Assert.True(car.Transform.Position.X > 4f);
    }

    [Fact]
    public void Disabling_the_collider_alone_removes_it()
    {
        var wall = WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6));
        // The object itself stays active here; the collider's own switch is enough.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        var (car, _) = Car();
        _world.FixedSteps(60);
        Assert.True(car.Transform.Position.X > 4f);
    }

    [Fact]
    public void Wall_switched_on_while_the_car_is_inside_the_trigger_keeps_the_trigger_quiet()
    {
        // The checkpoint pattern: a trigger around the car, and a wall toggled from game code between steps.
        var gate = WorldHost.Trigger("gate", Vector3.Zero, new Vector3(4, 1, 4));
        var log = gate.AddComponent<ContactLog>();
        var (car, rb) = Car();
        // The car must stay where it is, or leaving the trigger would add an exit of its own.
        rb.Velocity = Vector3.Zero;
        _world.FixedSteps(2);
        Assert.Equal(1, log.Count("TriggerEnter:car"));
        gate.SetActive(false);
        gate.SetActive(true);
        _world.FixedSteps(2);
        // Switching off between steps is not an exit; switching on again is a fresh enter.
        Assert.Equal(0, log.Count("TriggerExit:car"));
        Assert.Equal(2, log.Count("TriggerEnter:car"));
        GC.KeepAlive(car);
    }

    [Fact]
    public void Deactivated_body_leaves_the_world_and_comes_back_where_its_transform_is()
    {
        var (car, rb) = Car();
        _world.FixedSteps(5);
        car.SetActive(false);
        // Both this and IsLive are read before any step, so the body has to leave during SetActive
        // itself.
        Assert.Empty(_world.Physics.Bodies);
        Assert.False(rb.IsLive);
        // Moved while out of the world. The velocity has no z part, so finding z = 20 after a step
        // shows that the body took up the transform's place and not its old one.
        car.Transform.Position = new Vector3(0, 0, 20);
        car.SetActive(true);
        Assert.Single(_world.Physics.Bodies);
        _world.FixedSteps(1);
        Assert.Equal(20f, car.Transform.Position.Z, 4);
    }

    [Fact]
    public void Scaling_an_object_after_spawn_resizes_its_footprint()
    {
        WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6));
        var (car, _) = Car();
        // The body already exists, so the new size has to reach its footprint later. Half the
        // width is 1 now, and 2.75 - 1 = 1.75 is where the car stops.
        car.Transform.LocalScale = new Vector3(2, 2, 2);
        _world.FixedSteps(60);
        // Stopped one unit earlier: the car is two wide now.
        Assert.InRange(car.Transform.Position.X, 1.6f, 1.76f);
    }

    [Fact]
    public void Moving_a_static_collider_moves_its_footprint()
    {
        var wall = WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6));
        _world.FixedSteps(1);
        wall.Transform.Position = new Vector3(3, 0, 50);
        // Read after the move but before the next step; the value differs at the end, so the move
        // is noticed later than the assignment to the transform.
        int version = _world.Physics.ObstacleVersion;
        var (car, _) = Car();
        _world.FixedSteps(60);
        Assert.True(car.Transform.Position.X > 4f);
        Assert.NotEqual(version, _world.Physics.ObstacleVersion);
    }
}
