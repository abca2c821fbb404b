/*
 * Checks that the layer matrix decides which objects touch: solid contacts, triggers, and contacts
 * that already exist when the matrix or an object's layer changes. The tests share one pattern:
 * set the matrix, place a wall or gate at x = 3, send a car along +X at 8 units per second, step
 * the world, then judge by the car's position or by a ContactLog. The last two tests query the
 * matrix and the layer names directly. xUnit builds a new instance for each case, so each starts
 * with its own WorldHost.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;
using PhysicsApi = CheckpointRush.Engine.Physics.Physics;

namespace CheckpointRush.Engine.Tests.Physics;

public sealed class LayerTests : IDisposable
{
    private const int Player = 8, Ai = 9, PlayerWall = 10, AiWall = 11;
    private readonly WorldHost _world = new();

    public LayerTests()
    {
        // The _world field initialiser runs before this body, so a runtime already exists when the
        // names are defined.
        LayerMask.Define(Player, "Player");
        LayerMask.Define(Ai, "AI");
        LayerMask.Define(PlayerWall, "PLAYER_WALL");
        LayerMask.Define(AiWall, "AI_WALL");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Each wall keeps out only the cars it is named for.</summary>
    private static void SetUpCheckpointMatrix()
    {
        // Pairs are given by name here, so this works only after the constructor has defined the
        // four names.
        PhysicsApi.IgnoreLayerCollision("AI", "PLAYER_WALL");
        PhysicsApi.IgnoreLayerCollision("Player", "AI_WALL");
    }

    [Theory]
    [InlineData(PlayerWall, Player, false)]
    [InlineData(PlayerWall, Ai, true)]
    [InlineData(AiWall, Ai, false)]
    [InlineData(AiWall, Player, true)]
    [InlineData(LayerMask.Default, Ai, false)]
    public void Wall_stops_only_the_cars_it_is_meant_for(int wallLayer, int carLayer, bool passes)
    {
        SetUpCheckpointMatrix();
        WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6), layer: wallLayer);
        var car = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true, layer: carLayer);
        var log = car.AddComponent<ContactLog>();
        // Unhindered, 60 steps of 0.02 s at 8 units per second cover 9.6 units. A blocked car
        // stops near x = 2.25, where its half width of 0.5 meets the wall's face at 2.75, so a
        // limit of 4 separates the two outcomes.
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(8, 0, 0);
        _world.FixedSteps(60);
        Assert.Equal(passes, car.Transform.Position.X > 4f);
        Assert.Equal(passes ? 0 : 1, log.Count("CollisionEnter:wall"));
    }

    [Fact]
    public void Ignored_layers_miss_triggers_too()
    {
        SetUpCheckpointMatrix();
        var gate = WorldHost.Trigger("gate", new Vector3(3, 0, 0), new Vector3(1, 1, 4));
        gate.Layer = PlayerWall;
        var log = gate.AddComponent<ContactLog>();
        var car = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true, layer: Ai);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(8, 0, 0);
        _world.FixedSteps(60);
        // The car has travelled right through the gate's place by now, so the silence comes from
        // the ignored pair and not from a miss.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Matrix_changed_while_touching_takes_effect()
    {
        var wall = WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6), layer: PlayerWall);
        var car = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true, layer: Ai);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(8, 0, 0);
        _world.FixedSteps(40);
        Assert.True(car.Transform.Position.X < 2.6f, "stopped while the layers collide");
        // The car is resting against the wall at this point, so the change has to act on an
        // existing pair, not just on new ones.
        PhysicsApi.IgnoreLayerCollision(Ai, PlayerWall);
        // The wall took the car's speed, so it is given again; 40 free steps then add 6.4 units,
        // well past 4.
        rb.Velocity = new Vector3(8, 0, 0);
        _world.FixedSteps(40);
        Assert.True(car.Transform.Position.X > 4f, "let through once they do not");
        GC.KeepAlive(wall);
    }

    [Fact]
    public void Changing_an_objects_layer_refilters_its_contacts()
    {
        PhysicsApi.IgnoreLayerCollision(Ai, PlayerWall);
        WorldHost.Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 6), layer: PlayerWall);
        var car = WorldHost.Box("car", Vector3.Zero, Vector3.One, body: true, layer: Player);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(8, 0, 0);
        _world.FixedSteps(40);
        Assert.True(car.Transform.Position.X < 2.6f);
        // The matrix stays as it is; moving the car from a colliding layer to an ignored one must
        // drop the contact it already has.
        car.Layer = Ai;
        rb.Velocity = new Vector3(8, 0, 0);
        _world.FixedSteps(40);
        Assert.True(car.Transform.Position.X > 4f);
    }

    [Fact]
    public void Matrix_is_symmetric_and_names_resolve()
    {
        PhysicsApi.IgnoreLayerCollision(PlayerWall, Ai);
        // Set as (wall, car) and read as (car, wall), so the order of the arguments must not
        // matter.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(Ai, PlayerWall));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(Player, PlayerWall));
        Assert.False(LayerMask.Contains(PhysicsApi.GetLayerCollisionMask(Ai), PlayerWall));
        // A mask has one bit per layer: 1 << 8 is 256 and 1 << 9 is 512, together 768.
        Assert.Equal((1 << Player) | (1 << Ai), LayerMask.GetMask("Player", "AI"));
        Assert.Equal("AI_WALL", LayerMask.LayerToName(AiWall));
        Assert.Equal(-1, LayerMask.NameToLayer("nothing"));
        // The constructor has already given "Player" to layer 8, so claiming the name for layer 20
        // must throw.
        Assert.Throws<ArgumentException>(() => LayerMask.Define(20, "Player"));
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is the first value out
        // of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsApi.IgnoreLayerCollision(32, 0));
        PhysicsApi.IgnoreLayerCollision(PlayerWall, Ai, ignore: false);
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(Ai, PlayerWall));
    }

    [Fact]
    public void Each_runtime_starts_with_every_layer_colliding()
    {
        PhysicsApi.IgnoreLayerCollision(Ai, PlayerWall);
        // The class's own Dispose runs again after the test, so disposing a WorldHost twice has to
        // work.
        _world.Dispose();
        using var next = new WorldHost();
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(Ai, PlayerWall));
    }
}
