using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Race.Fx;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>What the cars look like they do: smoothed motion, skids, the AI model's heading, bursts.</summary>
public sealed class CarEffectsTests : IDisposable
{
    private readonly RaceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static int Strips() => RaceWorld.All<MeshRenderer>().Count(r => r.GameObject.Name == "Skid" && r.GameObject.ActiveSelf);

    [Fact]
    public void A_sliding_car_leaves_skids_and_a_straight_one_does_not()
    {
        var car = _world.Player(new Vector3(0f, 1.5f, 0f), drag: 0.5f);
        car.m_Rigidbody.Velocity = new Vector3(0f, 0f, 20f);
        TouchMove.InputDir = new Vector2(0f, 1f);
        car.m_RotateNodeY!.Forward = Vector3.UnitZ;
        _world.RunFor(0.5f);
        Assert.Equal(0, Strips());

        // Stick hard right: the body swings round faster than the car changes course.
        TouchMove.InputDir = new Vector2(1f, 0f);
        _world.RunFor(0.5f);
        Assert.True(Strips() > 4, $"{Strips()} strips");
        // The strips lie flat on the road, under the car's path.
        var strip = RaceWorld.All<MeshRenderer>().First(r => r.GameObject.Name == "Skid" && r.GameObject.ActiveSelf);
        Assert.Equal(0.03f, strip.Transform.Position.Y, 3);
        Assert.InRange(strip.Transform.Position.Z, 5f, 25f);

        // Once the car stops they fade, and are gone after their time.
        car.CloseEngine();
        _world.RunFor(7.5f);
        Assert.Equal(0, Strips());
    }

    [Fact]
    public void No_skids_while_the_race_is_paused()
    {
        var car = _world.Player(new Vector3(0f, 1.5f, 0f));
        BattleManager.s_Start = false;
        car.m_RotateNodeY!.Forward = Vector3.UnitX;
        car.m_Rigidbody.Velocity = new Vector3(0f, 0f, 20f); // fully sideways
        _world.RunFor(0.5f);
        Assert.Equal(0, Strips());
    }

    [Fact]
    public void The_drawn_model_trails_the_body_by_what_is_left_of_the_step()
    {
        var car = _world.Player(new Vector3(0f, 1.5f, 0f));
        car.m_Rigidbody.Velocity = new Vector3(10f, 0f, 0f);
        var view = car.Transform.Find("View")!;
        _world.Run(5);
        // Half a step of frame time: the stepper holds half a step back, so the model is half a step behind.
        _world.Host.Step(0.01f);
        Assert.Equal(0.5f, Time.FixedStepFraction, 3);
        float behind = car.Transform.Position.X - view.Position.X;
        Assert.Equal(10f * RaceWorld.Step * 0.5f, behind, 3);
        Assert.Equal(car.Transform.Position.Z, view.Position.Z, 4);

        // A placement is not smoothed: the model goes with the body at once.
        car.Transform.Position = new Vector3(100f, 1.5f, 50f);
        _world.Run();
        Assert.True(Vector3.Distance(car.Transform.Position with { Y = 0 }, view.Position with { Y = 0 }) < 0.5f);
    }

    [Fact]
    public void The_ai_model_turns_to_where_the_car_is_going()
    {
        var ai = _world.Spawn("Prefabs/ai.prefab", new Vector3(0f, 1.5f, 0f)).GetComponent<AICtrl>()!;
        _world.Run();
        ai.m_Rigidbody!.Velocity = new Vector3(-12f, 0f, 0f);
        _world.Run(30);
        var f = ai.m_RotateNodeY!.Forward;
        Assert.True(f.X < -0.95f, $"the model faces {f}");
    }

    [Fact]
    public void Burst_bits_fly_shrink_and_rest_on_the_ground()
    {
        var fx = _world.Spawn("Prefabs/contact.prefab", new Vector3(3f, 0f, 3f)).GetComponent<SparkBurst>()!;
        var bits = fx.m_Bits!;
        _world.Run(3);
        Assert.Contains(Enumerable.Range(0, bits.ChildCount), i => bits.GetChild(i).LocalPosition.Length() > 0.5f);
        _world.RunFor(fx.m_Life);
        for (int i = 0; i < bits.ChildCount; i++)
        {
            var b = bits.GetChild(i);
            Assert.True(b.LocalScale.Length() < 1e-3f);
            Assert.True(b.LocalPosition.Y >= 0f);
        }
    }
}
