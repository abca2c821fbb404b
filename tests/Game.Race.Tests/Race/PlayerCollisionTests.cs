/*
 * Sends the player's car into walls and AI cars with the physics running and checks the sound,
 * vibration, camera shake and sparks that follow. The constructor supplies a main camera with a
 * shaker, and RaceWorld collects the sounds and vibrations. Most tests go through Crash, which
 * runs a full second; those that need other timing or an engine state set up the same collision
 * themselves. Settings and race flags must be in place before the car reaches the obstacle.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Race.Fx;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>The car driven into things with real physics: what a crash does.</summary>
public sealed class PlayerCollisionTests : IDisposable
{
    private readonly RaceWorld _world = new();
    private readonly CameraShaker _shaker;

    public PlayerCollisionTests()
    {
        // The tag makes this the main camera, and the shaker sits on the same object, where the
        // shakes of a crash are counted.
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        _shaker = cam.AddComponent<CameraShaker>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>The car at 20 units/s towards +Z, something solid 8 units ahead.</summary>
    private PlayerCtrl Crash(GameObject obstacle)
    {
        var car = _world.Player(new Vector3(0f, 1.5f, 0f));
        obstacle.Transform.Position = new Vector3(0f, 0f, 8f);
        car.m_Rigidbody.Velocity = new Vector3(0f, 0f, 20f);
        // At 20 units/s the car meets the obstacle in well under half a second, so the rest of the
        // run would expose a sound or vibration that repeats.
        _world.RunFor(1f);
        return car;
    }

    /// <summary>
    /// The position given here is temporary, as the callers move the wall to z = 8. Being 2 deep,
    /// it then has its near face at z = 7.
    /// </summary>
    private GameObject Building() => _world.Wall(default, new Vector3(10f, 10f, 2f));

    private GameObject AiCar()
    {
        var ai = _world.Spawn("Prefabs/ai.prefab", default);
        ai.Transform.LocalScale = Vector3.One * 0.8f;
        // Rolling free, as the car does here: a gripped AI car would stop dead and be hit again.
        var body = ai.GetComponent<Engine.Physics.Rigidbody>()!;
        body.RollingGrip = body.SideGrip = 0f;
        return ai;
    }

    [Fact]
    public void Hitting_an_ai_car_sounds_the_car_crash()
    {
        Crash(AiCar());
        // The comparison covers the whole list, so a building sound played alongside, or a second
        // crash, fails as well.
        Assert.Equal(["crashai.mp3"], _world.Sounds);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Player")]
    [InlineData("Finish")]
    public void Hitting_anything_else_sounds_the_building_crash(string? tag)
    {
        var wall = Building();
        if (tag is not null)
            wall.Tag = tag;
        Crash(wall);
        Assert.Equal(["crashbuild.wav"], _world.Sounds);
    }

    [Fact]
    public void Crash_shakes_the_camera_by_impact_speed_and_sparks_at_the_contact()
    {
        var car = _world.Player(new Vector3(0f, 1.5f, 0f));
        Building().Transform.Position = new Vector3(0f, 0f, 8f);
        car.m_Rigidbody.Velocity = new Vector3(0f, 0f, 20f);
        // Stops at the first sound instead of running a full second, so the shake and spark are
        // examined right after the contact. The speed must still be 20 at that moment for the
        // expected shake of 1.2.
        Assert.True(_world.RunUntil(() => _world.Sounds.Count > 0, 1f));

        // No drag and no stick: the car arrives at 20, so the shake is 20 × the crash factor.
        var shake = car.LastShake!;
        Assert.Equal(20f * 0.06f, shake.Magnitude, 2);
        Assert.Equal(1f, shake.Roughness);
        Assert.Equal(1, _shaker.ActiveShakes);

        // One spark effect, at the wall's face (z = 7), unturned, gone 2 s later.
        var spark = Assert.Single(RaceWorld.All<SparkBurst>());
        Assert.Equal(7f, spark.Transform.Position.Z, 1);
        Assert.Equal(Quaternion.Identity, spark.Transform.Rotation);
        Assert.Equal(Vector3.One, spark.Transform.LocalScale);
        // The two checks at 1.9 s and 2.1 s after the contact enclose the 2 s lifetime without
        // depending on the exact step.
        _world.RunFor(1.9f);
        Assert.False(spark.IsDestroyed);
        _world.RunFor(0.2f);
        Assert.True(spark.IsDestroyed);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    public void Crash_vibrates_only_when_the_setting_is_on(string? stored, bool vibrates)
    {
        // With null nothing is stored, which tests the default: vibration is on. Of the stored
        // texts only the exact lower-case "true" turns it on.
        if (stored is not null)
            PlayerPrefs.SetString(SetModel.ShakeKey, stored);
        Crash(Building());
        Assert.Equal(vibrates ? [100] : Array.Empty<int>(), _world.Vibrations);
    }

    [Fact]
    public void Switching_vibration_off_in_the_settings_takes_effect_at_the_next_crash()
    {
        SetModel.Instance.SetShake(false);
        Crash(Building());
        Assert.Empty(_world.Vibrations);
        Assert.Single(_world.Sounds);
    }

    [Fact]
    public void Crash_with_the_engine_off_still_counts()
    {
        var car = _world.Player(new Vector3(0f, 1.5f, 0f));
        // The engine is closed before the velocity is set, because CloseEngine also zeroes the
        // velocity and the car would never reach the wall.
        car.CloseEngine();
        Building().Transform.Position = new Vector3(0f, 0f, 8f);
        car.m_Rigidbody.Velocity = new Vector3(0f, 0f, 20f);
        _world.RunFor(1f);
        Assert.Single(_world.Sounds);
        Assert.Single(_world.Vibrations);
    }

    [Fact]
    public void Crash_while_the_race_is_paused_does_nothing()
    {
        // The flag is cleared before Crash spawns the car, so no step of the approach or the
        // collision runs with the race on.
        BattleManager.s_Start = false;
        var car = Crash(Building());
        Assert.Empty(_world.Sounds);
        Assert.Empty(_world.Vibrations);
        Assert.Null(car.LastShake);
        Assert.Equal(0, _shaker.ActiveShakes);
        Assert.Null(GameObject.FindObjectOfType<SparkBurst>());
    }
}
