/*
 * Loads race templates by key, instantiates them in a RaceWorld and checks the wiring that the
 * game code relies on: components, tags, layers, body constraints, bound nodes and collision
 * pairs. The first theory goes through AssetMgr directly, while the other tests use the world's
 * Spawn. A renamed key, a lost binding or a changed layer therefore shows up here, apart from the
 * driving tests.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Race.Fx;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>The shipped race templates under the keys the race loads them by.</summary>
public sealed class RacePrefabTests : IDisposable
{
    private readonly RaceWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Prefabs/player.prefab", typeof(PlayerCtrl))]
    [InlineData("Prefabs/ai.prefab", typeof(AICtrl))]
    [InlineData("Prefabs/camera.prefab", typeof(CameraFollow))]
    [InlineData("Prefabs/checkpoint.prefab", typeof(PointTriggerCom))]
    [InlineData("Prefabs/targetarrow.prefab", typeof(Transform))]
    [InlineData("Prefabs/pointarrow.prefab", typeof(Rotate))]
    [InlineData("Prefabs/broken.prefab", typeof(SparkBurst))]
    [InlineData("Prefabs/contact.prefab", typeof(SparkBurst))]
    public void Key_loads_a_template_that_makes_its_part(string key, Type part)
    {
        var template = AssetMgr.LoadObject<Template>(key, true);
        Assert.NotNull(template);
        var go = GameObject.Instantiate(template);
        _world.Run();
        // Inactive children are searched too, so a part that starts switched off still counts, and
        // a subclass of the expected type is accepted.
        Assert.Contains(go.GetComponentsInChildren<Component>(includeInactive: true), c => part.IsInstanceOfType(c));
    }

    [Theory]
    [InlineData("Prefabs/player.prefab", "Player", RaceLayers.Player)]
    [InlineData("Prefabs/ai.prefab", "AI", RaceLayers.AI)]
    public void Cars_are_round_upright_bodies_with_their_tag_and_layer(string key, string tag, int layer)
    {
        var car = _world.Spawn(key, default);
        Assert.Equal((tag, layer), (car.Tag, car.Layer));
        var body = car.GetComponent<Rigidbody>()!;
        // The mask keeps just the rotation bits, so the body may carry further constraints without
        // failing the check.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints & RigidbodyConstraints.FreezeRotation);
        Assert.Equal(1f, body.Mass);
        // Round, so the frozen body bumps the same whichever way the model faces.
        Assert.Same(body, car.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Player_template_binds_its_model_nodes()
    {
        var car = _world.Spawn("Prefabs/player.prefab", default).GetComponent<PlayerCtrl>()!;
        // The nesting runs car, then Y node, then X node, so a turn of the Y node carries the X
        // node with it.
        Assert.True(car.m_RotateNodeX!.IsChildOf(car.m_RotateNodeY!));
        Assert.True(car.m_RotateNodeY!.IsChildOf(car.Transform));
        Assert.True(car.m_MinPitch < car.m_MaxPitch);
        Assert.NotNull(car.GetComponent<DesktopSteer>());
    }

    [Fact]
    public void Checkpoint_gates_are_on_their_layers_and_leave_the_way_open_for_planning()
    {
        var point = _world.Spawn("Prefabs/checkpoint.prefab", default).GetComponent<PointTriggerCom>()!;
        var playerGate = point.m_PLAYER_WALL!.GetComponent<BoxCollider>()!;
        var aiGate = point.m_AI_WALL!.GetComponent<BoxCollider>()!;
        Assert.Equal((RaceLayers.PlayerWall, RaceLayers.AIWall), (playerGate.GameObject.Layer, aiGate.GameObject.Layer));
        Assert.False(playerGate.NavObstacle || aiGate.NavObstacle); // gates switch every leg: no rebake
        Assert.True(point.GetComponent<BoxCollider>()!.IsTrigger);
        // True means the pair passes through each other. Each kind of car ignores the gate meant
        // for the other, and the player still collides with its own, so switching one gate affects
        // one kind of car.
        Assert.True(Physics.GetIgnoreLayerCollision(RaceLayers.Player, RaceLayers.AIWall));
        Assert.True(Physics.GetIgnoreLayerCollision(RaceLayers.AI, RaceLayers.PlayerWall));
        Assert.False(Physics.GetIgnoreLayerCollision(RaceLayers.Player, RaceLayers.PlayerWall));
    }
}
