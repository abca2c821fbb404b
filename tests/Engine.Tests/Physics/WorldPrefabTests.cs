/*
 * Proves that prefab JSON reaches the live components with its values intact. Each test passes one
 * of the three JSON texts to Spawn, which parses it with the current runtime's assets and
 * instantiates the result, then compares component fields with what the text says. The tests also
 * check what the engine does on its own once the objects exist: attaching colliders, listing
 * renderers and choosing the main camera. The WorldHost field has to exist first, since Spawn and
 * the static Current properties depend on its runtime.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Engine.Tests.Physics;

/// <summary>The world's components as a content author writes them in a prefab.</summary>
public sealed class WorldPrefabTests : IDisposable
{
    private readonly WorldHost _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Mixes the value forms the parser has to accept: plain numbers, arrays for vectors, an enum
    /// by name, and colours both as a hex string and as an array. The values asserted below are
    /// copied from here, so change both together.
    /// </summary>
    private const string Car = """
        {
          "name": "ai", "tag": "AI", "layer": 9,
          "components": [
            { "type": "Rigidbody", "Mass": 2, "Drag": 1.5, "Constraints": "FreezeRotation" },
            { "type": "BoxCollider", "Size": [1.6, 1, 3], "Center": [0, 0.5, 0], "Friction": 0.1 },
            { "type": "BlobShadow", "Size": [1.8, 3.4], "Opacity": 0.5 }
          ],
          "children": [
            { "name": "Body", "position": [0, 0.5, 0], "scale": [1.6, 1, 3],
              "components": [
                { "type": "MeshRenderer", "Primitive": "Box",
                  "Material": { "Color": "#E8402AFF", "EmissionColor": [0.2, 0, 0, 1], "TextureScale": [2, 1] } }
              ] },
            { "name": "Navigator",
              "components": [ { "type": "NavMeshAgent", "Radius": 1, "Speed": 1, "AngularSpeed": 60, "Height": 1, "AvoidancePriority": 50 } ] }
          ]
        }
        """;

    /// <summary>
    /// The wall and the glow are children with settings of their own: a layer and a position for
    /// the one, an inactive state for the other.
    /// </summary>
    private const string Gate = """
        {
          "name": "checkpoint",
          "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [6, 2, 6] } ],
          "children": [
            { "name": "PLAYER_WALL", "layer": 10, "position": [0, 1, 3],
              "components": [ { "type": "BoxCollider", "Size": [6, 2, 0.4], "NavObstacle": false } ] },
            { "name": "Light_Box", "active": false,
              "components": [ { "type": "MeshRenderer", "Primitive": "Cylinder",
                "Material": { "Color": [1, 0.9, 0.3, 0.6], "Transparent": true, "EmissionColor": [2, 1.6, 0.4, 1] } } ] }
          ]
        }
        """;

    /// <summary>
    /// The tag is what makes this the main camera, and "enabled" switches off a single component
    /// while the object stays active.
    /// </summary>
    private const string CameraRig = """
        {
          "name": "camera", "tag": "MainCamera", "position": [0, 30, -12], "rotation": [65, 0, 0],
          "components": [
            { "type": "Camera", "FieldOfView": 45, "FarClipPlane": 400, "BackgroundColor": "#8FB4D9" },
            { "type": "BloomEffect", "enabled": false, "Threshold": 0.85 },
            { "type": "CameraShaker", "PositionInfluence": [0.2, 0.2, 0.2] }
          ]
        }
        """;

    /// <summary>
    /// Each call parses the text again; the key is the asset path under which the template is
    /// known.
    /// </summary>
    private static GameObject Spawn(string json, string key) =>
        GameObject.Instantiate(TemplateParser.Parse(json, key, EngineRuntime.Current.Assets));

    [Fact]
    public void Car_prefab_makes_a_body_a_shadow_a_mesh_and_an_agent()
    {
        var car = Spawn(Car, "Prefabs/ai.prefab");
        var rb = car.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsLive);
        Assert.Equal((2f, 1.5f, RigidbodyConstraints.FreezeRotation), (rb.Mass, rb.Drag, rb.Constraints));
        var box = car.GetComponent<BoxCollider>()!;
        // The box is listed after the Rigidbody on the same object and must have attached itself
        // to it while spawning.
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Equal(new Vector3(1.6f, 1, 3), box.Size);
        var mesh = car.Transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveType.Box, mesh.Primitive);
        // The hex text ends in FF for alpha, and FromBytes is given just three bytes, so this also
        // relies on its colour being opaque.
        Assert.Equal(Color.FromBytes(0xE8, 0x40, 0x2A), mesh.Material.Color);
        Assert.Equal(new Vector2(2, 1), mesh.Material.TextureScale);
        // The agent sits on the "Navigator" child, so a search of the car object alone would not
        // find it.
        var agent = car.GetComponentInChildren<NavMeshAgent>()!;
        Assert.Equal((1f, 1f, 60f, 50), (agent.Radius, agent.Speed, agent.AngularSpeed, agent.AvoidancePriority));
        Assert.Equal(0.5f, car.GetComponent<BlobShadow>()!.Opacity);

        // Two copies get their own materials.
        var other = Spawn(Car, "Prefabs/ai.prefab");
        // Shared materials would let a colour change on one car show on the other.
        Assert.NotSame(mesh.Material, other.Transform.Find("Body")!.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void Checkpoint_prefab_has_a_trigger_a_wall_and_a_hidden_glow()
    {
        var gate = Spawn(Gate, "Prefabs/point.prefab");
        var trigger = gate.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger && trigger.IsLive);
        var wall = gate.Transform.Find("PLAYER_WALL")!.GetComponent<BoxCollider>()!;
        Assert.True(wall.IsLive);
        Assert.False(wall.NavObstacle);
        Assert.Equal(10, wall.GameObject.Layer);
        var glow = gate.Transform.Find("Light_Box")!.GetComponent<MeshRenderer>()!;
        Assert.True(glow.Material.Transparent);
        // Emission may go above 1, so the 2 must arrive without being clamped.
        Assert.Equal(2f, glow.Material.EmissionColor.R);
        // The glow's object starts inactive. Its component exists and can be read, but the
        // renderer must stay off the list of things to draw.
        Assert.DoesNotContain(glow, RenderSystem.Current.Renderers);
        glow.GameObject.SetActive(true);
        // Activation must list the renderer at once, with no frame run in between.
        Assert.Contains(glow, RenderSystem.Current.Renderers);
    }

    [Fact]
    public void Camera_prefab_is_the_main_camera_with_its_bloom_switched_off()
    {
        var rig = Spawn(CameraRig, "Prefabs/camera.prefab");
        var cam = rig.GetComponent<Camera>()!;
        Assert.Same(cam, Camera.Main);
        Assert.Equal(45f, cam.FieldOfView);
        // GetComponent must still find the component although it is disabled.
        Assert.False(rig.GetComponent<BloomEffect>()!.Enabled);
        Assert.Same(rig.GetComponent<CameraShaker>(), CameraShaker.Instance);
        // Looking down at the ground: the point under the screen's centre is ahead of the camera.
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        // From a height of 30 with a pitch of 65 degrees the ray lands 30 / tan 65°, about 14
        // units, ahead, so near z = 2 and well beyond the camera's own −12.
        Assert.True(ray.IntersectsGround(0f, out var ground) && ground.Z > -12f);
    }
}
