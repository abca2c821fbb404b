/*
 * Drives player and AI cars at a checkpoint bay through stepped physics and checks which of them
 * the gates let through and what an entry sets off. The constructor spawns the bay, turns its
 * reporting on and hooks Arrived to the shared battle dispatcher, so tests read reported arrivals
 * from _arrivals. A test typically sets IsPlayerTrigger, which raises one gate and lowers the
 * other, before it launches a car and runs the world. Dispose unhooks the same handler before it
 * drops the world.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Race.Fx;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>The shipped checkpoint bay at the origin, its mouth facing +Z, with cars driven at it.</summary>
public sealed class PointTriggerComTests : IDisposable
{
    private readonly RaceWorld _world = new();
    private readonly PointTriggerCom _point;
    private int _arrivals;

    public PointTriggerComTests()
    {
        _point = _world.Spawn("Prefabs/checkpoint.prefab", Vector3.Zero).GetComponent<PointTriggerCom>()!;
        // Without this flag an entry by the player goes unreported, so the tests that wait for an
        // arrival depend on it.
        _point.m_SeedPlayerEvent = true;
        BattleDispatcher.Instance.AddEventListener(GameConst.PlayerEnterPointTrigger, Arrived);
    }

    public void Dispose()
    {
        // The dispatcher is shared and outlives the test object; a handler left on it would go on
        // counting for a finished test.
        BattleDispatcher.Instance.RemoveEventListener(GameConst.PlayerEnterPointTrigger, Arrived);
        _world.Dispose();
    }

    private void Arrived(object? _) => _arrivals++;

    private PlayerCtrl CarHeadingIn(float from = 14f)
    {
        var car = _world.Player(new Vector3(0f, 1.5f, from), drag: 1.2f);
        // The speed is given once and drag eats into it, so the car coasts in, unlike the AI car,
        // which is pushed anew each frame.
        car.m_Rigidbody.Velocity = new Vector3(0f, 0f, -20f);
        return car;
    }

    /// <summary>An AI car pushed at the mouth at 12 units/s, frame after frame.</summary>
    private AICtrl PushAiIn(float seconds)
    {
        var ai = _world.Spawn("Prefabs/ai.prefab", new Vector3(0f, 1.5f, 16f)).GetComponent<AICtrl>()!;
        ai.Transform.LocalScale = Vector3.One * 0.8f;
        // At 0.02 s a step, 2 s make about 100 frames and, with nothing in the way, 24 units of
        // travel: enough to pass the centre from z = 16. The loop ends once the car is destroyed,
        // since each pass uses its rigidbody.
        for (int i = 0; i < seconds / RaceWorld.Step && !ai.IsDestroyed; i++)
        {
            ai.m_Rigidbody!.Velocity = new Vector3(0f, 0f, -12f);
            _world.Run();
        }
        return ai;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Role_switches_the_gates_and_the_light(bool playerPoint)
    {
        Assert.False(_point.m_Light_Box!.ActiveSelf); // hidden from the start
        _point.SetPlayer();
        // Raised by hand so that the role assignment below can be seen to clear it.
        _point.m_ChangePos = true;
        _point.IsPlayerTrigger = playerPoint;
        Assert.Equal(playerPoint, _point.m_IsPlayerTrigger);
        Assert.False(_point.m_ChangePos);
        Assert.Equal(!playerPoint, _point.m_PLAYER_WALL!.ActiveSelf);
        Assert.Equal(playerPoint, _point.m_AI_WALL!.ActiveSelf);
        // Opening keeps a lit target lit; closing puts the light out.
        Assert.Equal(playerPoint, _point.m_Light_Box.ActiveSelf);
        // In the closed case the light is out at this point, so the last check shows that
        // SetPlayer lights it whichever gate stands.
        _point.IsPlayerTrigger = playerPoint;
        _point.SetPlayer();
        Assert.True(_point.m_Light_Box.ActiveSelf);
    }

    [Fact]
    public void Closed_bay_stops_the_player_at_its_gate()
    {
        _point.IsPlayerTrigger = false;
        var car = CarHeadingIn();
        _world.RunFor(2f);
        Assert.Equal(0, _arrivals);
        Assert.True(car.Transform.Position.Z > 5.5f, $"the car got to z = {car.Transform.Position.Z}");
        Assert.Equal(["crashbuild.wav"], _world.Sounds);
    }

    [Fact]
    public void Open_bay_lets_the_player_in_reports_once_and_pulls_it_to_the_centre()
    {
        var lines = new List<string>();
        // A static event: the finally block unhooks the handler even when an assertion throws.
        Log.Logged += OnLog;
        try
        {
            _point.IsPlayerTrigger = true;
            var car = CarHeadingIn();
            Assert.True(_world.RunUntil(() => _arrivals > 0, 2f));
            Assert.True(_point.m_ChangePos);
            Assert.Same(car.Transform, _point.m_PlayerTran);
            Assert.Contains("主角触发", lines);
            car.CloseEngine(); // as the race does on arrival

            // The car stays inside for these two seconds, which would expose a repeated report and
            // gives the pull time to close in. Only x and z are drawn to the centre; the height
            // stays at 1.5.
            _world.RunFor(2f);
            Assert.Equal(1, _arrivals);
            var p = car.Transform.Position;
            Assert.True(new Vector2(p.X, p.Z).Length() < 0.05f, $"the car rests at {p}");
            Assert.Equal(1.5f, p.Y);
        }
        finally
        {
            Log.Logged -= OnLog;
        }

        void OnLog(LogEntry e) => lines.Add(e.Message);
    }

    [Fact]
    public void Pull_covers_five_times_the_frame_time_of_the_way_each_frame()
    {
        // A bare object without a rigidbody, so the pull alone can move it.
        var thing = new GameObject("thing").Transform;
        thing.Position = new Vector3(4f, 2f, 10f);
        _point.m_PlayerTran = thing;
        _point.m_ChangePos = true;
        _world.Run();
        // The share is 0.02 × 5 = 0.1, so one frame takes the object from (4, 2, 10) to (3.6, 2,
        // 9). The target has the object's own height, hence the unchanged y.
        var expected = Vector3.Lerp(new Vector3(4f, 2f, 10f), new Vector3(0f, 2f, 0f), RaceWorld.Step * 5f);
        VectorAssert.Near(expected, thing.Position, 1e-5f);

        _point.IsPlayerTrigger = true; // the next leg's setup ends the pull
        _world.Run();
        VectorAssert.Near(expected, thing.Position, 1e-5f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Arrival_is_not_reported_while_the_race_is_paused_or_reporting_is_off(bool seeded, bool running)
    {
        // Each row switches off one of the two conditions and leaves the other on, so either alone
        // must be enough to silence the report.
        _point.m_SeedPlayerEvent = seeded;
        BattleManager.s_Start = running;
        _point.IsPlayerTrigger = true;
        var car = CarHeadingIn();
        _world.RunFor(2f);
        Assert.Equal(0, _arrivals);
        Assert.False(_point.m_ChangePos);
        Assert.True(car.Transform.Position.Z < 4f); // it did get in
    }

    [Fact]
    public void Ai_car_driving_into_a_closed_bay_is_removed()
    {
        // Closed to the player means the AI gate is down, so the car reaches the trigger and is
        // destroyed there. The player's event must stay silent.
        _point.IsPlayerTrigger = false;
        var ai = PushAiIn(2f);
        Assert.True(ai.IsDestroyed);
        Assert.Equal(0, _arrivals);
    }

    [Fact]
    public void Ai_car_is_kept_out_of_the_players_bay()
    {
        _point.IsPlayerTrigger = true;
        var ai = PushAiIn(2f);
        Assert.False(ai.IsDestroyed);
        Assert.True(ai.Transform.Position.Z > 5.5f, $"the AI car got to z = {ai.Transform.Position.Z}");
    }

    [Fact]
    public void Ai_car_in_a_closed_bay_stays_while_the_race_is_paused()
    {
        BattleManager.s_Start = false;
        _point.IsPlayerTrigger = false;
        var ai = PushAiIn(2f);
        Assert.False(ai.IsDestroyed);
    }

    [Fact]
    public void Arrival_bursts_six_units_out_of_the_mouth_turned_as_the_bay_and_goes_after_two_seconds()
    {
        // The yaw of 90 degrees turns +Z into +X, so the car starts at x = 14 and the burst is
        // expected at (6, 0, 0).
        _point.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // mouth towards +X
        _point.IsPlayerTrigger = true;
        var car = _world.Player(new Vector3(14f, 1.5f, 0f), drag: 1.2f);
        car.m_Rigidbody.Velocity = new Vector3(-20f, 0f, 0f);
        Assert.True(_world.RunUntil(() => _arrivals > 0, 2f));
        var burst = Assert.Single(RaceWorld.All<SparkBurst>(), b => b.GameObject.Name == "broken");
        VectorAssert.Near(new Vector3(6f, 0f, 0f), burst.Transform.Position, 1e-4f);
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(_point.Transform.Rotation, burst.Transform.Rotation)) > 0.99999f);
        _world.RunFor(2.05f);
        Assert.True(burst.IsDestroyed);
    }
}
