/*
 * Spawns the camera prefab in a RaceWorld, gives it a car-like node to follow and checks where it
 * goes. SetCameraPos sets the target, steps distance and speed and computes the aim point, but
 * leaves the camera in place. Each world frame then eases all three, and the optional corner
 * markers limit X and Z. The constructor runs one frame before any test, so the tests start from a
 * camera that is already awake.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>The shipped chase camera following a plain node.</summary>
public sealed class CameraFollowTests : IDisposable
{
    private readonly RaceWorld _world = new();
    private readonly CameraFollow _cam;
    private readonly Transform _car;

    public CameraFollowTests()
    {
        _cam = _world.Spawn("Prefabs/camera.prefab", new Vector3(0f, 150f, -12f)).GetComponent<CameraFollow>()!;
        // With only height in the offset, the aim point is straight above the car plus the lead
        // along its forward, which keeps the expected positions easy to work out.
        _cam.m_Offset = new Vector3(0f, 80f, 0f);
        _car = new GameObject("car").Transform;
        _car.Position = new Vector3(10f, 1.5f, 20f);
        _car.Rotation = Rotation.Euler(0f, 90f, 0f);
        _world.Run(); // the camera's first frame
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_template_makes_the_race_camera()
    {
        Assert.Same(_cam, CameraFollow.Instance);
        Assert.Same(_cam.GetComponent<Camera>(), _cam.m_Camera);
        Assert.Same(_cam.m_Camera, Camera.Main);
        Assert.Equal(_cam.m_TargetDis, _cam.m_TempDis); // taken when it first became active
        // Looking almost straight down, the aim point below it is in view.
        var below = _cam.m_Camera!.WorldToViewportPoint(_cam.Transform.Position - new Vector3(0, 80, 0));
        Assert.True(below.X is > 0.3f and < 0.7f && below.Y is > 0.2f and < 0.8f && below.Z > 0, $"{below}");
    }

    [Theory]
    [InlineData(1f, 0.8f, 0.8f)]
    [InlineData(5f, 0.8f, 3f)]
    [InlineData(-1f, 3f, 1f)]
    [InlineData(2f, 2f, 2f)]
    public void Set_camera_pos_moves_distance_and_speed_by_at_most_two(float from, float to, float expected)
    {
        // Distance and speed get the same numbers, so one expected value serves both. From 5
        // towards 0.8 the change is cut to 2 and gives 3; from 1 the gap is only 0.2, so 0.8 is
        // reached.
        _cam.m_TargetDis = from;
        _cam.m_TempDis = to;
        _cam.m_LerpSpeed = from;
        _cam.m_TempLerpSpeed = to;
        var before = _cam.Transform.Position;
        _cam.SetCameraPos(_car);
        Assert.Equal(expected, _cam.m_TargetDis, 5);
        Assert.Equal(expected, _cam.m_LerpSpeed, 5);
        VectorAssert.Near(_cam.m_Offset + _car.Position + _car.Forward * expected, _cam.m_TargetPos, 1e-4f);
        // Only the aim point has changed so far; the camera itself moves in the next frame.
        Assert.Equal(before, _cam.Transform.Position);
        Assert.Same(_car, _cam.m_Target);
    }

    [Fact]
    public void One_frame_eases_distance_speed_and_position()
    {
        _cam.m_TargetDis = 1f;
        _cam.m_TempDis = 1f;
        _cam.m_LerpSpeed = 3f;
        _cam.m_TempLerpSpeed = 3f;
        _cam.SetCameraPos(_car);
        // The new goals are set after SetCameraPos, which would otherwise step straight to 0.8 and
        // leave the frame no distance to ease.
        _cam.m_TempLerpSpeed = 10f;
        _cam.m_TempDis = 0.8f;
        var p = _cam.Transform.Position;
        _world.Run();
        float dt = RaceWorld.Step;
        float dis = 1f + (0.8f - 1f) * dt;
        // With a step of 0.02 the distance becomes 0.996 and the speed 3 + 7 × 0.1 = 3.7, so the
        // camera covers 7.4% of the way to its aim.
        float speed = 3f + (10f - 3f) * dt * 5f;
        Assert.Equal(dis, _cam.m_TargetDis, 5);
        Assert.Equal(speed, _cam.m_LerpSpeed, 4);
        var aim = _cam.m_Offset + _car.Position + _car.Forward * dis;
        VectorAssert.Near(p + (aim - p) * (speed * dt), _cam.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Releasing_the_stick_eases_the_lead_back_at_the_frame_rate()
    {
        _cam.m_TargetDis = 1f;
        _cam.SetCameraPos(_car);
        _cam.SetTargetDis(0.8f, 10f);
        Assert.Equal((0.8f, 10f), (_cam.m_TempDis, _cam.m_TempLerpSpeed));
        _world.Run(50); // 1 s
        // Each frame keeps 0.98 of the remaining gap, and 0.98 to the 50th is about 0.364, which
        // gives roughly 0.873. The lead must still be 1 after SetCameraPos, so this also relies on
        // the prefab's own m_TempDis.
        float expected = 0.8f + 0.2f * MathF.Pow(1f - RaceWorld.Step, 50);
        Assert.Equal(expected, _cam.m_TargetDis, 4);
        _cam.SetTargetDis(1f, 10f);
        _world.Run();
        // One frame back towards 1 adds only about 0.0025, so a value under 0.9 shows that the
        // lead eases and does not jump.
        Assert.True(_cam.m_TargetDis > expected && _cam.m_TargetDis < 0.9f);
    }

    [Fact]
    public void Without_a_target_the_camera_hangs_where_it_was_put()
    {
        _cam.Transform.Position = new Vector3(3f, 150f, -12f);
        _world.Run(30);
        Assert.Equal(new Vector3(3f, 150f, -12f), _cam.Transform.Position);
    }

    [Fact]
    public void The_camera_stops_at_the_rectangle_while_the_car_goes_on()
    {
        _cam.m_LeftDown = Marker(-20f, -20f);
        _cam.m_RightUp = Marker(20f, 20f);
        _cam.m_LerpSpeed = _cam.m_TempLerpSpeed = 60f;
        _cam.SetCameraPos(_car);
        _car.Position = new Vector3(100f, 1.5f, 0f);
        _world.Run(60);
        var p = _cam.Transform.Position;
        Assert.Equal(20f, p.X, 4);
        // The car faces +X, so its lead adds nothing to Z and the camera settles over the car's Z
        // of 0.
        Assert.Equal(0f, p.Z, 1);
        Assert.Equal(81.5f, p.Y, 1); // height is never clamped
    }

    [Fact]
    public void With_crossed_corners_the_left_down_bound_wins()
    {
        _cam.m_LeftDown = Marker(10f, 10f);
        _cam.m_RightUp = Marker(-10f, -10f);
        _cam.SetCameraPos(_car);
        _car.Position = new Vector3(-50f, 1.5f, -50f);
        _world.Run();
        var p = _cam.Transform.Position;
        // The car's pull and the right-up bound alone would leave the camera at -10 or below; the
        // left-down bound brings it to 10 on both axes, within a single frame.
        Assert.Equal((10f, 10f), (p.X, p.Z));
    }

    private static Transform Marker(float x, float z)
    {
        var t = new GameObject("marker").Transform;
        t.Position = new Vector3(x, 0f, z);
        return t;
    }
}
