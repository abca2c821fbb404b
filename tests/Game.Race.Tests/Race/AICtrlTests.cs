/*
 * Tests the AI car's navigation requests, speed cap, body tilt and driving on a flat surface built
 * in the constructor. A test sets AiConfig if it needs other tuning, spawns a car with Car, and
 * then advances frames with Run or RunUntil before it reads the car's fields. Cars that chase
 * something share the _target transform, which a test may move while the car is under way. The
 * frame counts assume steps of 0.02 s, so changing the step length would break the timing cases.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>AI cars on an open 120 × 120 lot with real navigation.</summary>
public sealed class AICtrlTests : IDisposable
{
    private readonly RaceWorld _world = new();
    private readonly Transform _target;

    public AICtrlTests()
    {
        var lot = new GameObject("lot").AddComponent<NavMeshSurface>();
        lot.BoundsSize = new Vector3(120f, 0f, 120f);
        lot.CellSize = 0.5f;
        lot.MaxAgentRadius = 1.5f;
        _target = new GameObject("target").Transform;
        _target.Position = new Vector3(0f, 0f, 40f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Scale and target are set right after the spawn and before the caller's first Run, so the
    /// car's first frame already sees them. Without a target, m_Target is left as the prefab has
    /// it.
    /// </summary>
    private AICtrl Car(Vector3 at, bool withTarget = true)
    {
        var car = _world.Spawn("Prefabs/ai.prefab", at).GetComponent<AICtrl>()!;
        car.Transform.LocalScale = Vector3.One * 0.8f;
        if (withTarget)
            car.m_Target = _target;
        return car;
    }

    [Fact]
    public void Start_makes_a_navigator_child_and_takes_the_tuning()
    {
        // Set before the car is spawned. As the assertions below show, the entries are in order
        // maximum speed, force, first-request delay, turning speed and drag; the delay of 0.4 is
        // not checked here.
        _world.AiConfig = [17f, 35f, 0.4f, 150f, 1.1f];
        var car = Car(new Vector3(0f, 1.5f, 0f));
        _world.Run();
        var nav = car.m_NavigatorObject!;
        Assert.Equal(AICtrl.NavigatorName, nav.Name);
        Assert.Same(car.Transform, nav.Transform.Parent);
        var a = car.m_Navigator!;
        Assert.Same(nav, a.GameObject);
        Assert.Equal((1f, 1f, 60f, 1f, 50), (a.Radius, a.Speed, a.AngularSpeed, a.Height, a.AvoidancePriority));
        Assert.Equal((17f, 35f, 150f, 1.1f), (car.m_MaxSpeed, car.m_Force, car.m_DirSpeed, car.m_Rigidbody!.Drag));
        Assert.Equal(Vector3.Zero, car.m_Dir);
    }

    [Fact]
    public void With_no_delay_the_first_frame_asks_for_the_way()
    {
        var car = Car(new Vector3(0f, 1.5f, 0f));
        _world.Run();
        Assert.Equal(_target.Position, car.m_Navigator!.Destination);
        Assert.True(car.m_Navigator.HasPath);
        // After the request the timer is back at its full refresh time, not yet reduced by this
        // frame.
        Assert.Equal(AICtrl.RefreshTime, car.m_Timer);
    }

    [Fact]
    public void The_first_request_waits_for_the_delay_then_the_way_is_asked_every_three_tenths()
    {
        // A delay of 0.51 s lies between frames: 25 frames make 0.50 s and must not ask, the 26th
        // makes 0.52 s and must.
        _world.AiConfig = [18f, 36f, 0.51f, 200f, 1.2f];
        var car = Car(new Vector3(0f, 1.5f, 0f));
        _world.Run(25); // 0.50 s
        Assert.False(car.m_Navigator!.HasPath);
        _world.Run();
        Assert.Equal(_target.Position, car.m_Navigator.Destination);

        // The refresh takes 0.3 s, so 14 frames (0.28 s) keep the old destination and two more
        // (0.32 s) pass the limit and pick up the moved target.
        _target.Position = new Vector3(30f, 0f, 30f);
        _world.Run(14); // 0.28 s: the old destination stands
        Assert.Equal(new Vector3(0f, 0f, 40f), car.m_Navigator.Destination);
        _world.Run(2);
        Assert.Equal(_target.Position, car.m_Navigator.Destination);
    }

    [Fact]
    public void Off_the_mesh_no_way_is_asked_but_the_timer_still_restarts()
    {
        var car = Car(new Vector3(100f, 1.5f, 100f)); // beyond the lot
        _world.Run();
        Assert.False(car.m_Navigator!.IsOnNavMesh);
        Assert.False(car.m_Navigator.HasPath);
        Assert.Equal(Vector3.Zero, car.m_Navigator.Destination);
        Assert.Equal(AICtrl.RefreshTime, car.m_Timer);
        // Fifteen frames are about one refresh period. A timer that only ran down would leave the
        // range checked below, so staying above zero shows that it restarts even with no mesh
        // under the car.
        _world.Run(15);
        Assert.True(car.m_Timer is > 0f and <= AICtrl.RefreshTime);
        Assert.Equal(Vector3.Zero, car.m_Dir);
        Assert.Equal(Vector3.Zero, car.m_Rigidbody!.Velocity);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(20f)] // the road takes some speed off in the step before the cap
    public void SpeedAboveTheCapIsClampedInTheSameFrameAndTiltsFully(float speed)
    {
        var car = Car(new Vector3(0f, 1.5f, 0f), withTarget: false);
        // One frame first, so that the car has its rigidbody and start-up is over before the
        // velocity is overwritten.
        _world.Run();
        // Normalizing the slanted direction makes the length exactly the given speed, 40 or 20,
        // both above the cap of 18 that holds without a custom AiConfig.
        car.m_Rigidbody!.Velocity = Vector3.Normalize(new Vector3(1f, 0f, 2f)) * speed;
        _world.Run();
        Assert.Equal(18f, car.m_Rigidbody.Velocity.Length(), 4);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; a value near 1 means the tilt equals the full m_MaxAngle.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotation.Euler(car.m_MaxAngle), car.m_RotateNodeX!.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void At_rest_the_body_is_level()
    {
        var car = Car(new Vector3(0f, 1.5f, 0f), withTarget: false);
        _world.Run(3);
        Assert.Equal(Quaternion.Identity, car.m_RotateNodeX!.LocalRotation);
    }

    [Fact]
    public void The_car_drives_to_its_target_with_its_model_facing_the_way()
    {
        var car = Car(new Vector3(-20f, 1.5f, -20f));
        // Height is ignored because the car rides above the target's ground level. The straight
        // way from (-20, -20) to (0, 40) is about 63 units, so arriving within 2.5 in 6 s needs an
        // average of roughly 10 units per second.
        Assert.True(_world.RunUntil(() => Vector3.Distance(Flat(car.Transform.Position), Flat(_target.Position)) < 2.5f, 6f));
        // Under way the heading vector follows the planned direction and the model turns to the road.
        Assert.True(car.m_CurSpeed > 1f);
        var heading = car.m_RotateNodeY!.Forward;
        // A dot product of 0.8 allows about 37 degrees between the model's heading and the
        // straight line from start to target.
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(_target.Position - new Vector3(-20f, 0f, -20f))) > 0.8f);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
