/*
 * Checks the player car's control step by step: the push from the stick, the speed cap, tilt and
 * engine pitch, heading, target arrow and engine sound. Each test spawns a car in a RaceWorld,
 * sets the stick or the velocity directly, runs a known number of steps and compares with values
 * worked out by hand. Movement needs both BattleManager.s_Start and the car's own m_Start, and
 * several tests clear one of them to isolate an effect. The engine sound exists only after the
 * first frame.
 */
using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>
/// The car's force of 48 and top speed of 28 are written out as numbers in these tests, so tuning
/// either means updating the expected values here.
/// </summary>
public sealed class PlayerCtrlTests : IDisposable
{
    private readonly RaceWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -0.25f)]
    [InlineData(0.6f, 0.8f)]
    [InlineData(0f, 0f)]
    public void One_step_of_stick_gives_force_times_deflection(float x, float y)
    {
        var car = _world.Player(Vector3.Zero);
        TouchMove.InputDir = new Vector2(x, y);
        _world.Run();
        // Mass 1, no drag: one step of force F changes the velocity by F·dt. Stick y is world z.
        var expected = new Vector3(x, 0f, y) * 48f * RaceWorld.Step;
        // Full stick gives 48 × 0.02 = 0.96 units/s and half stick 0.48: the push scales with the
        // deflection and is not normalised.
        VectorAssert.Near(expected, car.m_Rigidbody.Velocity, 1e-4f);
    }

    [Theory]
    [InlineData(40f, 28f)]
    [InlineData(28.5f, 28f)]
    [InlineData(20f, 20f)]
    public void Speed_is_capped_to_exactly_the_top_speed_and_measured_before_capping(float speed, float after)
    {
        var car = _world.Player(Vector3.Zero);
        // A 3-4-5 diagonal shows that the cap shortens the whole vector; limiting each axis by
        // itself would bend the direction.
        var dir = Vector3.Normalize(new Vector3(3f, 0f, -4f));
        car.m_Rigidbody.Velocity = dir * speed;
        _world.Run();
        // m_CurSpeed keeps the speed from before the cap, so at 40 it reads 40 while the body is
        // already down to 28.
        Assert.Equal(speed, car.m_CurSpeed, 3);
        Assert.Equal(after, car.m_Rigidbody.Velocity.Length(), 4);
        VectorAssert.Near(dir, Vector3.Normalize(car.m_Rigidbody.Velocity), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7f, 0.25f)]
    [InlineData(14f, 0.5f)]
    [InlineData(28f, 1f)]
    [InlineData(60f, 1f)]
    public void Tilt_and_engine_pitch_follow_the_speed_fraction(float speed, float fraction)
    {
        var car = _world.Player(Vector3.Zero);
        car.m_MaxAngle = new Vector3(-6f, 0f, 4f);
        car.m_MinPitch = 0.8f;
        car.m_MaxPitch = 1.6f;
        _world.Run(); // the engine sound starts with the car
        car.m_Rigidbody.Velocity = new Vector3(speed, 0f, 0f);
        _world.Run();
        var expected = Rotation.Euler(car.m_MaxAngle * fraction);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, car.m_RotateNodeX!.LocalRotation)) > 0.99999f,
            $"tilt {car.m_RotateNodeX.LocalEulerAngles} for fraction {fraction}");
        // The second 0.8 is the pitch range, 1.6 - 0.8. At speed 7 the fraction is 7 / 28 = 0.25
        // and the pitch 1.0; at 60 the fraction stays at 1.
        Assert.Equal(0.8f + fraction * 0.8f, car.m_EngineAudio!.Pitch, 4);
    }

    [Fact]
    public void Engine_sound_is_a_looping_child_that_starts_low_and_plays()
    {
        var car = _world.Player(Vector3.Zero);
        BattleManager.s_Start = false; // no physics step may touch the pitch
        _world.Run();
        var sound = car.Transform.Find(PlayerCtrl.EngineSoundName)!.GetComponent<AudioSource>()!;
        Assert.Same(car.m_EngineAudio, sound);
        Assert.Equal(("playerengine", true, 0.1f, 1f, true), (sound.Clip!.Name, sound.Loop, sound.Pitch, sound.Volume, sound.IsPlaying));
        Assert.Equal(Vector3.Zero, sound.Transform.LocalPosition);
    }

    [Fact]
    public void Heading_turns_towards_the_stick_by_five_times_the_frame_time()
    {
        var car = _world.Player(Vector3.Zero);
        TouchMove.InputDir = new Vector2(0.3f, 0f); // any length: only the direction counts
        _world.Run();
        var f = car.m_RotateNodeY!.Forward;
        float angle = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        // The stick points 90 degrees from the starting heading, and one frame turns 5 × 0.02 =
        // 0.1 of that, or 9 degrees.
        Assert.Equal(90f * 5f * RaceWorld.Step, angle, 2);
        Assert.Equal(0f, f.Y, 5);

        TouchMove.InputDir = Vector2.Zero; // released: the heading keeps its direction
        _world.Run(10);
        VectorAssert.Near(f, car.m_RotateNodeY.Forward, 1e-5f);
    }

    [Fact]
    public void Arrow_rides_with_the_car_and_points_at_the_target()
    {
        var car = _world.Player(new Vector3(5f, 1.5f, 5f), drag: 1.2f);
        var arrow = new GameObject("arrow").Transform;
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(5f, 0f, 45f);
        car.m_Arrow = arrow;
        car.m_TargetPoint = target;
        TouchMove.InputDir = new Vector2(1f, 0f);
        _world.Run(20);
        // The car has been moving for 20 steps, so an arrow updated before the last move would be
        // one step behind and fail the exact comparison.
        Assert.Equal(car.Transform.Position, arrow.Position);
        VectorAssert.Near(Vector3.Normalize(target.Position - car.Transform.Position), arrow.Forward, 1e-4f);

        TouchMove.InputDir = Vector2.Zero;
        _world.Run(5);
        Assert.Equal(car.Transform.Position, arrow.Position);
    }

    [Fact]
    public void Arrow_on_top_of_the_target_looks_nowhere_in_particular()
    {
        var car = _world.Player(new Vector3(0f, 1.5f, 0f));
        var arrow = new GameObject("arrow").Transform;
        arrow.Rotation = Rotation.Euler(0f, 77f, 0f);
        var target = new GameObject("target").Transform;
        // Car and target coincide, so the direction between them has zero length and cannot be
        // normalised. The arrow must end at identity and lose its 77 degree turn.
        target.Position = car.Transform.Position;
        car.m_Arrow = arrow;
        car.m_TargetPoint = target;
        _world.Run();
        Assert.Equal(Quaternion.Identity, arrow.Rotation);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Nothing_moves_while_the_race_is_stopped_or_the_engine_is_off(bool raceRunning, bool engineOn)
    {
        var car = _world.Player(Vector3.Zero);
        var arrow = new GameObject("arrow").Transform;
        // Placed well away from the car, so a single update of the arrow would show as a changed
        // position.
        arrow.Position = new Vector3(0f, -10f, 0f);
        car.m_Arrow = arrow;
        car.m_Start = engineOn;
        BattleManager.s_Start = raceRunning;
        var heading = car.m_RotateNodeY!.Rotation;
        TouchMove.InputDir = new Vector2(1f, 0f);
        _world.Run(10);
        Assert.Equal(Vector3.Zero, car.m_Rigidbody.Velocity);
        Assert.Equal(heading, car.m_RotateNodeY.Rotation);
        Assert.Equal(new Vector3(0f, -10f, 0f), arrow.Position);
        // The sound is still created, but its pitch stays at the starting 0.1 because no driving
        // step adjusts it.
        Assert.Equal(0.1f, car.m_EngineAudio!.Pitch);
    }

    [Fact]
    public void Start_engine_pushes_for_one_step_along_the_cars_forward()
    {
        var car = _world.Player(Vector3.Zero);
        car.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        car.m_Start = false;
        BattleManager.s_Start = false; // as during leg setup: nothing caps the launch
        car.StartEngine(30f);
        Assert.True(car.m_Start);
        _world.Run();
        // The car is turned 90 degrees, so its forward is +X. One step of 48 × 30 × 0.02 gives
        // 28.8, slightly over the cap of 28, which is why the race has to be stopped here.
        VectorAssert.Near(new Vector3(48f * 30f * RaceWorld.Step, 0f, 0f), car.m_Rigidbody.Velocity, 1e-3f);
        _world.Run();
        Assert.Equal(28.8f, car.m_Rigidbody.Velocity.Length(), 3); // the push lasted one step only

        car.CloseEngine();
        Assert.False(car.m_Start);
        // CloseEngine clears the velocity at once, with no step run in between.
        Assert.Equal(Vector3.Zero, car.m_Rigidbody.Velocity);
        // A push of zero still switches the engine on but leaves the car standing.
        car.StartEngine(0f);
        _world.Run();
        Assert.True(car.m_Start);
        Assert.Equal(Vector3.Zero, car.m_Rigidbody.Velocity);
    }

    [Fact]
    public void Engine_audio_event_silences_and_restores_the_engine()
    {
        var car = _world.Player(Vector3.Zero);
        // Before the sound exists the event is harmless.
        BattleDispatcher.Instance.Dispatch(GameConst.EngineAudio, false);
        _world.Run();
        // The same event as before, now that the frame has created the sound: the volume goes to 0
        // while the source itself remains.
        BattleDispatcher.Instance.Dispatch(GameConst.EngineAudio, false);
        Assert.Equal(0f, car.m_EngineAudio!.Volume);
        BattleDispatcher.Instance.Dispatch(GameConst.EngineAudio, true);
        Assert.Equal(1f, car.m_EngineAudio.Volume);

        // The dispatcher is a shared instance that outlives the car. The frame after Destroy lets
        // the teardown run, after which the car's listener must be gone.
        GameObject.Destroy(car.GameObject);
        _world.Run();
        Assert.False(BattleDispatcher.Instance.HasListener(GameConst.EngineAudio));
    }
}
