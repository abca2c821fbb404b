/*
 * Drives the player and AI cars on an empty road and measures distances and times against allowed
 * ranges. Most player tests begin with FlatOutEast, which brings the car to its top speed along
 * +X, and then change the stick and follow the car step by step. The ranges have lower limits as
 * well as upper ones, so a car that stops or speeds up too sharply fails too.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Race;
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>How the shipped cars stop, turn and pick up speed on the road, measured headless.</summary>
public sealed class CarGripTests : IDisposable
{
    /// <summary>
    /// TopSpeed has to agree with the cap the car applies itself, since the starting check and the
    /// turning check are both built on it.
    /// </summary>
    private const float TopSpeed = 28f, RaceDrag = 1.2f;

    private readonly RaceWorld _world = new();
    private readonly ITestOutputHelper _out;

    public CarGripTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns the car at full speed with the stick still held east, so the caller has to change
    /// the stick before measuring.
    /// </summary>
    private PlayerCtrl FlatOutEast()
    {
        var car = _world.Player(Vector3.Zero, RaceDrag, grip: true);
        TouchMove.InputDir = new Vector2(1f, 0f);
        _world.RunFor(2f);
        // Capped before each step, so a step's push shows a little above the cap.
        Assert.InRange(car.m_Rigidbody.Velocity.Length(), TopSpeed, TopSpeed + 0.5f);
        return car;
    }

    [Fact]
    public void Letting_go_at_top_speed_stops_the_car_within_six_to_eight_metres()
    {
        var car = FlatOutEast();
        float from = car.Transform.Position.X;

        TouchMove.InputDir = Vector2.Zero;
        Assert.True(_world.RunUntil(() => car.m_Rigidbody.Velocity.Length() < 0.01f, 3f), "the car never stopped");

        _out.WriteLine($"coasted {car.Transform.Position.X - from:0.00} m from top speed");
        Assert.InRange(car.Transform.Position.X - from, 6f, 8f);
    }

    [Theory]
    [InlineData(0f, 1f)] // a right angle to the left
    [InlineData(0f, -1f)] // and to the right
    [InlineData(-0.7071f, 0.7071f)] // a sharp corner back
    public void Turning_at_top_speed_carries_the_car_at_most_six_metres_past_the_corner(float x, float y)
    {
        var car = FlatOutEast();
        // The corner is the X at which the stick changes; whatever the car gains beyond it is
        // overshoot.
        float corner = car.Transform.Position.X;

        TouchMove.InputDir = new Vector2(x, y);
        float farthest = corner;
        for (int i = 0; i < 100; i++)
        {
            _world.Run();
            // The maximum is kept because on the sharp corner the car comes back west, and its
            // final X would hide the overshoot.
            farthest = MathF.Max(farthest, car.Transform.Position.X);
        }

        _out.WriteLine($"turned to ({x}, {y}): {farthest - corner:0.00} m past the corner");
        Assert.InRange(farthest - corner, 0.5f, 6f);
        // The new way is taken up at full speed.
        var v = car.m_Rigidbody.Velocity;
        // Stick y maps to world Z. The dot product counts only speed along the new direction,
        // which must exceed 0.9 × 28 = 25.2, so leftover sideways motion does not help.
        Assert.True(Vector2.Dot(new Vector2(v.X, v.Z), Vector2.Normalize(new Vector2(x, y))) > 0.9f * TopSpeed, $"velocity {v}");
    }

    [Fact]
    public void Top_speed_is_still_reached_in_about_a_second()
    {
        var car = _world.Player(Vector3.Zero, RaceDrag, grip: true);
        TouchMove.InputDir = new Vector2(0f, 1f);

        Assert.True(_world.RunUntil(() => car.m_Rigidbody.Velocity.Length() >= TopSpeed - 0.01f, 1.2f), "top speed not reached in 1.2 s");
        _out.WriteLine($"top speed after {_world.Host.Clock.Now:0.00} s");
        // The clock runs from the creation of the world, so it equals the acceleration time only
        // as long as nothing is run before the stick is pushed.
        Assert.True(_world.Host.Clock.Now > 0.8, $"top speed after {_world.Host.Clock.Now:0.00} s: the push got stronger");
    }

    [Fact]
    public void An_ai_car_left_without_a_push_stops_as_short_as_the_player_would_from_its_speed()
    {
        var ai = _world.Spawn("Prefabs/ai.prefab", Vector3.Zero).GetComponent<AICtrl>()!;
        var body = ai.GetComponent<Engine.Physics.Rigidbody>()!;
        _world.Run();
        body.Velocity = new Vector3(0f, 0f, 18f);

        Assert.True(_world.RunUntil(() => body.Velocity.Length() < 0.01f, 3f), "the AI car never stopped");

        // Drag alone would let it roll 15 m.
        Assert.InRange(ai.Transform.Position.Z, 2f, 4.5f);
    }
}
