/*
 * Checks who hears trigger events, how often and in which order. Each test places a gate, moves an
 * object into it or lets the two overlap from the start, and reads the ContactLog on one side or
 * on both. Between them they cover a moving body, a collider on a child, a disabled listener, a
 * kinematic body and a pair without any body.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly WorldHost _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Driving_through_a_trigger_enters_once_stays_then_exits_on_both_sides()
    {
        var gate = WorldHost.Trigger("gate", new Vector3(5, 0, 0), new Vector3(2, 2, 4));
        var gateLog = gate.AddComponent<ContactLog>();
        var car = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        car.Tag = "Player";
        var carLog = car.AddComponent<ContactLog>();
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);

        Collider? seen = null;
        // Keeps the collider handed to the hook, which must be the car's own and lead to its tag.
        gateLog.OnEnter = other => seen = other;
        // 150 steps at 0.1 units each carry the car to about x = 15, far beyond the gate, so the
        // exit is certain to fall within the run.
        _world.FixedSteps(150);

        Assert.Same(car.GetComponent<BoxCollider>(), seen);
        Assert.Equal("Player", seen!.Tag);
        Assert.Equal(1, gateLog.Count("TriggerEnter:car"));
        Assert.Equal(1, gateLog.Count("TriggerExit:car"));
        Assert.Equal(1, carLog.Count("TriggerEnter:gate"));
        Assert.Equal(1, carLog.Count("TriggerExit:gate"));
        // Overlap spans x from 3.5 to 6.5 of the car's centre: 3 units at 5 per second, 30 steps; the enter step is not a stay.
        Assert.InRange(gateLog.Count("TriggerStay:car"), 27, 31);
        // Checking the first and last lines proves the order, since the counts above allow just
        // one enter and one exit.
        Assert.Equal("TriggerEnter:car", gateLog.Lines[0]);
        Assert.Equal("TriggerExit:car", gateLog.Lines[^1]);
        Assert.True(gateLog.AllInFixedStep && carLog.AllInFixedStep);
        // A trigger stops nothing.
        Assert.Equal(5f, car.GetComponent<Rigidbody>()!.Velocity.X, 4);
    }

    [Fact]
    public void Trigger_on_a_child_reaches_the_child_and_the_body_object()
    {
        var gate = WorldHost.Trigger("gate", new Vector3(3, 0, 0), new Vector3(1, 1, 4));
        var car = new GameObject("car");
        var rb = car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<ContactLog>();
        // The collider sits on the child and the body on the parent. Both objects carry a log, and
        // each must hear the same enter exactly once.
        var nose = new GameObject("nose");
        nose.Transform.SetParent(car.Transform);
        nose.AddComponent<SphereCollider>();
        var noseLog = nose.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(5, 0, 0);
        _world.FixedSteps(40);
        Assert.Equal(1, carLog.Count("TriggerEnter:gate"));
        Assert.Equal(1, noseLog.Count("TriggerEnter:gate"));
        GC.KeepAlive(gate);
    }

    [Fact]
    public void Disabled_behaviour_hears_nothing()
    {
        var gate = WorldHost.Trigger("gate", new Vector3(2, 0, 0), new Vector3(1, 1, 4));
        var log = gate.AddComponent<ContactLog>();
        // Switched off before the first step, so not even the enter may get through.
        log.Enabled = false;
        var car = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        // 30 steps move the car 3 units, and it meets the gate at x = 1, so an enabled log would
        // have had something to write.
        _world.FixedSteps(30);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Kinematic_body_fires_a_static_trigger()
    {
        var gate = WorldHost.Trigger("Trigger", new Vector3(2, 0, 0), new Vector3(1, 1, 4));
        var piece = WorldHost.Box("piece", Vector3.Zero, Vector3.One, body: true);
        piece.GetComponent<Rigidbody>()!.IsKinematic = true;
        var log = piece.AddComponent<ContactLog>();
        for (int i = 1; i <= 30; i++)
        {
            // Moved by writing the transform, 0.1 per step, so the overlap has to be found without
            // any velocity being set.
            piece.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            _world.FixedSteps(1);
        }
        // A kinematic body gets no events from a static solid, but it must get them from a static
        // trigger.
        Assert.Equal(1, log.Count("TriggerEnter:Trigger"));
        GC.KeepAlive(gate);
    }

    [Fact]
    public void Two_static_colliders_never_touch()
    {
        var gate = WorldHost.Trigger("gate", Vector3.Zero, new Vector3(4, 1, 4));
        var log = gate.AddComponent<ContactLog>();
        // The house stands fully inside the gate, yet neither has a Rigidbody, and a pair without
        // one is not reported.
        WorldHost.Box("house", Vector3.Zero, Vector3.One);
        _world.FixedSteps(5);
        Assert.Empty(log.Lines);
    }
}
